/*
 * Checks calls that a node schedules by name: when they fire, how they repeat, how they are
 * cancelled and which clock they follow. A host with frames of 100 ms is advanced by hand, so due
 * times fall on exact frames.
 */
using Ludo.Engine.Hosting;
using Ludo.Engine.Nodes;

namespace Ludo.Engine.Tests.Routines;

public sealed class DelayedCallTests
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { FrameStep = TimeSpan.FromMilliseconds(100) });

    [Fact]
    public void A_call_fires_once_at_its_time_and_cancel_by_name_leaves_others()
    {
        Node node = _host.Stage.SceneRoot.AddChild("Node");
        List<string> fired = [];
        node.Invoke("hide", 1, () => fired.Add("hide"));
        node.Invoke("show", 1, () => fired.Add("show"));

        node.CancelInvoke("hide");
        _host.Advance(0.9);
        Assert.Empty(fired);
        Assert.True(node.IsInvoking("show"));
        // The tenth frame brings the total to one second, and a call fires in the frame that
        // reaches its time; the three further seconds show that it does not repeat.
        _host.Advance(0.1);
        _host.Advance(3);

        Assert.Equal(["show"], fired);
        Assert.False(node.IsInvoking("show"));
    }

    [Fact]
    public void A_repeating_call_runs_every_interval_until_cancelled()
    {
        Node node = _host.Stage.SceneRoot.AddChild("Node");
        int ticks = 0;
        node.InvokeRepeating("tick", 0.5, 1, () => ticks++);

        // The first run comes after the 0.5 s delay and later ones a second apart: 0.5, 1.5 and
        // 2.5, which makes three.
        _host.Advance(2.5);
        Assert.Equal(3, ticks);

        node.CancelInvoke("tick");
        _host.Advance(3);
        Assert.Equal(3, ticks);
    }

    [Fact]
    public void Game_time_calls_wait_through_a_pause_and_real_time_calls_do_not()
    {
        Node node = _host.Stage.SceneRoot.AddChild("Node");
        List<string> fired = [];
        node.Invoke("game", 1, () => fired.Add("game"));
        node.Invoke("real", 1, () => fired.Add("real"), realTime: true);
        _host.Stage.Clock.TimeScale = 0;

        _host.Advance(2);

        Assert.Equal(["real"], fired);
    }

    [Fact]
    public void A_call_can_cancel_another_due_in_the_same_frame()
    {
        Node node = _host.Stage.SceneRoot.AddChild("Node");
        List<string> fired = [];
        node.Invoke("first", 1, () =>
        {
            fired.Add("first");
            // Both calls are due in this frame, so cancellation must also reach a call that is
            // already due but has not run yet.
            node.CancelInvoke("second");
        });
        node.Invoke("second", 1, () => fired.Add("second"));

        _host.Advance(1);

        Assert.Equal(["first"], fired);
    }
}
