using System.Numerics;

using Ludo.Client.Model;
using Ludo.Client.Ui.Animations;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Match.Offline;

/// <summary>
/// The sheet that chooses the local player's colour: the board turns so that this colour sits at the
/// bottom. The choice is stored as the chosen toggle's name ("pinColor") and its index ("IndexPinValue")
/// so that the sheet shows it again; a fresh install has green.
/// </summary>
public sealed class PinColorView : SingleInstance<PinColorView>
{
    /// <summary>The toggles in the order of "IndexPinValue": blue, red, green, yellow.</summary>
    public static readonly IReadOnlyList<string> PinToggleNames = ["BluePinToggle", "RedPinToggle", "GreenPinToggle", "YellowPinToggle"];

    public const int DefaultIndex = 2;

    public ToggleGroup selectPinColorToggleGroup { get; private set; } = null!;

    public IReadOnlyList<Toggle> pinToggleButtons { get; private set; } = [];

    /// <summary>Index of the chosen colour in <see cref="PinToggleNames"/>.</summary>
    public int pinToggleIndex { get; private set; } = DefaultIndex;

    private SoundManager? Sounds => Node.Stage is { } stage ? SoundManager.On(stage) : null;

    /// <summary>Builds the sheet, docked below the bottom edge of <paramref name="parent"/>, and slides it in once it starts.</summary>
    public static PinColorView Create(Node parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Image sheet = UiKit.AddImage(parent, "PinColorView", null, UiColours.Night);
        sheet.CornerRadius = 40;
        sheet.BlocksPointer = true;
        sheet.Node.AnchorMin = new Vector2(0f, 1f);
        sheet.Node.AnchorMax = new Vector2(1f, 1f);
        sheet.Node.Pivot = new Vector2(0.5f, 0f);
        sheet.Node.Size = new Vector2(0, 420);
        UiKit.AddLabel(sheet.Node, "Title", "Choose Your Colour", 52, Engine.Colour.White, bold: true)
            .Node.Place(new Vector2(0.5f, 0f), new Vector2(900, 80), new Vector2(0, 60));
        ToggleGroup group = new();
        Node row = sheet.Node.AddChild("Colours").Place(new Vector2(0.5f, 0f), new Vector2(960, 150), new Vector2(0, 230));
        string[] captions = ["Blue", "Red", "Green", "Yellow"];
        List<Toggle> toggles = [];
        for (int i = 0; i < PinToggleNames.Count; i++)
        {
            toggles.Add(SetupPieces.Toggle(row, group, PinToggleNames[i], captions[i], new Vector2(i / 3f, 0.5f), new Vector2(220, 120)));
        }

        row.AddBehaviour(group);
        Button close = UiKit.AddIconButton(sheet.Node, "closeButton", SpriteNames.CloseIcon, "Red", 100);
        close.Node.Place(new Vector2(1f, 0f), new Vector2(100), new Vector2(-40, 40));
        PinColorView view = sheet.Node.AddBehaviour(new PinColorView { selectPinColorToggleGroup = group, pinToggleButtons = toggles });
        close.Clicked += view.hide;
        return view;
    }

    /// <summary>Shows the sheet again and slides it in.</summary>
    public void show()
    {
        Sounds?.popUpMusic();
        Node.SlideUp();
    }

    /// <summary>Slides the sheet away and hides it.</summary>
    public void hide()
    {
        Sounds?.buttonClickMusic();
        Node.SlideDown();
    }

    protected override void OnStart()
    {
        pinToggleIndex = Math.Clamp(Node.Stage!.Preferences.GetInt(Constants.PKeys.IndexPinValue, DefaultIndex), 0, PinToggleNames.Count - 1);
        pinToggleButtons[pinToggleIndex].SetIsOnWithoutNotify(true);
        Node.Stage.Preferences.SetInt(Constants.PKeys.IndexPinValue, pinToggleIndex);
        foreach (Toggle toggle in pinToggleButtons)
        {
            toggle.ValueChanged += on => OnToggle(toggle, on);
        }

        Node.SlideUp();
    }

    private void OnToggle(Toggle toggle, bool on)
    {
        if (!on)
        {
            return;
        }

        Sounds?.buttonClickMusic();
        string name = toggle.Node.Name;
        Node.Stage!.Preferences.SetString("pinColor", name);
        int index = PinToggleNames.ToList().IndexOf(name);
        if (index >= 0)
        {
            pinToggleIndex = index;
            Node.Stage.Preferences.SetInt(Constants.PKeys.IndexPinValue, index);
        }
    }
}
