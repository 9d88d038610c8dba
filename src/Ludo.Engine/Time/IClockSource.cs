namespace Ludo.Engine.Time;

/// <summary>Where a host reads how much real time passed since the previous frame.</summary>
public interface IClockSource
{
    /// <summary>Real ticks elapsed since the last call (the first call measures from creation).</summary>
    long TakeElapsedTicks();
}
