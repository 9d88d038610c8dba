using System.Numerics;

namespace Ludo.Engine.Rendering;

/// <summary>What a behaviour needs to draw its node: the renderer, the node's world placement and its effective alpha.</summary>
public readonly struct DrawContext
{
    public DrawContext(IRenderer renderer, ITextMeasurer measurer, ISpriteRegistry sprites, Matrix3x2 world, Vector2 size, Vector2 pivot, float alpha)
    {
        Renderer = renderer;
        Measurer = measurer;
        Sprites = sprites;
        World = world;
        Size = size;
        Pivot = pivot;
        Alpha = alpha;
    }

    public IRenderer Renderer { get; }

    public ITextMeasurer Measurer { get; }

    public ISpriteRegistry Sprites { get; }

    /// <summary>Maps the node's local rectangle (0,0 to <see cref="Size"/>) into design units.</summary>
    public Matrix3x2 World { get; }

    /// <summary>Unscaled size of the node's rectangle.</summary>
    public Vector2 Size { get; }

    /// <summary>The node's pivot as a fraction of its size.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Product of the alpha of the node and all its ancestors.</summary>
    public float Alpha { get; }

    /// <summary>Scale of the node in design units, ancestors included.</summary>
    public Vector2 WorldScale => new(new Vector2(World.M11, World.M12).Length(), new Vector2(World.M21, World.M22).Length());

    /// <summary>Clockwise rotation in degrees, ancestors included.</summary>
    public float WorldRotation => MathF.Atan2(World.M12, World.M11) * (180f / MathF.PI);

    /// <summary>Axis-aligned bounds in design units.</summary>
    public RectF Bounds => Nodes.Node.Bounds(World, Size);

    /// <summary>The scaled but unrotated rectangle in design units, placed so that rotating it about <see cref="Pivot"/> gives the node.</summary>
    public RectF Destination
    {
        get
        {
            Vector2 scaled = Size * WorldScale;
            Vector2 pivotWorld = Vector2.Transform(Pivot * Size, World);
            Vector2 topLeft = pivotWorld - (Pivot * scaled);
            return new RectF(topLeft.X, topLeft.Y, scaled.X, scaled.Y);
        }
    }

    /// <summary>Maps a point of the node's local rectangle to design units.</summary>
    public Vector2 ToWorld(Vector2 local)
    {
        return Vector2.Transform(local, World);
    }

    /// <summary>A colour with the context's alpha applied.</summary>
    public Colour Faded(Colour colour)
    {
        return colour.Fade(Alpha);
    }
}
