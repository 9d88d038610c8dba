/*
 * Checks a scrolling container whose content is sized by a vertical layout. AddChat creates a
 * 1000-unit-high view and AddBubble appends items to its content. Content size is known only after
 * the layout has run, so tests call Step after adding bubbles and before relying on offsets.
 */
using System.Numerics;
using Ludo.Engine.Hosting;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Engine.Tests.UI;

public sealed class ScrollViewTests
{
    private readonly HeadlessHost _host = new();

    private ScrollView AddChat()
    {
        Node node = _host.Stage.SceneRoot.AddChild("Chat").Place(Vector2.Zero, new Vector2(1080, 1000));
        ScrollView view = node.AddBehaviour<ScrollView>();
        view.Content.AddBehaviour(new VerticalLayout { FitContent = true, StretchCross = true, Spacing = 20 });
        return view;
    }

    private static void AddBubble(ScrollView view, float height)
    {
        // The zero width is filled in by StretchCross, so only the height matters.
        view.Content.AddChild("Bubble").Size = new Vector2(0, height);
    }

    [Fact]
    public void Scroll_to_end_sees_content_added_in_the_same_frame()
    {
        ScrollView view = AddChat();
        for (int i = 0; i < 10; i++)
        {
            AddBubble(view, 180);
        }

        // The request is made before the new bubbles are laid out, so it has to be honoured
        // against the size computed during the step. Using the old size would stop short of the
        // end.
        view.ScrollToEnd();
        _host.Step();

        Assert.Equal((10 * 180) + (9 * 20) - 1000, view.MaxOffset);
        Assert.Equal(view.MaxOffset, view.ScrollOffset);
        Assert.Equal(1000f, view.Content.Children[^1].WorldBounds.Bottom, 2);
    }

    [Fact]
    public void Content_that_fits_does_not_scroll_and_dragging_moves_longer_content()
    {
        ScrollView view = AddChat();
        AddBubble(view, 300);
        _host.Step();
        _host.Drag(new Vector2(540, 800), new Vector2(540, 200));
        Assert.Equal(0, view.ScrollOffset);

        for (int i = 0; i < 5; i++)
        {
            AddBubble(view, 300);
        }

        _host.Step();
        _host.Drag(new Vector2(540, 800), new Vector2(540, 500));

        // Six bubbles and five gaps make 1900 units, so the offset can reach 900 and the 300-unit
        // drag is not clamped.
        Assert.InRange(view.ScrollOffset, 300, 420);
        Assert.Equal(-view.ScrollOffset, view.Content.WorldBounds.Y, 2);
    }

    [Fact]
    public void The_wheel_scrolls_and_progress_reads_from_start_to_end()
    {
        ScrollView view = AddChat();
        for (int i = 0; i < 10; i++)
        {
            AddBubble(view, 200);
        }

        _host.Step();
        _host.Scroll("Chat", -2);
        // Two wheel steps move 240 units, so one step is 120. A negative amount scrolls towards
        // the end.
        Assert.Equal(240, view.ScrollOffset);

        view.Progress = 1;
        Assert.Equal(view.MaxOffset, view.ScrollOffset);
    }
}
