/*
 * Checks the queue that carries work from other threads onto the thread that steps the frame.
 * Posted actions wait until the next Step, which runs them on its caller's thread; actions posted
 * during that drain wait one frame longer.
 */
using Ludo.Engine.Hosting;

namespace Ludo.Engine.Tests.Routines;

public sealed class MainThreadDispatcherTests
{
    [Fact]
    public async Task Work_posted_from_other_threads_runs_in_the_next_frame_on_the_frame_thread()
    {
        HeadlessHost host = new();
        // A plain list without a lock is enough, because the posted actions run one after another
        // on the frame thread.
        List<int> ranOn = [];

        await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => host.Stage.MainThread.Post(() => ranOn.Add(Environment.CurrentManagedThreadId)))));
        Assert.Empty(ranOn);

        // Read after the await, since the test may continue on a different thread from the one it
        // began on.
        int frameThread = Environment.CurrentManagedThreadId;
        host.Step();

        Assert.Equal(8, ranOn.Count);
        Assert.All(ranOn, id => Assert.Equal(frameThread, id));
    }

    [Fact]
    public void Post_once_coalesces_a_burst_and_opens_again_after_it_ran()
    {
        HeadlessHost host = new();
        object key = new();
        int refreshes = 0;

        for (int i = 0; i < 5; i++)
        {
            host.Stage.MainThread.PostOnce(key, () => refreshes++);
        }

        host.Step();
        // The first step ran the pending action and freed the key, so this post is accepted: one
        // run for the burst plus this one makes two.
        host.Stage.MainThread.PostOnce(key, () => refreshes++);
        host.Step();

        Assert.Equal(2, refreshes);
    }

    [Fact]
    public void Work_posted_while_draining_waits_for_the_next_frame_and_failures_are_logged()
    {
        HeadlessHost host = new();
        List<string> ran = [];
        host.Stage.MainThread.Post(() =>
        {
            ran.Add("first");
            host.Stage.MainThread.Post(() => ran.Add("second"));
            // Thrown after the nested post, to show that a failure does not lose work already
            // queued.
            throw new InvalidOperationException("handler failed");
        });

        host.Step();
        Assert.Equal(["first"], ran);
        host.Step();

        Assert.Equal(["first", "second"], ran);
        Assert.Contains(host.Stage.Log.Recent, e => e.Text.Contains("handler failed", StringComparison.Ordinal));
    }
}
