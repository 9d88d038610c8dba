using System.Numerics;

using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Desktop;

/// <summary>The first screen until the toolkit showcase exists: the game's title, amounts in rupees and
/// one line in Hindi on the game's backdrop.</summary>
public static class StartScene
{
    public const string Name = "Start";

    /// <summary>Where the Hindi line is drawn, in design units.</summary>
    public static readonly RectF HindiLineRect = new(90, 1000, 900, 120);

    public static void Build(Node root)
    {
        root.AddChild("Background").Stretch().AddBehaviour(new Image { SpriteName = "Panel/Background" });
        AddLabel(root, "Title", new RectF(90, 300, 900, 200), "Ludo", 150, Colour.White, bold: true);
        AddLabel(root, "Amounts", new RectF(90, 700, 900, 140), "₹1.5L  ·  ₹1.23Cr", 84, new Colour(255, 200, 61), bold: true);
        AddLabel(root, "Hindi", HindiLineRect, "कृपया अपना मोबाइल नंबर दर्ज करें।", 56, Colour.White, bold: false);
        var play = Place(root, "PlayButton", new RectF(290, 1400, 500, 160));
        play.AddBehaviour(new Image { SpriteName = "Button/Green" });
        AddLabel(play, "Text", new RectF(0, 0, 500, 140), "Play", 64, Colour.White, bold: true);
    }

    private static Node Place(Node parent, string name, RectF rect) =>
        parent.AddChild(name).Place(Vector2.Zero, rect.Size, rect.Position);

    private static void AddLabel(Node parent, string name, RectF rect, string text, float size, Colour colour, bool bold)
    {
        Place(parent, name, rect).AddBehaviour(new Label { Text = text, FontSize = size, Colour = colour, Bold = bold });
    }
}
