using System.Numerics;

using Ludo.Client.Ui.Kit;
using Ludo.Engine.Nodes;

namespace Ludo.Client.Ui.Dialogs;

/// <summary>
/// Builds the panel the sliding dialogs are made of: a card docked below the bottom edge of its parent
/// (pivot on its top edge, so a slide-up by its height brings it fully into view) with a dimmed layer
/// above it that covers the rest of the screen and swallows clicks while the panel is up.
/// </summary>
internal static class BottomSheet
{
    /// <summary>How far the dimmed layer reaches above the card: more than the design height.</summary>
    private const float BackdropReach = 2400;

    /// <summary>Extra card drawn below the screen so its lower rounded corners never show.</summary>
    private const float HiddenSkirt = 80;

    public static Node Create(Node parent, string name, float height)
    {
        Node sheet = parent.AddChild(name);
        sheet.AnchorMin = new Vector2(0f, 1f);
        sheet.AnchorMax = new Vector2(1f, 1f);
        sheet.Pivot = new Vector2(0.5f, 0f);
        sheet.Size = new Vector2(0, height);
        sheet.Position = Vector2.Zero;

        UiKit.AddBackdrop(sheet).Node.Stretch(top: -BackdropReach);
        UiKit.AddImage(sheet, "Card", SpriteNames.DialogPanel).Node.Stretch(-8, 0, -8, -HiddenSkirt);
        return sheet;
    }
}
