namespace Ludo.Engine.Routines;

/// <summary>A named call waiting for its due time on a node; repeating calls are rescheduled after they run.</summary>
internal sealed class DelayedCall(string name, long dueTicks, long intervalTicks, bool realTime, Action action)
{
    public string Name { get; } = name;

    public long DueTicks { get; set; } = dueTicks;

    public long IntervalTicks { get; } = intervalTicks;

    public bool RealTime { get; } = realTime;

    public Action Action { get; } = action;

    public bool Cancelled { get; set; }
}
