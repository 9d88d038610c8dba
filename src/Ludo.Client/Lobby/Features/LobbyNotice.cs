using System.Numerics;

using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Lobby.Features;

/// <summary>
/// A feature's notice on the lobby's home screen (the operator's mode, the player's own break from paid play): a line
/// on a coloured face in the place of the logo and the home banners, which it covers whole and whose taps it takes.
/// While the lobby has something to say about paid play it shows no promotions there. The features keep their notices
/// from showing at the same time.
/// </summary>
public static class LobbyNotice
{
    /// <summary>The notices' place, in the home screen's units.</summary>
    public static readonly RectF Area = new(40, 262, 1000, 150);

    /// <summary>
    /// Adds a hidden notice <paramref name="name"/> to <paramref name="layer"/> (which spans the home screen and is built
    /// after the home banners) and returns its text; the notice is the text's parent.
    /// </summary>
    public static Label Add(Node layer, string name, Colour face)
    {
        ArgumentNullException.ThrowIfNull(layer);
        Node notice = layer.AddChild(name).Place(Vector2.Zero, Area.Size, Area.Position);
        Image background = UiKit.AddImage(notice, "Face", SpriteNames.RoundRect, face);
        background.BlocksPointer = true;
        background.Node.Stretch();
        Label text = UiKit.AddLabel(notice, "Text", "", 38, Colour.White, bold: true);
        text.BestFit = true;
        text.MinFontSize = 20;
        text.Node.Stretch(30, 8, 30, 8);
        notice.SetActive(false);
        return text;
    }
}
