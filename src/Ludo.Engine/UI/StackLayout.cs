using System.Numerics;
using Ludo.Engine.Nodes;

namespace Ludo.Engine.UI;

/// <summary>Where children sit across a stack's main axis (or where the block of children sits along it).</summary>
public enum LayoutAlign
{
    Start,
    Centre,
    End,
}

/// <summary>
/// Places the active children one after another along one axis with spacing and padding. Children keep
/// their own size along the axis; across it they are aligned or, with <see cref="StretchCross"/>, stretched.
/// With <see cref="FitContent"/> the node's own length follows its children. Arranged after the
/// children update, so nested stacks settle inside-out in the same frame.
/// </summary>
public abstract class StackLayout : Behaviour
{
    private protected StackLayout(Orientation orientation)
    {
        Orientation = orientation;
    }

    public Orientation Orientation { get; }

    public float Spacing { get; set; }

    public Padding Padding { get; set; }

    /// <summary>Alignment of children across the main axis.</summary>
    public LayoutAlign CrossAlign { get; set; } = LayoutAlign.Centre;

    /// <summary>Alignment of the whole block of children along the main axis, when it is shorter than the node.</summary>
    public LayoutAlign MainAlign { get; set; } = LayoutAlign.Start;

    /// <summary>Stretches children across the main axis to the node's inner size.</summary>
    public bool StretchCross { get; set; }

    /// <summary>Resizes the node along the main axis to hold its children.</summary>
    public bool FitContent { get; set; }

    /// <summary>Positions the children now.</summary>
    public void Arrange()
    {
        bool vertical = Orientation == Orientation.Vertical;
        Vector2 size = Node.RectSize;
        List<Node> children = [.. Node.Children.Where(static c => c.ActiveSelf && !c.IsDestroyed)];
        float total = children.Sum(c => Main(c.Size, vertical)) + (Spacing * Math.Max(0, children.Count - 1));
        float startPad = vertical ? Padding.Top : Padding.Left;
        float endPad = vertical ? Padding.Bottom : Padding.Right;
        if (FitContent)
        {
            float wanted = total + startPad + endPad;
            Node.Size = vertical
                ? Node.Size with { Y = Node.Size.Y + (wanted - size.Y) }
                : Node.Size with { X = Node.Size.X + (wanted - size.X) };
            size = Node.RectSize;
        }

        float inner = Main(size, vertical) - startPad - endPad;
        float cursor = startPad + MainAlign switch
        {
            LayoutAlign.Centre => (inner - total) / 2f,
            LayoutAlign.End => inner - total,
            _ => 0,
        };
        float crossStart = vertical ? Padding.Left : Padding.Top;
        float crossInner = Cross(size, vertical) - crossStart - (vertical ? Padding.Right : Padding.Bottom);
        foreach (Node child in children)
        {
            float main = Main(child.Size, vertical);
            float cross = StretchCross ? crossInner : Cross(child.Size, vertical);
            float crossAt = crossStart + CrossAlign switch
            {
                LayoutAlign.Centre => (crossInner - cross) / 2f,
                LayoutAlign.End => crossInner - cross,
                _ => 0,
            };
            child.AnchorMin = Vector2.Zero;
            child.AnchorMax = Vector2.Zero;
            child.Pivot = Vector2.Zero;
            child.Size = vertical ? new Vector2(cross, main) : new Vector2(main, cross);
            child.Position = vertical ? new Vector2(crossAt, cursor) : new Vector2(cursor, crossAt);
            cursor += main + Spacing;
        }
    }

    protected internal override void AfterChildren()
    {
        Arrange();
    }

    private static float Main(Vector2 v, bool vertical)
    {
        return vertical ? v.Y : v.X;
    }

    private static float Cross(Vector2 v, bool vertical)
    {
        return vertical ? v.X : v.Y;
    }
}

/// <summary>Stacks children top to bottom.</summary>
public sealed class VerticalLayout() : StackLayout(Orientation.Vertical);
