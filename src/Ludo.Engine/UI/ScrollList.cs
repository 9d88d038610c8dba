using System.Numerics;
using Ludo.Engine.Nodes;

namespace Ludo.Engine.UI;

/// <summary>
/// A long list shown through a few recycled rows: only rows in view exist, and a row scrolled out is
/// rebound to an item scrolling in. Rows are made by <see cref="CreateRow"/> and filled by
/// <see cref="BindRow"/>; they are clipped to the list's rectangle. Scrolls by drag (with a short glide)
/// and by the mouse wheel.
/// </summary>
public sealed class ScrollList : Scroller
{
    private readonly List<Node> _pool = [];
    private readonly Dictionary<Node, int> _bound = [];
    private int _itemCount;
    private float _offset;
    private (float Offset, Vector2 Size, int Count) _arranged = (-1, default, -1);

    /// <summary>Height of a row (width for a horizontal list) in design units.</summary>
    public float ItemExtent { get; set; } = 120f;

    public float Spacing { get; set; }

    /// <summary>Makes a new, empty row; called only when no recycled row is free.</summary>
    public Func<Node>? CreateRow { get; set; }

    /// <summary>Fills a row with the item at the index.</summary>
    public Action<Node, int>? BindRow { get; set; }

    public int ItemCount
    {
        get => _itemCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _itemCount = value;
            Refresh();
        }
    }

    public override float ScrollOffset
    {
        get => _offset;
        set
        {
            _offset = Math.Clamp(value, 0, MaxOffset);
            Arrange(rebindAll: false);
        }
    }

    public float ContentLength => _itemCount == 0 ? 0 : (_itemCount * ItemExtent) + ((_itemCount - 1) * Spacing);

    public float MaxOffset => MathF.Max(0, ContentLength - ViewportLength);

    /// <summary>Rows made so far (visible or waiting for reuse).</summary>
    public int RowsCreated => _pool.Count;

    /// <summary>Rows in view with the item index each shows, in item order.</summary>
    public IReadOnlyList<(Node Row, int Index)> VisibleRows => [.. _bound.OrderBy(static p => p.Value).Select(static p => (p.Key, p.Value))];

    private float ViewportLength => ScrollMotion.Along(Node.RectSize, Orientation);

    private float Stride => ItemExtent + Spacing;

    /// <summary>Rebinds every visible row (after the items changed).</summary>
    public void Refresh()
    {
        _offset = Math.Clamp(_offset, 0, MaxOffset);
        Arrange(rebindAll: true);
    }

    /// <summary>Scrolls so the item at <paramref name="index"/> starts at the top (or left) edge, as far as the content allows.</summary>
    public void ScrollToIndex(int index)
    {
        ScrollOffset = Math.Clamp(index, 0, Math.Max(0, _itemCount - 1)) * Stride;
    }

    protected internal override void OnCreated()
    {
        Node.ClipsChildren = true;
    }

    protected internal override void Update()
    {
        _offset = Motion.Glide(_offset, MaxOffset, Clock.DeltaTime);
        Arrange(rebindAll: false);
    }

    private void Arrange(bool rebindAll)
    {
        if (!Attached)
        {
            return;
        }

        (float, Vector2, int) state = (_offset, Node.RectSize, _itemCount);
        if (!rebindAll && state == _arranged && !_bound.Keys.Any(static r => r.IsDestroyed))
        {
            return;
        }

        _arranged = state;
        _pool.RemoveAll(static r => r.IsDestroyed);

        int first = 0;
        int last = -1;
        if (_itemCount > 0 && Stride > 0)
        {
            first = Math.Clamp((int)MathF.Floor(_offset / Stride), 0, _itemCount - 1);
            last = Math.Clamp((int)MathF.Floor((_offset + ViewportLength - 0.001f) / Stride), first, _itemCount - 1);
        }

        List<Node> free = [];
        foreach ((Node row, int index) in _bound.ToArray())
        {
            if (index < first || index > last || row.IsDestroyed)
            {
                _bound.Remove(row);
                free.Add(row);
            }
        }

        free.AddRange(_pool.Where(r => !_bound.ContainsKey(r) && !free.Contains(r)));
        free.RemoveAll(static r => r.IsDestroyed);
        for (int index = first; index <= last; index++)
        {
            Node? row = _bound.FirstOrDefault(p => p.Value == index).Key;
            bool needsBind = rebindAll;
            if (row is null)
            {
                row = free.Count > 0 ? TakeLast(free) : MakeRow();
                if (row is null)
                {
                    return;
                }

                _bound[row] = index;
                needsBind = true;
            }

            Place(row, index);
            row.SetActive(true);
            if (needsBind)
            {
                BindRow?.Invoke(row, index);
            }
        }

        foreach (Node spare in free)
        {
            spare.SetActive(false);
        }
    }

    private Node? MakeRow()
    {
        if (CreateRow is null)
        {
            return null;
        }

        Node row = CreateRow();
        Node.AddChild(row);
        _pool.Add(row);
        return row;
    }

    private void Place(Node row, int index)
    {
        float start = (index * Stride) - _offset;
        if (Orientation == Orientation.Vertical)
        {
            row.AnchorMin = Vector2.Zero;
            row.AnchorMax = new Vector2(1, 0);
            row.Pivot = Vector2.Zero;
            row.Size = new Vector2(0, ItemExtent);
            row.Position = new Vector2(0, start);
        }
        else
        {
            row.AnchorMin = Vector2.Zero;
            row.AnchorMax = new Vector2(0, 1);
            row.Pivot = Vector2.Zero;
            row.Size = new Vector2(ItemExtent, 0);
            row.Position = new Vector2(start, 0);
        }
    }

    private static Node TakeLast(List<Node> nodes)
    {
        Node last = nodes[^1];
        nodes.RemoveAt(nodes.Count - 1);
        return last;
    }
}
