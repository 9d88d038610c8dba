namespace Ludo.Engine.Time;

/// <summary>
/// The one clock of a host, advanced once per frame. Game time is scaled by <see cref="TimeScale"/>
/// (0 pauses it); real time always follows the host's clock source. Times are kept in integer ticks
/// so that many small steps add up exactly.
/// </summary>
public sealed class FrameClock
{
    /// <summary>Ticks per second (100 ns ticks, as <see cref="TimeSpan"/>).</summary>
    public const long TicksPerSecond = TimeSpan.TicksPerSecond;

    private double _timeScale = 1.0;

    /// <summary>Number of the current frame; 0 before the first frame runs.</summary>
    public long Frame { get; private set; }

    /// <summary>Scaled game time since the host started, in ticks.</summary>
    public long GameTicks { get; private set; }

    /// <summary>Unscaled real time since the host started, in ticks.</summary>
    public long RealTicks { get; private set; }

    /// <summary>Scaled game time of this frame's step, in ticks.</summary>
    public long DeltaTicks { get; private set; }

    /// <summary>Real time of this frame's step, in ticks.</summary>
    public long RealDeltaTicks { get; private set; }

    /// <summary>Scaled game time in seconds.</summary>
    public double Time => (double)GameTicks / TicksPerSecond;

    /// <summary>Real time in seconds.</summary>
    public double RealTime => (double)RealTicks / TicksPerSecond;

    /// <summary>Game seconds of this frame.</summary>
    public float DeltaTime => (float)DeltaTicks / TicksPerSecond;

    /// <summary>Real seconds of this frame.</summary>
    public float RealDeltaTime => (float)RealDeltaTicks / TicksPerSecond;

    /// <summary>Multiplier from real to game time; 0 pauses game time, real time keeps running.</summary>
    public double TimeScale
    {
        get => _timeScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _timeScale = value;
        }
    }

    /// <summary>Starts the next frame, <paramref name="realDeltaTicks"/> of real time after the last one.</summary>
    public void BeginFrame(long realDeltaTicks)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(realDeltaTicks);
        Frame++;
        RealDeltaTicks = realDeltaTicks;
        DeltaTicks = (long)Math.Round(realDeltaTicks * _timeScale);
        RealTicks += RealDeltaTicks;
        GameTicks += DeltaTicks;
    }

    /// <summary>Converts seconds to clock ticks, rounding to the nearest tick.</summary>
    public static long ToTicks(double seconds)
    {
        return (long)Math.Round(seconds * TicksPerSecond);
    }
}
