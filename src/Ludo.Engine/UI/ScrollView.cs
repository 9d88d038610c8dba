using System.Numerics;
using Ludo.Engine.Nodes;

namespace Ludo.Engine.UI;

/// <summary>
/// A scroll area over arbitrary content (chat bubbles, long forms): children go under <see cref="Content"/>,
/// whose length along the axis is the content's (a layout with FitContent keeps it right). The content
/// is clipped to this node and moved by drag (with a glide), the mouse wheel or code. Positions are
/// settled after the children update, so a scroll to the end sees content added in the same frame.
/// </summary>
public sealed class ScrollView : Scroller
{
    private Node? _content;
    private float _offset;
    private bool _pinToEnd;

    /// <summary>The node that holds the scrolled children: full width (height for horizontal), starting at the top (left) edge.</summary>
    public Node Content => _content ?? throw new InvalidOperationException("The scroll view is not attached to a node.");

    public override float ScrollOffset
    {
        get => _offset;
        set
        {
            _pinToEnd = false;
            _offset = Math.Clamp(value, 0, MaxOffset);
            PlaceContent();
        }
    }

    public float MaxOffset => MathF.Max(0, ScrollMotion.Along(Content.RectSize, Orientation) - ScrollMotion.Along(Node.RectSize, Orientation));

    /// <summary>Scroll position from 0 (start) to 1 (end); 0 when the content fits.</summary>
    public float Progress
    {
        get => MaxOffset <= 0 ? 0 : _offset / MaxOffset;
        set => ScrollOffset = Math.Clamp(value, 0, 1) * MaxOffset;
    }

    /// <summary>Scrolls to the end once this frame's content has been laid out (the newest chat message).</summary>
    public void ScrollToEnd()
    {
        Motion.Stop();
        _pinToEnd = true;
    }

    protected internal override void OnCreated()
    {
        Node.ClipsChildren = true;
        _content = Node.AddChild("Content");
        PlaceContent();
    }

    protected internal override void AfterChildren()
    {
        if (_pinToEnd)
        {
            _pinToEnd = false;
            _offset = MaxOffset;
        }

        _offset = Motion.Glide(Math.Clamp(_offset, 0, MaxOffset), MaxOffset, Clock.DeltaTime);
        PlaceContent();
    }

    private void PlaceContent()
    {
        Node content = Content;
        bool vertical = Orientation == Orientation.Vertical;
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = vertical ? new Vector2(1, 0) : new Vector2(0, 1);
        content.Pivot = Vector2.Zero;
        content.Size = vertical ? content.Size with { X = 0 } : content.Size with { Y = 0 };
        content.Position = vertical ? new Vector2(0, -_offset) : new Vector2(-_offset, 0);
    }
}
