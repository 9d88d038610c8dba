/*
 * Checks that the engine-backed scheduler counts delays in game time and hands posted work to the
 * thread that steps the host.
 */
using Ludo.Client.Net.Web;
using Ludo.Engine.Hosting;

namespace Ludo.Client.Tests.Net.Web;

public sealed class EngineWebSchedulerTests
{
    [Fact]
    public void A_delay_waits_in_game_time_and_not_while_time_is_stopped()
    {
        var host = new HeadlessHost();
        var owner = host.Stage.PersistentRoot.AddChild("ServerManager");
        var scheduler = new EngineWebScheduler(owner, host.Stage.MainThread);
        var called = 0;

        // With time stopped, these 5 seconds add nothing to the 0.7 second wait. Afterwards 0.6 is
        // too short, and 0.6 plus 0.2 passes it.
        host.Clock.TimeScale = 0;
        scheduler.After(0.7, () => called++);
        host.Advance(5);
        Assert.Equal(0, called);

        host.Clock.TimeScale = 1;
        host.Advance(0.6);
        Assert.Equal(0, called);
        host.Advance(0.2);
        Assert.Equal(1, called);
    }

    [Fact]
    public async Task Work_posted_from_another_thread_runs_in_the_next_frame()
    {
        var host = new HeadlessHost();
        var scheduler = new EngineWebScheduler(host.Stage.PersistentRoot, host.Stage.MainThread);
        var ranOn = -1;

        await Task.Run(() => scheduler.Post(() => ranOn = Environment.CurrentManagedThreadId));
        Assert.Equal(-1, ranOn);
        host.Step();

        // No await separates Step from this line, so both run on the same thread.
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }
}
