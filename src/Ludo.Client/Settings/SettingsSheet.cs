using System.Numerics;

using Ludo.Client.Lobby;
using Ludo.Client.Ui.Animations;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Widgets;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Settings;

/// <summary>
/// The settings sheet: a card sliding up from the bottom with one button per registered row and a close
/// button. It is built afresh each time it opens, so it always shows what is registered.
/// </summary>
public sealed class SettingsSheet : SingleInstance<SettingsSheet>
{
    public const string NodeName = "SettingsSheet";
    public const string Title = "Settings";
    private const float RowHeight = 110f;
    private const float RowGap = 14f;
    private const float HeaderHeight = 200f;

    /// <summary>The lobby the sheet was opened from, for rows that open its screens; null elsewhere.</summary>
    public LobbyView? Lobby { get; private init; }

    /// <summary>Opens the sheet over <paramref name="parent"/> with the rows of <paramref name="registry"/>.</summary>
    public static SettingsSheet Open(Node parent, SettingsRegistry registry, LobbyView? lobby = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(registry);
        On(parent.Stage)?.Node.Destroy();
        IReadOnlyList<SettingsEntry> rows = registry.Entries;
        float height = HeaderHeight + (rows.Count * (RowHeight + RowGap)) + 60;
        Node sheet = BottomSheet.Create(parent, NodeName, height);
        Node card = sheet.Child("Card")!;
        SettingsSheet view = sheet.AddBehaviour(new SettingsSheet { Lobby = lobby });
        Label title = UiKit.AddLabel(card, "Title", Title, 64, UiColours.Ink, bold: true);
        title.Node.Place(new Vector2(0.5f, 0f), new Vector2(800, 90), new Vector2(0, 50));
        Button close = UiKit.AddIconButton(card, "CloseButton", SpriteNames.CloseIcon, "Red", 96);
        close.Node.Place(new Vector2(1f, 0f), new Vector2(96), new Vector2(-80, 50));
        close.Clicked += view.Close;
        for (int i = 0; i < rows.Count; i++)
        {
            SettingsEntry row = rows[i];
            Button button = UiKit.AddButton(card, row.Name, row.Title, "Blue", new Vector2(900, RowHeight), 46);
            button.Node.Place(new Vector2(0.5f, 0f), new Vector2(900, RowHeight), new Vector2(0, HeaderHeight + (i * (RowHeight + RowGap))));
            if (row.IsOn is { } isOn)
            {
                Image knob = AddSwitch(button.Node);
                void Show() => ShowSwitch(knob, isOn(view));
                Show();
                button.Clicked += () =>
                {
                    row.Click(view);
                    Show();
                };
            }
            else
            {
                button.Clicked += () => row.Click(view);
            }
        }

        sheet.SlideUp();
        return view;
    }

    // A pill at the row's right end with a knob that sits right and green when on, left and grey when off.
    private static Image AddSwitch(Node row)
    {
        Image track = UiKit.AddImage(row, "Switch", SpriteNames.Pill);
        track.Node.Place(new Vector2(1f, 0.5f), new Vector2(130, 64), new Vector2(-90, -4));
        Image knob = UiKit.AddImage(track.Node, "Knob", SpriteNames.Circle, Colour.White);
        knob.Node.Size = new Vector2(54);
        return knob;
    }

    private static void ShowSwitch(Image knob, bool on)
    {
        knob.Node.Parent!.GetBehaviour<Image>()!.Tint = on ? UiColours.PlayerGreen : UiColours.InkSoft;
        knob.Node.Place(new Vector2(on ? 1f : 0f, 0.5f), new Vector2(54), new Vector2(on ? -32 : 32, 0));
    }

    /// <summary>Slides the sheet away; the next opening builds it afresh.</summary>
    public void Close() => Node.SlideDown();
}
