using System.Numerics;

using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Match.Offline;

/// <summary>The pieces the offline set-up panels are built from: a card over a dimmed screen and captioned toggles.</summary>
internal static class SetupPieces
{
    /// <summary>A full-screen panel with a backdrop and a centred card; returns the panel and the card.</summary>
    public static (Node Panel, Node Card) Card(Node parent, string name, Vector2 size, string title)
    {
        Node panel = parent.AddChild(name).Stretch();
        UiKit.AddBackdrop(panel);
        Image card = UiKit.AddImage(panel, "Card", null, UiColours.Night);
        card.CornerRadius = 40;
        card.Node.Place(new Vector2(0.5f, 0.5f), size);
        Label heading = UiKit.AddLabel(card.Node, "Title", title, 56, Colour.White, bold: true);
        heading.Node.Place(new Vector2(0.5f, 0f), new Vector2(size.X - 80, 80), new Vector2(0, 70));
        return (panel, card.Node);
    }

    /// <summary>A pill toggle in <paramref name="group"/> whose gold face shows while it is on.</summary>
    public static Toggle Toggle(Node parent, ToggleGroup group, string name, string caption, Vector2 anchor, Vector2 size)
    {
        Image face = UiKit.AddImage(parent, name, SpriteNames.Pill, Colour.White.WithAlpha(0.14f));
        face.Node.Place(anchor, size);
        Image on = UiKit.AddImage(face.Node, "On", SpriteNames.Pill, UiColours.Gold);
        on.Node.Stretch();
        Label text = UiKit.AddLabel(face.Node, "Text", caption, 40, Colour.White, bold: true);
        text.Wrap = false;
        text.Node.Stretch();
        return face.Node.AddBehaviour(new Toggle { Checkmark = on.Node, Group = group });
    }
}
