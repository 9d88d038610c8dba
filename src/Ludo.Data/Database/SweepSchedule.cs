namespace Ludo.Data.Database;

/// <summary>
/// When this process next deletes a table's rows whose time has passed: at most once a period, by one caller. Such a
/// sweep only bounds the table's size; the statements that read the table already treat those rows as gone.
/// </summary>
internal sealed class SweepSchedule(TimeSpan every)
{
    private readonly long everyMilliseconds = (long)every.TotalMilliseconds;
    private long next;

    /// <summary>True, for one caller, when a sweep is due at <paramref name="now"/> (milliseconds since 1970).</summary>
    public bool IsDue(long now)
    {
        var due = Interlocked.Read(ref next);
        return now >= due && Interlocked.CompareExchange(ref next, now + everyMilliseconds, due) == due;
    }
}
