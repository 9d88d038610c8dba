using Ludo.Engine.Time;

namespace Ludo.Engine.Routines;

/// <summary>
/// What a routine waits for after a <c>yield return</c>. A wait is a description: the routine that
/// yields it arms it against the clock at that moment, so one wait value may be yielded many times.
/// </summary>
public sealed class Wait
{
    private Wait(WaitKind kind)
    {
        Kind = kind;
    }

    internal WaitKind Kind { get; }

    internal long Ticks { get; private init; }

    internal Func<bool>? Condition { get; private init; }

    internal IEnumerable<Wait>? Nested { get; private init; }

    internal Routine? Other { get; private init; }

    internal Task? Task { get; private init; }

    /// <summary>Resume on the next frame, in the owner's scheduled-calls step.</summary>
    public static Wait NextFrame { get; } = new(WaitKind.NextFrame);

    /// <summary>Resume at the end of this frame, after every node has updated.</summary>
    public static Wait EndOfFrame { get; } = new(WaitKind.EndOfFrame);

    /// <summary>Resume once this many seconds of game time (scaled, stops while paused) have passed.</summary>
    public static Wait Seconds(double seconds)
    {
        return new Wait(WaitKind.GameTime) { Ticks = FrameClock.ToTicks(Math.Max(0, seconds)) };
    }

    /// <summary>Resume once this many seconds of real time have passed, whatever the time scale.</summary>
    public static Wait RealSeconds(double seconds)
    {
        return new Wait(WaitKind.RealTime) { Ticks = FrameClock.ToTicks(Math.Max(0, seconds)) };
    }

    /// <summary>Resume on the first frame (after this one) on which <paramref name="condition"/> is true.</summary>
    public static Wait Until(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new Wait(WaitKind.Condition) { Condition = condition };
    }

    /// <summary>Runs <paramref name="routine"/> on the same node and resumes when it has finished.</summary>
    public static Wait For(IEnumerable<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return new Wait(WaitKind.Nested) { Nested = routine };
    }

    /// <summary>Resumes when an already running routine has finished or was stopped.</summary>
    public static Wait For(Routine routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return new Wait(WaitKind.Other) { Other = routine };
    }

    /// <summary>Resumes on the first frame after <paramref name="task"/> completed (in any way).</summary>
    public static Wait ForTask(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        return new Wait(WaitKind.Task) { Task = task };
    }
}

internal enum WaitKind
{
    NextFrame,
    EndOfFrame,
    GameTime,
    RealTime,
    Condition,
    Nested,
    Other,
    Task,
}
