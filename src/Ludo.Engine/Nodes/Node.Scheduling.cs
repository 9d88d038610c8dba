using Ludo.Engine.Routines;
using Ludo.Engine.Time;

namespace Ludo.Engine.Nodes;

public sealed partial class Node
{
    /// <summary>
    /// Starts a routine owned by this node. It runs at once up to its first yield, then resumes in this
    /// node's frame pass. The node must be live; the routine ends when the node stops being live.
    /// </summary>
    public Routine StartRoutine(IEnumerable<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsLive)
        {
            throw new InvalidOperationException($"Cannot start a routine on '{Path}': the node is not live.");
        }

        return Scheduler.Start(routine, Stage!);
    }

    /// <summary>Stops every routine this node owns.</summary>
    public void StopAllRoutines()
    {
        _scheduler?.StopRoutines();
    }

    /// <summary>
    /// Calls <paramref name="action"/> once after <paramref name="seconds"/> of game time (or real time).
    /// Calls wait while the node is inactive and end when it is destroyed.
    /// </summary>
    public void Invoke(string name, double seconds, Action action, bool realTime = false)
    {
        AddCall(name, seconds, 0, action, realTime);
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> and then every <paramref name="interval"/> seconds until cancelled.</summary>
    public void InvokeRepeating(string name, double seconds, double interval, Action action, bool realTime = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(interval);
        AddCall(name, seconds, FrameClock.ToTicks(interval), action, realTime);
    }

    /// <summary>Cancels every pending call named <paramref name="name"/>.</summary>
    public void CancelInvoke(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        _scheduler?.Cancel(name);
    }

    /// <summary>Cancels every pending call on this node.</summary>
    public void CancelAllInvokes()
    {
        _scheduler?.Cancel(null);
    }

    public bool IsInvoking(string name)
    {
        return _scheduler?.IsPending(name) ?? false;
    }

    private void AddCall(string name, double seconds, long intervalTicks, Action action, bool realTime)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(action);
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        FrameClock clock = (Stage ?? throw new InvalidOperationException($"Cannot schedule '{name}' on '{Path}': the node is not on a stage.")).Clock;
        long now = realTime ? clock.RealTicks : clock.GameTicks;
        Scheduler.AddCall(new DelayedCall(name, now + FrameClock.ToTicks(Math.Max(0, seconds)), intervalTicks, realTime, action));
    }
}
