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
    private const float RowHeight = 104f;
    private const float RowGap = 10f;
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
        List<(float X, float Y, float Width)> places = Layout(rows);
        float height = HeaderHeight + (places.Count == 0 ? 0 : places.Max(p => p.Y) + RowHeight + RowGap) + 60;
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
            (float x, float y, float width) = places[i];
            Button button = UiKit.AddButton(card, row.Name, row.Title, "Blue", new Vector2(width, RowHeight), 46);
            button.Node.Place(new Vector2(0.5f, 0f), new Vector2(width, RowHeight), new Vector2(x, HeaderHeight + y));
            // Kept off the button's rounded ends, and off the switch at a switch row's right end.
            Label caption = UiKit.Caption(button);
            caption.BestFit = true;
            caption.Node.Stretch(40, 0, row.IsOn is null ? 40 : 220, RowHeight * 0.08f);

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

    // A switch row takes a whole line; the other rows go two to a line, in their order.
    private static List<(float X, float Y, float Width)> Layout(IReadOnlyList<SettingsEntry> rows)
    {
        const float Full = 900f;
        const float Gap = 20f;
        const float Half = (Full - Gap) / 2;
        const float Step = RowHeight + RowGap;
        var places = new List<(float X, float Y, float Width)>(rows.Count);
        float y = 0;
        bool leftTaken = false;
        foreach (SettingsEntry row in rows)
        {
            if (row.IsOn is not null)
            {
                y += leftTaken ? Step : 0;
                leftTaken = false;
                places.Add((0, y, Full));
                y += Step;
            }
            else if (!leftTaken)
            {
                places.Add((-(Half + Gap) / 2, y, Half));
                leftTaken = true;
            }
            else
            {
                places.Add(((Half + Gap) / 2, y, Half));
                leftTaken = false;
                y += Step;
            }
        }

        return places;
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
