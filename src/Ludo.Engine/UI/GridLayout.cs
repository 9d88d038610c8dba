using System.Numerics;
using Ludo.Engine.Nodes;

namespace Ludo.Engine.UI;

/// <summary>
/// Places active children in rows of <see cref="Columns"/> equal cells, left to right and top to bottom;
/// with <see cref="FitContent"/> the node's height follows the number of rows.
/// </summary>
public sealed class GridLayout : Behaviour
{
    private int _columns = 3;

    public Vector2 CellSize { get; set; } = new(200, 200);

    public Vector2 Spacing { get; set; }

    public Padding Padding { get; set; }

    public int Columns
    {
        get => _columns;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _columns = value;
        }
    }

    /// <summary>Centres the grid's columns in the node's width.</summary>
    public bool CentreColumns { get; set; }

    public bool FitContent { get; set; }

    /// <summary>Positions the children now.</summary>
    public void Arrange()
    {
        List<Node> children = [.. Node.Children.Where(static c => c.ActiveSelf && !c.IsDestroyed)];
        int rows = (children.Count + _columns - 1) / _columns;
        if (FitContent)
        {
            float wanted = Padding.Top + Padding.Bottom + (rows * CellSize.Y) + (Math.Max(0, rows - 1) * Spacing.Y);
            Node.Size = Node.Size with { Y = Node.Size.Y + (wanted - Node.RectSize.Y) };
        }

        float gridWidth = (_columns * CellSize.X) + ((_columns - 1) * Spacing.X);
        float left = Padding.Left + (CentreColumns ? (Node.RectSize.X - Padding.Left - Padding.Right - gridWidth) / 2f : 0);
        for (int i = 0; i < children.Count; i++)
        {
            Node child = children[i];
            int column = i % _columns;
            int row = i / _columns;
            child.AnchorMin = Vector2.Zero;
            child.AnchorMax = Vector2.Zero;
            child.Pivot = Vector2.Zero;
            child.Size = CellSize;
            child.Position = new Vector2(left + (column * (CellSize.X + Spacing.X)), Padding.Top + (row * (CellSize.Y + Spacing.Y)));
        }
    }

    protected internal override void AfterChildren()
    {
        Arrange();
    }
}
