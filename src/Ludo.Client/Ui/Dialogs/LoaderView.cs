using System.Numerics;

using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.Tweens;
using Ludo.Engine.UI;

namespace Ludo.Client.Ui.Dialogs;

/// <summary>
/// The blocking loader of a scene: a dimmed screen with a spinner and a message, shown while a long call
/// runs. It hides itself after <see cref="AutoHideSeconds"/> so a lost reply never blocks the screen for longer,
/// and then says so: a wait never ends in silence.
/// </summary>
public sealed class LoaderView : SingleInstance<LoaderView>
{
    /// <summary>Seconds after which a loader nobody hid hides itself.</summary>
    public const double AutoHideSeconds = 15;

    /// <summary>What the player reads when nobody hid the loader in time.</summary>
    public const string NoAnswerText = "No answer came in time. Please check your connection and try again.";

    private const string HideCall = "hide";

    /// <summary>The message under the spinner.</summary>
    public Label message { get; private set; } = null!;

    /// <summary>True while the loader is up.</summary>
    public bool IsShowing => Node.ActiveSelf;

    /// <summary>Builds the loader over the whole of <paramref name="parent"/>, hidden.</summary>
    public static LoaderView Create(Node parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Node root = parent.AddChild("Loader");
        root.Stretch();
        UiKit.AddBackdrop(root);

        Image card = UiKit.AddImage(root, "Card", SpriteNames.DarkPanel);
        card.Node.Place(new Vector2(0.5f, 0.5f), new Vector2(640, 520));

        Image track = UiKit.AddImage(card.Node, "Track", SpriteNames.Ring, Colour.White.WithAlpha(0.15f));
        track.Node.Place(new Vector2(0.5f, 0f), new Vector2(180), new Vector2(0, 90));
        AddSpinner(card.Node);

        Label text = UiKit.AddLabel(card.Node, "message", "", 44, Colour.White);
        text.Node.Stretch(40, 320, 40, 50);

        LoaderView loader = root.AddBehaviour(new LoaderView { message = text });
        root.SetActive(false);
        return loader;
    }

    /// <summary>Three dots of fading gold chasing each other round the track, turned by one endless tween.</summary>
    private static void AddSpinner(Node card)
    {
        Node spinner = card.AddChild("Spinner");
        spinner.AnchorMin = spinner.AnchorMax = new Vector2(0.5f, 0f);
        spinner.Size = new Vector2(180);
        spinner.Position = new Vector2(0, 180);
        for (int i = 0; i < 3; i++)
        {
            Image dot = UiKit.AddImage(spinner, "Dot" + i, SpriteNames.Circle, UiColours.Gold.WithAlpha(1f - (i * 0.3f)));
            float size = 40f - (i * 6f);
            float angle = -i * 0.6f;
            Vector2 onTrack = new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * 80f;
            dot.Node.Size = new Vector2(size);
            dot.Node.Position = onTrack;
        }

        spinner.Tweens.Start(Tween.FloatTo(() => spinner.Rotation, r => spinner.Rotation = r, 360f, 0.9, Ease.Linear).From(0f).SetLoops(-1));
    }

    /// <summary>
    /// Shows the loader with <paramref name="msg"/>; <see cref="AutoHideSeconds"/> after the latest show it hides
    /// itself and shows <see cref="NoAnswerText"/>.
    /// </summary>
    public void show(string msg)
    {
        message.Text = msg ?? "";
        Node.SetActive(true);
        Node.CancelInvoke(HideCall);
        Node.Invoke(HideCall, AutoHideSeconds, TimedOut);
    }

    private void TimedOut()
    {
        hide();
        MessageView.On(Stage)?.show(NoAnswerText, true);
    }

    /// <summary>Hides the loader and cancels its automatic hide.</summary>
    public void hide()
    {
        Node.CancelInvoke(HideCall);
        Node.SetActive(false);
    }
}
