using System.Numerics;

namespace Ludo.Engine.Nodes;

public sealed partial class Node
{
    private static readonly Vector2 s_half = new(0.5f, 0.5f);

    /// <summary>Lower corner of the anchor region as a fraction of the parent's size ((0,0) is top-left).</summary>
    public Vector2 AnchorMin { get; set; } = s_half;

    /// <summary>Upper corner of the anchor region; equal to <see cref="AnchorMin"/> for a fixed-size node.</summary>
    public Vector2 AnchorMax { get; set; } = s_half;

    /// <summary>Offset of the pivot from its anchor reference point, in the parent's units.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Size added to the anchor region: the whole size when the anchors meet, a margin when they stretch.</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Point of the rectangle that Position places and that scale and rotation turn about ((0.5, 0.5) is the centre).</summary>
    public Vector2 Pivot { get; set; } = s_half;

    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>Clockwise rotation in degrees about the pivot.</summary>
    public float Rotation { get; set; }

    /// <summary>Tint of this node's own drawing (its alpha included).</summary>
    public Colour Colour { get; set; } = Colour.White;

    /// <summary>Opacity of this node and its whole subtree, multiplied down the tree.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>When set, children are clipped to this node's rectangle when drawn and hit-tested.</summary>
    public bool ClipsChildren { get; set; }

    /// <summary>Stretches the node over its parent with the given margins (left, top, right, bottom).</summary>
    public Node Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = s_half;
        Size = new Vector2(-(left + right), -(top + bottom));
        Position = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        return this;
    }

    /// <summary>Fixed-size node anchored at one point of its parent (both anchors at <paramref name="anchor"/>), pivot at the same point.</summary>
    public Node Place(Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        Size = size;
        Position = position;
        return this;
    }

    /// <summary>The size of this rectangle inside a parent of <paramref name="parentSize"/>.</summary>
    public Vector2 SizeIn(Vector2 parentSize)
    {
        return ((AnchorMax - AnchorMin) * parentSize) + Size;
    }

    /// <summary>Size of the rectangle in its parent's units (before scale).</summary>
    public Vector2 RectSize => SizeIn(ParentRectSize);

    private Vector2 ParentRectSize => Parent?.RectSize ?? (_ownerStage?.DesignSize ?? Vector2.Zero);

    /// <summary>Maps this node's local rectangle (0,0 top-left to RectSize) into its parent's local space.</summary>
    public Matrix3x2 LocalMatrix(Vector2 parentSize)
    {
        Vector2 size = SizeIn(parentSize);
        Vector2 anchorLow = AnchorMin * parentSize;
        Vector2 anchorHigh = AnchorMax * parentSize;
        Vector2 pivotPoint = Vector2.Lerp(anchorLow, anchorHigh, Pivot) + Position;
        return Matrix3x2.CreateTranslation(-Pivot * size)
            * Matrix3x2.CreateScale(Scale)
            * Matrix3x2.CreateRotation(Rotation * (MathF.PI / 180f))
            * Matrix3x2.CreateTranslation(pivotPoint);
    }

    /// <summary>Maps this node's local rectangle to design units.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (Parent is null)
            {
                return _ownerStage is null ? LocalMatrix(Vector2.Zero) : Matrix3x2.Identity;
            }

            return LocalMatrix(Parent.RectSize) * Parent.WorldMatrix;
        }
    }

    /// <summary>Axis-aligned bounds of this node in design units, scale and rotation included.</summary>
    public RectF WorldBounds => Bounds(WorldMatrix, RectSize);

    /// <summary>Centre of the rectangle in design units.</summary>
    public Vector2 WorldCentre => Vector2.Transform(RectSize / 2f, WorldMatrix);

    /// <summary>Opacity after multiplying the alpha of every ancestor.</summary>
    public float WorldAlpha
    {
        get
        {
            float alpha = 1f;
            for (Node? node = this; node is not null; node = node.Parent)
            {
                alpha *= node.Alpha;
            }

            return alpha;
        }
    }

    /// <summary>True when the design-space point lies inside this node's (possibly rotated) rectangle.</summary>
    public bool ContainsPoint(Vector2 designPoint)
    {
        return ContainsPoint(WorldMatrix, RectSize, designPoint);
    }

    internal static bool ContainsPoint(Matrix3x2 world, Vector2 size, Vector2 designPoint)
    {
        if (!Matrix3x2.Invert(world, out Matrix3x2 inverse))
        {
            return false;
        }

        Vector2 local = Vector2.Transform(designPoint, inverse);
        return local.X >= 0 && local.Y >= 0 && local.X < size.X && local.Y < size.Y;
    }

    internal static RectF Bounds(Matrix3x2 world, Vector2 size)
    {
        Vector2 a = Vector2.Transform(Vector2.Zero, world);
        Vector2 b = Vector2.Transform(new Vector2(size.X, 0), world);
        Vector2 c = Vector2.Transform(size, world);
        Vector2 d = Vector2.Transform(new Vector2(0, size.Y), world);
        Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        Vector2 max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return RectF.FromMinMax(min, max);
    }
}
