using System.Numerics;
using Ludo.Engine.Nodes;

namespace Ludo.Engine.Tweens;

/// <summary>Tweens of a node's own properties; each uses the property's name as key so a new one replaces the old.</summary>
public static class NodeTweens
{
    public static ValueTween<Vector2> ScaleTo(this Node node, Vector2 to, double duration, Ease ease = Ease.OutQuad)
    {
        return Start(node, "scale", Tween.VectorTo(() => node.Scale, v => node.Scale = v, to, duration, ease));
    }

    public static ValueTween<Vector2> MoveTo(this Node node, Vector2 to, double duration, Ease ease = Ease.OutQuad)
    {
        return Start(node, "position", Tween.VectorTo(() => node.Position, v => node.Position = v, to, duration, ease));
    }

    public static ValueTween<float> FadeTo(this Node node, float to, double duration, Ease ease = Ease.Linear)
    {
        return Start(node, "alpha", Tween.FloatTo(() => node.Alpha, v => node.Alpha = v, to, duration, ease));
    }

    public static ValueTween<Colour> ColourTo(this Node node, Colour to, double duration, Ease ease = Ease.Linear)
    {
        return Start(node, "colour", Tween.ColourTo(() => node.Colour, v => node.Colour = v, to, duration, ease));
    }

    /// <summary>A punch of the scale (a springy pop) that ends back at the scale it started from.</summary>
    public static ValueTween<Vector2> PunchScale(this Node node, Vector2 punch, double duration, int vibrato = 10, float elasticity = 1f)
    {
        return Start(node, "scale", Tween.Punch(() => node.Scale, v => node.Scale = v, punch, duration, vibrato, elasticity));
    }

    private static T Start<T>(Node node, string key, T tween)
        where T : Tween
    {
        tween.Key = key;
        return node.Tweens.Start(tween);
    }
}
