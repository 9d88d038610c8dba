using System.Diagnostics;

namespace Ludo.Engine.Time;

/// <summary>The real clock for windowed hosts, read from the high-resolution timer.</summary>
public sealed class StopwatchClockSource : IClockSource
{
    private long _last = Stopwatch.GetTimestamp();

    /// <summary>The longest step handed to the frame; a stall (debugger, suspended laptop) is clipped to it.</summary>
    public TimeSpan MaxStep { get; init; } = TimeSpan.FromMilliseconds(250);

    public long TakeElapsedTicks()
    {
        long now = Stopwatch.GetTimestamp();
        TimeSpan elapsed = Stopwatch.GetElapsedTime(_last, now);
        _last = now;
        return Math.Min(elapsed.Ticks, MaxStep.Ticks);
    }
}
