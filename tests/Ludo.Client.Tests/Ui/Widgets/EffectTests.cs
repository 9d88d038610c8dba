/*
 * Checks the time-driven and pointer-driven effects: the shine sweep, the coin rotation and the
 * tooltip. Tests attach a behaviour to a node on the ToolkitStage, step time or move the pointer,
 * and read the resulting position, scale or visibility. Tooltip layout is checked apart from the
 * stage, through the static BoxFor.
 */
using System.Numerics;

using Ludo.Client.Ui.Widgets;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Rules;

namespace Ludo.Client.Tests.Ui.Widgets;

public class EffectTests
{
    private readonly ToolkitStage _stage = new();

    /// <summary>
    /// Replaces chance with a known pick, so the shine's pause can be worked out in advance. The
    /// cap at count - 1 keeps the pick below count, as a caller choosing an index expects.
    /// </summary>
    private sealed class FixedRandom(int value) : IRandomSource
    {
        public int Pick(int count) => Math.Min(value, count - 1);
    }

    [Fact]
    public void Shine_waits_its_pause_then_sweeps_across_and_jumps_back()
    {
        Node button = _stage.Scene.AddChild("Play");
        Node shine = button.AddChild("Shine");
        // Pick 500 of 1000 puts the pause half-way between the two delays: 2 s.
        button.AddBehaviour(new ShineEffect { shine = shine, offset = 300, speed = 1, MinDelay = 1, maxDelay = 3, Random = new FixedRandom(500) });
        double start = _stage.Now;

        Assert.Equal(-300f, shine.Position.X);
        _stage.StepTo(start + 1.95);
        Assert.Equal(-300f, shine.Position.X, 1f);
        // Half a second into the one-second sweep from -300 to 300, the shine is at the middle.
        _stage.StepTo(start + 2.5);
        Assert.Equal(0f, shine.Position.X, 5f);
        // The sweep ended at 3 s, so the shine is back at its start for the next pause.
        _stage.StepTo(start + 3.05);
        Assert.Equal(-300f, shine.Position.X, 1f);
    }

    [Fact]
    public void Rotate_turns_the_y_angle_at_a_hundred_degrees_a_second()
    {
        Node coin = _stage.Scene.AddChild("Coin");
        Rotate rotate = coin.AddBehaviour(new Rotate());

        _stage.Step(0.9);
        Assert.Equal(90f, rotate.angles.Y, 1f);
        // The turn shows as horizontal scale, the cosine of the angle: 0.9 s at 100 degrees a
        // second is 90 degrees and scale 0, and 180 degrees gives -1, the mirrored face.
        Assert.Equal(0f, coin.Scale.X, 0.02f);
        _stage.Step(0.9);
        Assert.Equal(-1f, coin.Scale.X, 0.02f);
    }

    /// <summary>
    /// In the second row a 270-wide box at x 1000 would end at 1270, past the 1080 screen, and goes
    /// to x 0. In the third, a pointer at y 400 puts the box 60 lower in value, at 340. Text over
    /// thirty characters gets the 900 width, and a line break doubles the height from 45 to 90.
    /// </summary>
    [Theory]
    [InlineData("Copy code", 100, 100, 100, 100, 270, 45)]
    [InlineData("Copy code", 1000, 100, 0, 100, 270, 45)]
    [InlineData("Copy code", 100, 400, 100, 340, 270, 45)]
    [InlineData("A tooltip that runs past thirty characters", 100, 100, 100, 100, 900, 85)]
    [InlineData("two\nlines", 100, 100, 100, 100, 270, 90)]
    public void Tooltip_box_size_and_place_follow_the_text_and_pointer(string text, float px, float py, float x, float y, float width, float height)
    {
        RectF box = ToolTipView.BoxFor(text, new Vector2(px, py), new Vector2(1080, 1920));

        Assert.Equal(new RectF(x, y, width, height), box);
    }

    [Fact]
    public void Tooltip_shows_while_the_pointer_is_over_its_node()
    {
        Node icon = _stage.Scene.AddChild("Info");
        icon.Size = new(100, 100);
        ToolTipView tip = icon.AddBehaviour(new ToolTipView { text = "Entry fee" });

        _stage.Stage.Input.SendPointerMove(icon.WorldCentre);
        _stage.Frame();
        _stage.Frame();
        Assert.True(tip.IsShowing);

        _stage.Stage.Input.SendPointerMove(Vector2.Zero);
        _stage.Frame();
        _stage.Frame();
        Assert.False(tip.IsShowing);
    }
}
