using System.Numerics;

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
    private const float RowHeight = 140f;
    private const float RowGap = 20f;
    private const float HeaderHeight = 200f;

    /// <summary>Opens the sheet over <paramref name="parent"/> with the rows of <paramref name="registry"/>.</summary>
    public static SettingsSheet Open(Node parent, SettingsRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(registry);
        On(parent.Stage)?.Node.Destroy();
        IReadOnlyList<SettingsEntry> rows = registry.Entries;
        float height = HeaderHeight + (rows.Count * (RowHeight + RowGap)) + 60;
        Node sheet = BottomSheet.Create(parent, NodeName, height);
        Node card = sheet.Child("Card")!;
        SettingsSheet view = sheet.AddBehaviour(new SettingsSheet());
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
            button.Clicked += () => row.Click(view);
        }

        sheet.SlideUp();
        return view;
    }

    /// <summary>Slides the sheet away; the next opening builds it afresh.</summary>
    public void Close() => Node.SlideDown();
}
