/*
 * Builds a modal panel on the stage in which the player supplies a picture by dropping a file or
 * typing its path. Both routes end in the same local function, which runs the static check and
 * either shows the reason for a refusal or closes the panel and hands the path on. The picker
 * works with paths, names and sizes only; it does not open the picture.
 */
using System.Numerics;

using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Platform;

/// <summary>
/// The desktop's picture picker: a panel that takes a file dropped on the window or a path typed in.
/// Only PNG and JPEG files up to <see cref="MaxBytes"/> are handed on; the service decodes them again.
/// </summary>
public sealed class DesktopImagePicker(Stage stage) : IImagePicker
{
    public const string NodeName = "ImagePickerPanel";

    /// <summary>The largest picture the service takes.</summary>
    public const long MaxBytes = 4 * 1024 * 1024;

    public const string Hint = "Drop a picture on this window, or type the path of a PNG or JPEG file.";
    public const string NotFound = "There is no picture at this path.";
    public const string NotAPicture = "Please choose a PNG or JPEG picture.";
    public const string TooLarge = "This picture is too large. Please choose one under 4 MB.";

    /// <summary>
    /// Entries are lower case and include the dot, to match the lowered result of
    /// Path.GetExtension.
    /// </summary>
    private static readonly string[] Extensions = [".png", ".jpg", ".jpeg"];

    public void Pick(string title, Action<string> picked, Action<string> failed)
    {
        ArgumentNullException.ThrowIfNull(picked);
        ArgumentNullException.ThrowIfNull(failed);
        stage.SceneRoot.Child(NodeName)?.Destroy();
        Node panel = stage.SceneRoot.AddChild(NodeName).Stretch();
        UiKit.AddBackdrop(panel);
        Image card = UiKit.AddImage(panel, "Card", SpriteNames.DialogPanel);
        card.BlocksPointer = true;
        card.Node.Place(new Vector2(0.5f, 0.5f), new Vector2(940, 700));
        UiKit.AddLabel(card.Node, "Title", title, 60, UiColours.Ink, bold: true).Node.Place(new Vector2(0.5f, 0f), new Vector2(860, 80), new Vector2(0, 40));
        Label hint = UiKit.AddLabel(card.Node, "PickerHint", Hint, 36, UiColours.InkSoft);
        hint.Node.Place(new Vector2(0.5f, 0f), new Vector2(820, 140), new Vector2(0, 140));
        Image frame = UiKit.AddImage(card.Node, "PickerPathFrame", "Panel/Input");
        frame.Node.Place(new Vector2(0.5f, 0f), new Vector2(820, 110), new Vector2(0, 310));
        InputField path = frame.Node.AddChild("PickerPathInput").Stretch(6, 6, 6, 6).AddBehaviour(new InputField
        {
            Placeholder = "Path of the picture",
            FontSize = 40,
            TextColour = UiColours.Ink,
            BackgroundColour = Colour.White.WithAlpha(0f),
        });
        Button choose = UiKit.AddButton(card.Node, "PickerChooseButton", "Choose", "Green", new Vector2(400, 130), 50);
        choose.Node.Place(new Vector2(0.5f, 1f), new Vector2(400, 130), new Vector2(-220, -50));
        Button cancel = UiKit.AddButton(card.Node, "PickerCancelButton", "Cancel", "Red", new Vector2(400, 130), 50);
        cancel.Node.Place(new Vector2(0.5f, 1f), new Vector2(400, 130), new Vector2(220, -50));

        // Detaches the drop handler along with the panel, since the stage's input outlives it.
        // Cancel ends here too, so neither callback runs.
        void Close()
        {
            stage.Input.FileDropped -= Take;
            panel.Destroy();
        }

        // A refused file leaves the panel open for another try, so one Pick can call failed
        // several times before picked.
        void Take(string chosen)
        {
            if (Problem(chosen) is { } problem)
            {
                hint.Text = problem;
                failed(problem);
                return;
            }

            // Closing comes first, so picked runs with the panel gone and can open another screen.
            Close();
            // A relative path is resolved against the process's current folder, giving the caller
            // a full path.
            picked(Path.GetFullPath(chosen));
        }

        stage.Input.FileDropped += Take;
        // Typed text is trimmed because stray spaces would make the lookup fail; a dropped path is
        // taken as it comes.
        choose.Clicked += () => Take(path.Text.Trim());
        cancel.Clicked += Close;
    }

    /// <summary>Why <paramref name="path"/> cannot be sent as a picture, or null when it can.</summary>
    public static string? Problem(string path)
    {
        // File.Exists is also false for a folder, and passing it is what lets the size be read
        // below.
        if (string.IsNullOrWhiteSpace(path) || !File.Exists(path))
        {
            return NotFound;
        }

        // Judges by name alone: "Photo.JPG" passes as ".jpg", while a name without an extension is
        // refused.
        if (!Extensions.Contains(Path.GetExtension(path).ToLowerInvariant()))
        {
            return NotAPicture;
        }

        // The limit is inclusive: 4,194,304 bytes pass, one more is too large.
        return new FileInfo(path).Length > MaxBytes ? TooLarge : null;
    }
}
