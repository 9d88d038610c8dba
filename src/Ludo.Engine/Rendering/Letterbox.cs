using System.Numerics;

namespace Ludo.Engine.Rendering;

/// <summary>
/// Fits the design resolution into a window of any size: uniform scale, centred, with bars on the
/// sides or top and bottom. Maps points both ways between window pixels and design units.
/// </summary>
public readonly record struct Letterbox(float Scale, Vector2 Offset, Vector2 DesignSize)
{
    /// <summary>The portrait design resolution of the client.</summary>
    public static readonly Vector2 DefaultDesignSize = new(1080, 1920);

    public static Letterbox Fit(Vector2 windowSize, Vector2 designSize)
    {
        if (designSize.X <= 0 || designSize.Y <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(designSize), designSize, "The design size must be positive.");
        }

        if (windowSize.X <= 0 || windowSize.Y <= 0)
        {
            return new Letterbox(0, Vector2.Zero, designSize);
        }

        float scale = MathF.Min(windowSize.X / designSize.X, windowSize.Y / designSize.Y);
        Vector2 offset = (windowSize - (designSize * scale)) / 2f;
        return new Letterbox(scale, offset, designSize);
    }

    /// <summary>The area of the window the design fills, in window pixels.</summary>
    public RectF Viewport => new(Offset.X, Offset.Y, DesignSize.X * Scale, DesignSize.Y * Scale);

    public Vector2 WindowToDesign(Vector2 windowPoint)
    {
        return Scale <= 0 ? Vector2.Zero : (windowPoint - Offset) / Scale;
    }

    public Vector2 DesignToWindow(Vector2 designPoint)
    {
        return (designPoint * Scale) + Offset;
    }

    public RectF DesignToWindow(RectF designRect)
    {
        Vector2 position = DesignToWindow(designRect.Position);
        return new RectF(position.X, position.Y, designRect.Width * Scale, designRect.Height * Scale);
    }

    /// <summary>True when a window point falls on the design area rather than on a bar.</summary>
    public bool IsInside(Vector2 windowPoint)
    {
        return Viewport.Contains(windowPoint);
    }
}
