using System.Numerics;

using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Utilities;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Ui.Showcase;

/// <summary>The building blocks of the showcase screen: amount cards, pill toggles and tab buttons.</summary>
internal static class ShowcasePieces
{
    /// <summary>Places a fixed-size node by its top-left corner in its parent's units.</summary>
    public static Node At(Node node, RectF rect)
    {
        return node.Place(Vector2.Zero, rect.Size, rect.Position);
    }

    /// <summary>A card with an icon, a caption and an amount in rupees shortened with Indian units.</summary>
    public static Node AmountCard(Node parent, string name, RectF rect, string icon, string caption, decimal amount)
    {
        Image card = UiKit.AddImage(parent, name, SpriteNames.CardPanel);
        At(card.Node, rect);
        Image symbol = UiKit.AddImage(card.Node, "Icon", icon);
        symbol.PreserveAspect = true;
        symbol.Node.Place(new Vector2(0.5f, 0f), new Vector2(72), new Vector2(0, 24));
        Label title = UiKit.AddLabel(card.Node, "Caption", caption, 32, UiColours.InkSoft);
        title.Wrap = false;
        title.Node.Place(new Vector2(0.5f, 0f), new Vector2(rect.Width - 20, 44), new Vector2(0, 98));
        Label value = UiKit.AddLabel(card.Node, "Amount", CurrencyManager.getCurrency() + GameUtil.coinFormat(amount), 54, UiColours.Ink, bold: true);
        value.Wrap = false;
        value.Node.Place(new Vector2(0.5f, 0f), new Vector2(rect.Width - 20, 70), new Vector2(0, 138));
        return card.Node;
    }

    /// <summary>A pill-shaped toggle whose gold highlight shows while it is on.</summary>
    public static Toggle PillToggle(Node parent, string name, string caption, Vector2 size)
    {
        Image face = UiKit.AddImage(parent, name, SpriteNames.Pill, Colour.White.WithAlpha(0.14f));
        face.Node.Size = size;
        Image highlight = UiKit.AddImage(face.Node, "On", SpriteNames.Pill, UiColours.Gold);
        highlight.Node.Stretch();
        Label text = UiKit.AddLabel(face.Node, "Text", caption, 40, Colour.White, bold: true);
        text.Wrap = false;
        text.Node.Stretch();
        return face.Node.AddBehaviour(new Toggle { Checkmark = highlight.Node });
    }
}
