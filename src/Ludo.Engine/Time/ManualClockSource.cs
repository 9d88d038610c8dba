namespace Ludo.Engine.Time;

/// <summary>A clock source that only moves when told to; tests and the headless host use it.</summary>
public sealed class ManualClockSource : IClockSource
{
    private long _pending;

    /// <summary>Adds time to be handed to the next frame.</summary>
    public void Advance(TimeSpan step)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(step, TimeSpan.Zero);
        _pending += step.Ticks;
    }

    public long TakeElapsedTicks()
    {
        long ticks = _pending;
        _pending = 0;
        return ticks;
    }
}
