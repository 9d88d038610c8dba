/*
 * Drives pop and slide animations on a headless stage by stepping the game clock and reading
 * scale, position and active state at chosen moments. The constructor leaves an inactive 1080 by
 * 600 panel, which a test either opens through the animation or activates first. Checkpoints are
 * mostly built from the animations' own durations, so they move along when those change.
 */
using System.Numerics;

using Ludo.Client.Ui.Animations;
using Ludo.Engine.Nodes;

namespace Ludo.Client.Tests.Ui.Animations;

public class PanelAnimationTests
{
    private readonly ToolkitStage _stage = new();
    private readonly Node _panel;

    public PanelAnimationTests()
    {
        _panel = _stage.Scene.AddChild("Panel");
        _panel.Place(new Vector2(0.5f, 1f), new Vector2(1080, 600));
        _panel.Pivot = new Vector2(0.5f, 0f);
        _panel.SetActive(false);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.8f)]
    public void Pop_in_activates_then_scales_to_the_start_then_past_one_and_back(float from)
    {
        double start = _stage.Now;
        _panel.PopIn(from);
        Assert.True(_panel.ActiveSelf);

        // The pop has three equal legs: to the start scale, to 1.2, then to 1. The extra 0.02 s at
        // the last stop carries the clock past the end, so the scale can be compared exactly.
        _stage.StepTo(start + PanelAnimations.PopLeg);
        Assert.Equal(from, _panel.Scale.X, 0.01f);
        _stage.StepTo(start + (2 * PanelAnimations.PopLeg));
        Assert.Equal(1.2f, _panel.Scale.X, 0.01f);
        _stage.StepTo(start + (3 * PanelAnimations.PopLeg) + 0.02);
        Assert.Equal(Vector2.One, _panel.Scale);
    }

    [Fact]
    public void Pop_out_scales_to_nothing_and_deactivates()
    {
        _panel.SetActive(true);
        _panel.PopOut();

        // Just past one leg the panel must still be active; it is switched off only by the end of
        // the second.
        _stage.Step(PanelAnimations.PopLeg + 0.02);
        Assert.True(_panel.ActiveSelf);
        _stage.Step(PanelAnimations.PopLeg);
        Assert.False(_panel.ActiveSelf);
        Assert.Equal(0f, _panel.Scale.X);
    }

    [Fact]
    public void Pop_in_during_a_pop_out_keeps_the_panel_up()
    {
        _panel.SetActive(true);
        _panel.PopOut();
        _stage.Step(0.1);
        _panel.PopIn();
        _stage.Step(0.5);

        // A deactivation left over from the interrupted pop-out would show here as an inactive
        // panel.
        Assert.True(_panel.ActiveSelf);
        Assert.Equal(Vector2.One, _panel.Scale);
    }

    [Fact]
    public void Slide_up_rises_by_the_cached_height_and_slide_down_leaves_by_it()
    {
        double start = _stage.Now;
        _panel.SlideUp();
        Assert.True(_panel.ActiveSelf);
        Assert.Equal(0f, _panel.Position.Y);

        _stage.StepTo(start + PanelAnimations.SlideDuration + 0.02);
        Assert.Equal(-600f, _panel.Position.Y, 0.01f);

        // The height was read once; a later resize does not change how far the panel slides.
        _panel.Size = new Vector2(1080, 300);
        _panel.SlideDown();
        _stage.Step(PanelAnimations.SlideDuration / 2);
        Assert.True(_panel.ActiveSelf);
        _stage.Step((PanelAnimations.SlideDuration / 2) + 0.02);
        Assert.False(_panel.ActiveSelf);
        // The slide ends one cached height below zero, not back at zero: 600, where rereading the
        // new size would give 300.
        Assert.Equal(600f, _panel.Position.Y, 0.01f);
    }
}
