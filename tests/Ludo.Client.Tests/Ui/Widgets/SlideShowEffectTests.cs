/*
 * Checks SlideShowEffect, which shows a list of sprites with two pictures that take turns: one in
 * front and one loaded behind it. A swipe, started by the timer or by calling Swipe, moves the
 * next picture in and then makes it the front one. Create builds the show on a sized node, and
 * tests step the stage's clock to reach moments before, during and after a swipe. Tests that swipe
 * by hand turn isAutoSlide off first, so the timer cannot add swipes of its own.
 */
using Ludo.Client.Ui.Widgets;
using Ludo.Engine.Nodes;

namespace Ludo.Client.Tests.Ui.Widgets;

public class SlideShowEffectTests
{
    private static readonly string[] s_banners = ["Banner/0", "Banner/1", "Banner/2"];

    private readonly ToolkitStage _stage = new();

    private SlideShowEffect Create(IReadOnlyList<string> sprites, SlideType type = SlideType.IMAGE, SlideDirection direction = SlideDirection.LEFT_UP)
    {
        Node node = _stage.Scene.AddChild("Banners");
        // The width matters to the swipe test: the next picture starts one width, 1000, to the
        // side.
        node.Size = new(1000, 400);
        return node.AddBehaviour(new SlideShowEffect { sprites = sprites, slideType = type, direction = direction });
    }

    [Fact]
    public void An_empty_slide_show_builds_nothing_and_never_changes()
    {
        SlideShowEffect show = Create([]);

        _stage.Step(10);
        // A manual swipe has to be harmless too when there is no picture to move.
        show.Swipe();
        _stage.Step(2);

        Assert.Empty(show.Node.Children);
        Assert.Equal(0, show.cIndex);
        Assert.Null(show.Front);
    }

    [Fact]
    public void Builds_two_pictures_showing_the_first_with_the_second_loaded_behind()
    {
        SlideShowEffect show = Create(s_banners);

        Node context = show.Node.Child(SlideShowEffect.ContextName)!;
        Assert.Equal(["Image1", "Image2"], context.Children.Select(c => c.Name));
        Assert.Equal("Banner/0", show.Front!.SpriteName);
        Assert.Equal("Banner/1", show.Next!.SpriteName);
        // cIndex points at the picture loaded behind, while FrontIndex points at the one on show.
        Assert.Equal(1, show.cIndex);
        Assert.Equal(0, show.FrontIndex);
    }

    [Fact]
    public void Swipes_every_interval_of_real_time_even_with_game_time_paused_and_wraps_around()
    {
        SlideShowEffect show = Create(s_banners);
        // With game time stopped, only a timer that runs on real time can move the slides.
        _stage.Stage.Clock.TimeScale = 0;
        double start = _stage.Stage.Clock.RealTime;
        List<string?> fronts = [];
        // The first sample comes before any change. The others fall 0.05 s after a swipe should
        // have ended, as swipes last one second and repeat every three: 4, 7, 10 and 13 s.
        foreach (double at in new[] { 2.9, 4.05, 7.05, 10.05, 13.05 })
        {
            // Steps by what remains to the absolute target, so overshoot from one step does not
            // add up over the loop.
            _stage.Step(start + at - _stage.Stage.Clock.RealTime);
            fronts.Add(show.Front!.SpriteName);
        }

        Assert.Equal(["Banner/0", "Banner/1", "Banner/2", "Banner/0", "Banner/1"], fronts);
    }

    [Fact]
    public void The_next_picture_moves_in_over_the_swipe_time()
    {
        SlideShowEffect show = Create(s_banners);
        show.isAutoSlide = false;

        show.Swipe();
        _stage.Step(0.5);
        Assert.True(show.IsSwiping);
        Assert.InRange(show.Next!.Node.Position.X, 1, 999);
        // Both pictures travel together, one width apart, so no gap opens between them.
        Assert.Equal(show.Front!.Node.Position.X + 1000, show.Next.Node.Position.X, 0.5f);

        // 0.5 s and 0.55 s make 1.05 s, just past the end of the swipe, when the pictures have
        // swapped roles.
        _stage.Step(0.55);
        Assert.False(show.IsSwiping);
        Assert.Equal("Banner/1", show.Front.SpriteName);
        Assert.Equal(0f, show.Front.Node.Position.X);
    }

    [Fact]
    public void Without_auto_slide_nothing_moves()
    {
        SlideShowEffect show = Create(s_banners);
        show.isAutoSlide = false;

        _stage.Step(10);

        Assert.Equal("Banner/0", show.Front!.SpriteName);
    }

    [Fact]
    public void A_click_on_a_button_slide_show_reports_the_index_in_front()
    {
        SlideShowEffect show = Create(s_banners, SlideType.BUTTON);
        show.isAutoSlide = false;
        List<int> clicks = [];
        show.OnClick += clicks.Add;

        _stage.Click("Banners");
        for (int i = 0; i < 2; i++)
        {
            show.Swipe();
            // 1.1 s lets the swipe finish, so the click meets the new front picture: 0 before any
            // swipe, then 1 and 2.
            _stage.Step(1.1);
            _stage.Click("Banners");
        }

        Assert.Equal([0, 1, 2], clicks);
    }
}
