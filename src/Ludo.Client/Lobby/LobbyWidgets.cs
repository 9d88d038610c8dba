using System.Numerics;

using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Lobby;

/// <summary>Pieces of the lobby's layout: top-left placing, game-kind cards, pill and token toggles, icon buttons with captions.</summary>
internal static class LobbyWidgets
{
    public static Node At(Node node, float x, float y, float width, float height) =>
        node.Place(Vector2.Zero, new Vector2(width, height), new Vector2(x, y));

    /// <summary>A big game-kind card: a glossy face with an icon, a title and a line under it.</summary>
    public static Button KindCard(Node parent, string name, string title, string subtitle, string colour, string icon, float x, float y)
    {
        const float width = 490f;
        const float height = 250f;
        Image face = UiKit.AddImage(parent, name, SpriteNames.SquareButton(colour));
        At(face.Node, x, y, width, height);
        Image symbol = UiKit.AddImage(face.Node, "Icon", icon);
        symbol.PreserveAspect = true;
        At(symbol.Node, 24, 40, 130, 130);
        Label heading = UiKit.AddLabel(face.Node, "Title", title, 54, Colour.White, bold: true);
        heading.HorizontalAlign = Ludo.Engine.Rendering.HorizontalAlign.Left;
        heading.Wrap = false;
        heading.BestFit = true;
        At(heading.Node, 170, 50, width - 190, 80);
        Label line = UiKit.AddLabel(face.Node, "Subtitle", subtitle, 30, Colour.White.WithAlpha(0.85f));
        line.HorizontalAlign = Ludo.Engine.Rendering.HorizontalAlign.Left;
        At(line.Node, 170, 130, width - 190, 70);
        return face.Node.AddBehaviour(new Button());
    }

    /// <summary>An icon button with a caption under it, for the bottom bar.</summary>
    public static Button BarButton(Node parent, string name, string caption, string icon, float x)
    {
        Node slot = At(parent.AddChild(name), x, 10, 200, 170);
        Image symbol = UiKit.AddImage(slot, "Icon", icon);
        symbol.PreserveAspect = true;
        symbol.Node.Place(new Vector2(0.5f, 0f), new Vector2(84), new Vector2(0, 12));
        Label text = UiKit.AddLabel(slot, "Text", caption, 30, Colour.White, bold: true);
        text.Wrap = false;
        text.Node.Place(new Vector2(0.5f, 0f), new Vector2(200, 44), new Vector2(0, 110));
        return slot.AddBehaviour(new Button());
    }

    /// <summary>A pill toggle whose gold face shows while it is on.</summary>
    public static Toggle PillToggle(Node group, string name, string caption, float x, float width)
    {
        Image face = UiKit.AddImage(group, name, SpriteNames.Pill, UiColours.InkSoft.WithAlpha(0.25f));
        At(face.Node, x, 0, width, 110);
        Image on = UiKit.AddImage(face.Node, "On", SpriteNames.Pill, UiColours.Gold);
        on.Node.Stretch();
        Label text = UiKit.AddLabel(face.Node, "Text", caption, 42, UiColours.Ink, bold: true);
        text.Wrap = false;
        text.Node.Stretch();
        return face.Node.AddBehaviour(new Toggle { Checkmark = on.Node });
    }

    /// <summary>A token toggle: the token picture in a ring that lights while it is chosen.</summary>
    public static Toggle TokenToggle(Node group, string name, string token, float x)
    {
        Image ring = UiKit.AddImage(group, name, SpriteNames.Circle, UiColours.InkSoft.WithAlpha(0.18f));
        At(ring.Node, x, 0, 160, 160);
        Image glow = UiKit.AddImage(ring.Node, "On", SpriteNames.Ring, UiColours.Gold);
        glow.Node.Stretch(-8, -8, -8, -8);
        Image picture = UiKit.AddImage(ring.Node, "Token", token);
        picture.PreserveAspect = true;
        picture.Node.Stretch(28, 20, 28, 36);
        return ring.Node.AddBehaviour(new Toggle { Checkmark = glow.Node });
    }
}
