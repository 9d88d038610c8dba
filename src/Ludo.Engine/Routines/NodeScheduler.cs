/*
 * Keeps a node's routines and delayed calls in two lists that RunScheduled walks as array
 * snapshots, because the actions and iterators it runs may add, cancel or stop entries. Ended
 * entries are flagged first and swept from the lists after each loop. Tweens are only held and
 * killed here, not advanced.
 */
using Ludo.Engine.Nodes;
using Ludo.Engine.Time;
using Ludo.Engine.Tweens;

namespace Ludo.Engine.Routines;

/// <summary>The routines, delayed calls and tweens owned by one node, stepped in that node's frame pass.</summary>
internal sealed class NodeScheduler(Node owner)
{
    private readonly List<Routine> _routines = [];
    private readonly List<DelayedCall> _calls = [];

    public TweenSet Tweens { get; } = new(owner);

    /// <summary>
    /// Runs the routine to its first yield before returning, so it may already have ended; a
    /// finished one stays listed until the next sweep.
    /// </summary>
    public Routine Start(IEnumerable<Wait> steps, Stage stage)
    {
        Routine routine = new(owner, steps.GetEnumerator());
        _routines.Add(routine);
        routine.Resume(stage);
        return routine;
    }

    public void AddCall(DelayedCall call)
    {
        _calls.Add(call);
    }

    public void Cancel(string? name)
    {
        foreach (DelayedCall call in _calls)
        {
            if (name is null || call.Name == name)
            {
                // The flag reaches calls already in RunScheduled's snapshot, which removal from
                // the list alone would not stop.
                call.Cancelled = true;
            }
        }

        _calls.RemoveAll(static c => c.Cancelled);
    }

    public bool IsPending(string name)
    {
        return _calls.Exists(c => !c.Cancelled && c.Name == name);
    }

    /// <summary>Runs due delayed calls, then resumes routines whose waits are over.</summary>
    public void RunScheduled(Stage stage)
    {
        FrameClock clock = stage.Clock;
        if (_calls.Count > 0)
        {
            foreach (DelayedCall call in _calls.ToArray())
            {
                long now = call.RealTime ? clock.RealTicks : clock.GameTicks;
                if (call.Cancelled || now < call.DueTicks)
                {
                    continue;
                }

                if (call.IntervalTicks > 0)
                {
                    // Rescheduling before the action keeps a repeat alive if it throws. Missed
                    // repeats collapse into one: due 100, interval 50, now 400 gives max(150, 401)
                    // = 401.
                    call.DueTicks = Math.Max(call.DueTicks + call.IntervalTicks, now + 1);
                }
                else
                {
                    // Marked before the action runs, so IsPending is already false inside it and a
                    // throw cannot make it run again.
                    call.Cancelled = true;
                }

                try
                {
                    call.Action();
                }
                catch (Exception error)
                {
                    stage.Log.Error($"Delayed call '{call.Name}' on '{owner.Path}' failed: {error}");
                }
            }

            _calls.RemoveAll(static c => c.Cancelled);
        }

        if (_routines.Count > 0)
        {
            foreach (Routine routine in _routines.ToArray())
            {
                bool ready;
                try
                {
                    ready = routine.IsReady(clock);
                }
                catch (Exception error)
                {
                    stage.Log.Error($"Wait condition of a routine on '{owner.Path}' failed: {error}");
                    // Stopping here keeps a throwing condition from being evaluated and logged
                    // again every frame.
                    routine.Stop();
                    continue;
                }

                if (ready)
                {
                    routine.Resume(stage);
                }
            }

            _routines.RemoveAll(static r => !r.IsRunning);
        }
    }

    public void StopRoutines()
    {
        // Stop raises Finished, whose handlers may change the list, hence the copy.
        foreach (Routine routine in _routines.ToArray())
        {
            routine.Stop();
        }

        _routines.Clear();
    }

    public void Clear()
    {
        StopRoutines();
        Cancel(null);
        Tweens.KillAll();
    }
}
