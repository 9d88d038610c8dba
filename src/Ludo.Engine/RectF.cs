using System.Numerics;

namespace Ludo.Engine;

/// <summary>An axis-aligned rectangle in design units, y growing downwards.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Left => X;
    public float Top => Y;
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Centre => new(X + (Width / 2f), Y + (Height / 2f));

    public static RectF FromMinMax(Vector2 min, Vector2 max)
    {
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>True when the point lies inside; the right and bottom edges are outside.</summary>
    public bool Contains(Vector2 point)
    {
        return point.X >= X && point.Y >= Y && point.X < Right && point.Y < Bottom;
    }

    /// <summary>The overlap of two rectangles, empty (zero size) when they do not meet.</summary>
    public RectF Intersect(RectF other)
    {
        float left = MathF.Max(X, other.X);
        float top = MathF.Max(Y, other.Y);
        float right = MathF.Min(Right, other.Right);
        float bottom = MathF.Min(Bottom, other.Bottom);
        return right <= left || bottom <= top ? new RectF(left, top, 0, 0) : new RectF(left, top, right - left, bottom - top);
    }
}
