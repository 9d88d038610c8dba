/*
 * Checks what each kind of Wait holds a routine back for, and how routines end. Most tests start
 * the Once routine on the Owner node, advance a host with 100 ms frames, and look for its entries
 * in the journal: "before" is written as the routine starts, "after" once the wait is over. The
 * host and journal are fields, but xUnit creates the class anew for each test, so nothing carries
 * over.
 */
using Ludo.Engine.Hosting;
using Ludo.Engine.Nodes;
using Ludo.Engine.Routines;

namespace Ludo.Engine.Tests.Routines;

public sealed class WaitTests
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { FrameStep = TimeSpan.FromMilliseconds(100) });
    private readonly List<string> _journal = [];

    /// <summary>
    /// Found by name or created on first use, so repeated reads within a test give the same node as
    /// long as it stays on the stage.
    /// </summary>
    private Node Owner => _host.Stage.SceneRoot.Child("Owner") ?? _host.Stage.SceneRoot.AddChild("Owner");

    /// <summary>
    /// An iterator, so nothing in it runs until StartRoutine begins stepping through it.
    /// </summary>
    private IEnumerable<Wait> Once(Wait wait)
    {
        _journal.Add("before");
        yield return wait;
        _journal.Add("after");
    }

    [Fact]
    public void Game_seconds_pass_with_the_time_scale_and_stop_while_paused()
    {
        Owner.StartRoutine(Once(Wait.Seconds(1)));
        _host.Stage.Clock.TimeScale = 0;
        _host.Advance(5);
        Assert.DoesNotContain("after", _journal);

        _host.Stage.Clock.TimeScale = 2;
        // At double speed 0.4 s counts as 0.8 game seconds, still short of 1; another 0.1 s brings
        // it to exactly 1.
        _host.Advance(0.4);
        Assert.DoesNotContain("after", _journal);
        _host.Advance(0.1);
        Assert.Contains("after", _journal);
    }

    [Fact]
    public void Real_seconds_pass_while_game_time_is_paused()
    {
        _host.Stage.Clock.TimeScale = 0;
        // Time scale is already zero when the wait begins, so the real clock alone can end it.
        Owner.StartRoutine(Once(Wait.RealSeconds(1)));

        _host.Advance(0.9);
        Assert.DoesNotContain("after", _journal);
        _host.Advance(0.1);
        Assert.Contains("after", _journal);
    }

    [Fact]
    public void Next_frame_resumes_on_the_following_frame_only()
    {
        Owner.StartRoutine(Once(Wait.NextFrame));
        // Checked before any step: the routine's first part ran inside StartRoutine itself.
        Assert.Equal(["before"], _journal);

        _host.Step();

        Assert.Equal(["before", "after"], _journal);
    }

    [Fact]
    public void End_of_frame_resumes_after_every_update_of_the_same_frame()
    {
        Node late = _host.Stage.SceneRoot.AddChild("Late");
        late.AddBehaviour(new Probe("late", _journal));
        // The routine starts from within an update, so its wait begins in the middle of a frame.
        Owner.AddBehaviour(new Probe("owner", _journal) { OnUpdate = () => StartOnce(Wait.EndOfFrame) });
        _host.Step();

        int update = _journal.IndexOf("late.update");
        // There was a single step, so finding "after" at all means the routine resumed in the
        // frame that started it. The journal serves as the failure message.
        Assert.True(update >= 0 && _journal.IndexOf("after") > update, string.Join(",", _journal));
    }

    [Fact]
    public void Until_checks_its_condition_each_frame_after_the_yield()
    {
        bool ready = true;
        Owner.StartRoutine(Once(Wait.Until(() => ready)));
        // The condition is true from the start, yet the routine does not pass straight through: it
        // is first checked in a later frame.
        Assert.DoesNotContain("after", _journal);

        ready = false;
        _host.Step(3);
        Assert.DoesNotContain("after", _journal);
        ready = true;
        _host.Step();
        Assert.Contains("after", _journal);
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_before_the_outer_one_resumes()
    {
        Owner.StartRoutine(Outer());
        _host.Advance(0.5);
        Assert.Equal(["outer", "inner"], _journal);

        // Brings the total to 1.1 s, past the inner one-second wait, after which the outer routine
        // resumes too.
        _host.Advance(0.6);
        Assert.Equal(["outer", "inner", "inner done", "outer done"], _journal);

        IEnumerable<Wait> Outer()
        {
            _journal.Add("outer");
            yield return Wait.For(Inner());
            _journal.Add("outer done");
        }

        IEnumerable<Wait> Inner()
        {
            _journal.Add("inner");
            yield return Wait.Seconds(1);
            _journal.Add("inner done");
        }
    }

    [Fact]
    public void A_task_wait_resumes_once_the_task_completed()
    {
        TaskCompletionSource done = new();
        Owner.StartRoutine(Once(Wait.ForTask(done.Task)));
        _host.Step(2);
        Assert.DoesNotContain("after", _journal);

        // Completing the task does not run the routine on the spot; the next frame notices it and
        // resumes.
        done.SetResult();
        _host.Step();
        Assert.Contains("after", _journal);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop")]
    public void A_routine_ends_with_its_node_or_when_stopped(string how)
    {
        Routine routine = Owner.StartRoutine(Once(Wait.Seconds(1)));
        bool finished = false;
        routine.Finished += () => finished = true;

        switch (how)
        {
            case "deactivate":
                Owner.SetActive(false);
                // Switching the node back on must not revive the routine, which ended when the
                // node went inactive.
                Owner.SetActive(true);
                break;
            case "destroy":
                Owner.Destroy();
                break;
            default:
                routine.Stop();
                break;
        }

        // Twice the length of the wait, so a routine that had survived would have written "after"
        // by now.
        _host.Advance(2);
        Assert.False(routine.IsRunning);
        // Finished is raised for a routine that was cut short as well, so it does not prove that
        // the body ran to its end.
        Assert.True(finished);
        Assert.DoesNotContain("after", _journal);
    }

    [Theory]
    [InlineData("first step")]
    [InlineData("later step")]
    public void A_routine_that_hides_its_own_node_ends_quietly(string when)
    {
        // With atOnce the node is hidden while StartRoutine is still on the call stack; otherwise
        // it happens during a frame.
        IEnumerable<Wait> HideOwn(Node node, bool atOnce)
        {
            if (!atOnce)
            {
                yield return Wait.NextFrame;
            }

            node.SetActive(false);
            _journal.Add("hidden");
            // Hiding the node does not interrupt the code up to this yield, but the nested routine
            // must not begin: it would write "before", and the journal is expected to hold
            // "hidden" alone.
            yield return Wait.For(Once(Wait.NextFrame));
            _journal.Add("resumed");
        }

        Node owner = Owner;
        Routine routine = owner.StartRoutine(HideOwn(owner, when == "first step"));
        _host.Step(3);

        Assert.Equal(["hidden"], _journal);
        Assert.False(routine.IsRunning);
        Assert.DoesNotContain(_host.Stage.Log.Recent, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Routines_cannot_start_on_a_node_that_is_not_live()
    {
        Node detached = new("Detached");

        // The exception comes from StartRoutine itself, at the call, and not from a later frame.
        Assert.Throws<InvalidOperationException>(() => detached.StartRoutine(Once(Wait.NextFrame)));
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ended()
    {
        Routine routine = Owner.StartRoutine(Failing());
        _host.Step();

        Assert.False(routine.IsRunning);
        Assert.Contains(_host.Stage.Log.Recent, e => e.Text.Contains("broken routine", StringComparison.Ordinal));

        static IEnumerable<Wait> Failing()
        {
            // Yields first, so that the exception is thrown during a step and not inside
            // StartRoutine.
            yield return Wait.NextFrame;
            throw new InvalidOperationException("broken routine");
        }
    }

    [Fact]
    public void A_throwing_wait_condition_ends_only_its_routine()
    {
        Routine broken = Owner.StartRoutine(Once(Wait.Until(() => throw new InvalidOperationException("bad condition"))));
        Routine healthy = Owner.StartRoutine(Once(Wait.NextFrame));

        _host.Step();

        Assert.False(broken.IsRunning);
        // Both have stopped, but for different reasons: the healthy one ran to its end, which the
        // single "after" below confirms.
        Assert.False(healthy.IsRunning);
        Assert.Equal(2, _journal.Count(e => e == "before"));
        Assert.Single(_journal, "after");
    }

    private void StartOnce(Wait wait)
    {
        // Update calls this each frame. Once writes "before" as soon as it starts, so that entry
        // serves as the mark that a routine was already started.
        if (!_journal.Contains("before"))
        {
            Owner.StartRoutine(Once(wait));
        }
    }
}
