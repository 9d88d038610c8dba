/*
 * Checks tweens, which move a node property or any value behind a getter and setter over time.
 * Tests start them through node helpers such as FadeTo or through Target.Tweens.Start, advance the
 * headless host by hand and compare values with figures worked out from the elapsed time.
 * Callbacks write to local lists or counters, which shows whether a tween completed or was
 * aborted, and in what order.
 */
using System.Numerics;
using Ludo.Engine.Hosting;
using Ludo.Engine.Nodes;
using Ludo.Engine.Tweens;

namespace Ludo.Engine.Tests.Tweens;

public sealed class TweenTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Looks the node up by name and creates it on first use, so a test can write Target repeatedly
    /// and reach the same node.
    /// </summary>
    private Node Target => _host.Stage.SceneRoot.Child("Target") ?? _host.Stage.SceneRoot.AddChild("Target");

    [Theory]
    [InlineData(Ease.Linear, 0.25f)]
    [InlineData(Ease.InQuad, 0.0625f)]
    [InlineData(Ease.OutQuad, 0.4375f)]
    [InlineData(Ease.InCubic, 0.015625f)]
    public void A_tween_read_at_250_ms_of_one_second_shows_its_eased_value(Ease ease, float expected)
    {
        Target.Alpha = 0;
        Target.FadeTo(1, 1, ease);

        _host.Advance(0.25);

        // A quarter of the way through, the values are 0.25, 0.25² = 0.0625, 1 - 0.75² = 0.4375
        // and 0.25³ = 0.015625.
        Assert.Equal(expected, Target.Alpha, 4);
    }

    [Fact]
    public void Vectors_and_colours_reach_their_end_and_complete_once()
    {
        int completed = 0;
        Target.ScaleTo(new Vector2(2, 2), 0.5, Ease.OutBack).OnComplete(() => completed++);
        Target.Colour = Colour.Black;
        Target.ColourTo(Colour.White, 0.5);

        _host.Advance(0.25);
        // Halfway between 0 and 255 is 127.5, which is rounded up to 128.
        Assert.Equal(new Colour(128, 128, 128), Target.Colour);
        _host.Advance(1);

        // OutBack overshoots on its way, so an exact match shows that the final value is set
        // precisely.
        Assert.Equal(new Vector2(2, 2), Target.Scale);
        Assert.Equal(Colour.White, Target.Colour);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_new_tween_on_the_same_property_replaces_the_old_one_which_aborts()
    {
        List<string> events = [];
        Target.MoveTo(new Vector2(100, 0), 1, Ease.Linear).OnAbort(() => events.Add("first aborted")).OnComplete(() => events.Add("first completed"));
        _host.Advance(0.5);

        Target.MoveTo(new Vector2(0, 0), 0.5, Ease.Linear).OnComplete(() => events.Add("second completed"));
        _host.Advance(0.25);
        // The second tween starts from where the first had got to, 50, and is halfway to 0 after
        // 0.25 s.
        Assert.Equal(25, Target.Position.X, 3);
        _host.Advance(1);

        Assert.Equal(["first aborted", "second completed"], events);
        Assert.Equal(Vector2.Zero, Target.Position);
    }

    [Fact]
    public void A_sequence_plays_steps_in_order_with_delays_calls_and_loops()
    {
        float value = 0;
        List<string> events = [];
        // One pass lasts 1 + 0.5 + 1 = 2.5 s, as the call takes no time, so two passes end at 5 s.
        Sequence sequence = Tween.Sequence()
            .Then(Tween.FloatTo(() => value, v => value = v, 1, 1, Ease.Linear))
            .Delay(0.5)
            .Call(() => events.Add("called"))
            .Then(Tween.FloatTo(() => value, v => value = v, 0, 1, Ease.Linear).From(1))
            .Loop(2);
        sequence.OnComplete(() => events.Add("completed"));
        Target.Tweens.Start(sequence);

        _host.Advance(0.5);
        Assert.Equal(0.5f, value, 3);
        // At 1.4 s the sequence is inside the delay, which lasts from 1 to 1.5 s: the value holds
        // at 1 and the call is still to come.
        _host.Advance(0.9);
        Assert.Equal(1f, value, 3);
        Assert.Empty(events);
        // At 1.75 s the call has run and the way back is a quarter done, so the value is 1 - 0.25.
        _host.Advance(0.35);
        Assert.Equal(["called"], events);
        Assert.Equal(0.75f, value, 3);
        // At 4.25 s the second pass is 1.75 s in, past its own call at 4 s, with the last 0.75 s
        // left to play.
        _host.Advance(2.5);
        Assert.Equal(["called", "called"], events);
        Assert.True(sequence.IsPlaying);
        _host.Advance(0.75);

        Assert.Equal(["called", "called", "completed"], events);
        Assert.Equal(0f, value, 3);
    }

    [Fact]
    public void Kill_stops_in_place_with_abort_or_jumps_to_the_end_with_complete()
    {
        List<string> events = [];
        Target.Alpha = 0;
        ValueTween<float> fade = Target.FadeTo(1, 1);
        fade.OnAbort(() => events.Add("fade aborted"));
        ValueTween<Vector2> grow = Target.ScaleTo(new Vector2(3, 3), 1);
        grow.OnComplete(() => events.Add("grow completed"));
        _host.Advance(0.5);

        // A plain Kill leaves alpha at the 0.5 it had reached and raises abort; with complete set,
        // the value jumps to its end and the completion callback runs.
        fade.Kill();
        grow.Kill(complete: true);
        _host.Advance(1);

        Assert.Equal(0.5f, Target.Alpha, 3);
        Assert.Equal(new Vector2(3, 3), Target.Scale);
        Assert.Equal(["fade aborted", "grow completed"], events);
    }

    [Fact]
    public void Own_time_scale_and_real_time_are_honoured()
    {
        float fast = 0;
        float real = 0;
        Target.Tweens.Start(Tween.FloatTo(() => fast, v => fast = v, 1, 1, Ease.Linear).SetTimeScale(2));
        Target.Tweens.Start(Tween.FloatTo(() => real, v => real = v, 1, 1, Ease.Linear).SetRealTime());
        _host.Advance(0.25);
        _host.Stage.Clock.TimeScale = 0;
        _host.Advance(0.25);

        // The fast tween covers 0.25 × 2 before the clock stops, while the real-time one gains
        // 0.25 in each half, paused or not.
        Assert.Equal(0.5f, fast, 3);
        Assert.Equal(0.5f, real, 3);
    }

    [Fact]
    public void Yoyo_loops_run_every_other_pass_backwards()
    {
        Target.Alpha = 0;
        Target.FadeTo(1, 1).SetLoops(2, LoopMode.Yoyo);

        _host.Advance(1.25);
        // At 1.25 s the second pass, which runs backwards, is a quarter done: 1 - 0.25. It ends at
        // the starting value, 0.
        Assert.Equal(0.75f, Target.Alpha, 3);
        _host.Advance(1);
        Assert.Equal(0f, Target.Alpha, 3);
    }

    [Fact]
    public void Tweens_end_with_their_node_and_pause_while_it_is_inactive()
    {
        Target.Alpha = 0;
        bool aborted = false;
        Target.FadeTo(1, 1, Ease.Linear).OnAbort(() => aborted = true);
        _host.Advance(0.5);
        Target.SetActive(false);
        _host.Advance(5);
        // Being inactive freezes a tween where it is, unlike a routine, which ends for good.
        Assert.Equal(0.5f, Target.Alpha, 3);

        Target.Destroy();
        // No frame runs after Destroy, so the abort callback must have been called within it.
        Assert.True(aborted);
    }

    [Fact]
    public void A_throwing_callback_drops_its_tween_and_the_others_go_on()
    {
        float other = 0;
        // Finishes after 0.1 s, well before the other tween, which then has to keep playing
        // through the frames after the exception.
        Target.FadeTo(0, 0.1).OnComplete(() => throw new InvalidOperationException("callback broke"));
        Target.Tweens.Start(Tween.FloatTo(() => other, v => other = v, 1, 0.5, Ease.Linear));

        _host.Advance(0.5);

        Assert.Equal(1f, other);
        Assert.Contains(_host.Stage.Log.Recent, e => e.Text.Contains("callback broke", StringComparison.Ordinal));
    }

    [Fact]
    public void A_punch_swings_out_and_ends_exactly_where_it_started()
    {
        Target.Scale = Vector2.One;
        float widest = 1;
        float lowest = 1;
        Target.PunchScale(new Vector2(0.5f, 0.5f), 2, vibrato: 3, elasticity: 0.5f);

        // Samples 2.4 s in steps of 0.1 s, past the two-second punch, so the last check sees the
        // scale at rest.
        for (int i = 0; i < 24; i++)
        {
            _host.Advance(0.1);
            widest = MathF.Max(widest, Target.Scale.X);
            lowest = MathF.Min(lowest, Target.Scale.X);
        }

        Assert.InRange(widest, 1.3f, 1.5f);
        // A lowest value under 1 shows that the scale swings back past its start and does not
        // merely grow and return.
        Assert.InRange(lowest, 0.8f, 0.99f);
        Assert.Equal(Vector2.One, Target.Scale);
    }

    [Fact]
    public void The_stage_tween_time_scale_speeds_or_freezes_every_tween()
    {
        Target.Alpha = 0;
        Target.FadeTo(1, 1, Ease.Linear);
        _host.Stage.TweenTimeScale = 2;
        _host.Advance(0.25);
        _host.Stage.TweenTimeScale = 0;
        _host.Advance(1);

        // A quarter second at double speed gives 0.5, and the following second at scale zero adds
        // nothing.
        Assert.Equal(0.5f, Target.Alpha, 3);
    }
}
