/*
 * Drives a small form on a headless host through ScriptDriver, whose second argument is the
 * function it awaits to get from one frame to the next. One test passes a FrameGate, so the script
 * moves only when the test pulses it. The others use Stepping, where each wait itself steps the
 * host and is counted. The constructor loads the form afresh for each test, and _clicks records
 * the taps that arrive.
 */
using System.Numerics;

using Ludo.Client.Scripted;
using Ludo.Engine.Hosting;
using Ludo.Engine.UI;

namespace Ludo.Client.Tests.Scripted;

/// <summary>The scripted steps' driver: taps and typing through named controls, waits between frames, and its failures.</summary>
public sealed class ScriptDriverTests
{
    private readonly HeadlessHost _host = new();
    private int _clicks;

    public ScriptDriverTests()
    {
        _host.Stage.Scenes.Register("Form", root =>
        {
            root.AddChild("MobileNoInput").Place(new Vector2(0.5f, 0.3f), new Vector2(300, 80)).AddBehaviour<InputField>();
            root.AddChild("GetOtpButton").Place(new Vector2(0.5f, 0.6f), new Vector2(300, 80)).AddBehaviour<Button>().Clicked += () => _clicks++;
            // Present in the scene but inactive, so a tap on it fails for a different reason than
            // a tap on a missing name.
            root.AddChild("Hidden").Place(new Vector2(0.5f, 0.9f), new Vector2(300, 80)).SetActive(false);
        });
        _host.LoadScene("Form");
    }

    [Fact]
    public void Through_a_frame_gate_the_script_moves_only_when_the_loop_pulses_and_its_taps_reach_the_controls()
    {
        var gate = new FrameGate();
        var driver = new ScriptDriver(_host.Stage, gate.NextAsync);
        var field = _host.Find<InputField>("MobileNoInput");

        // The call runs the script up to its first unfinished wait and returns, leaving the task
        // pending.
        var script = Script();
        // Frames alone must not move the script: after five of them without a pulse the field is
        // still empty.
        _host.Step(5);
        Assert.Equal("", field.Text);
        Assert.False(script.IsCompleted);

        // The limit of 20 frames turns a stuck script into a failed assertion rather than an
        // endless loop.
        for (int frame = 0; frame < 20 && !script.IsCompleted; frame++)
        {
            gate.Pulse();
            _host.Step();
        }

        // The script's own exception serves as the message, so a failed step is reported with its
        // cause.
        Assert.True(script.IsCompletedSuccessfully, script.Exception?.ToString());
        Assert.Equal("9876543210", field.Text);
        Assert.Equal(1, _clicks);

        async Task Script()
        {
            await driver.TypeIntoAsync("MobileNoInput", "9876543210");
            await driver.ClickAsync("GetOtpButton");
            await driver.UntilAsync(() => _clicks > 0, "the tap");
        }
    }

    [Fact]
    public async Task A_wait_that_runs_out_names_what_never_came_and_the_recent_log()
    {
        var driver = Stepping(out _);
        // Logged before the wait, so that it is among the recent entries when the timeout message
        // is built.
        _host.Stage.Log.Error("payment page refused");

        // With no time allowed and a condition that stays false, the wait runs out without any
        // real delay.
        var failure = await Assert.ThrowsAsync<TimeoutException>(() => driver.UntilAsync(() => false, "the payment link", TimeSpan.Zero));

        Assert.Contains("the payment link", failure.Message, StringComparison.Ordinal);
        Assert.Contains("payment page refused", failure.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Hidden", "not live")]
    [InlineData("NoSuchButton", "No node 'NoSuchButton'")]
    public async Task A_tap_on_a_control_that_cannot_be_tapped_is_refused_with_its_name(string name, string reason)
    {
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => Stepping(out _).ClickAsync(name));

        Assert.Contains(reason, failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Settling_waits_for_game_time_not_for_a_number_of_frames()
    {
        // The count is read after settling; one frame either side of 30 is accepted for rounding
        // in the summed time.
        var driver = Stepping(out var frames);

        await driver.SettleAsync(0.5);

        // Half a second at 60 frames a second.
        Assert.InRange(frames(), 29, 31);
    }

    /// <summary>
    /// Every frame the driver asks for is stepped at once and returned as a completed task, so
    /// tests using this need no outside loop. The out function reads the live counter, so call it
    /// after the driver has run.
    /// </summary>
    private ScriptDriver Stepping(out Func<int> frames)
    {
        int stepped = 0;
        frames = () => stepped;
        return new ScriptDriver(_host.Stage, () =>
        {
            stepped++;
            _host.Step();
            return Task.CompletedTask;
        });
    }
}
