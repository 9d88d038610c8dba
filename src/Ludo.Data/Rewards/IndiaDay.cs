namespace Ludo.Data.Rewards;

/// <summary>
/// Calendar days in India Standard Time (UTC + 5 h 30 min, no daylight saving), numbered from
/// 1970-01-01: the unit of every daily reward.
/// </summary>
public static class IndiaDay
{
    private const long DayMilliseconds = 86_400_000;
    private const long OffsetMilliseconds = 330 * 60_000;

    public static long Of(DateTimeOffset instant) =>
        (long)Math.Floor((instant.ToUnixTimeMilliseconds() + OffsetMilliseconds) / (double)DayMilliseconds);

    /// <summary>The instant the day begins.</summary>
    public static DateTimeOffset Start(long day) => DateTimeOffset.FromUnixTimeMilliseconds(day * DayMilliseconds - OffsetMilliseconds);

    /// <summary>Monday of the week that holds <paramref name="day"/> (1970-01-01 was a Thursday).</summary>
    public static long WeekStart(long day) => day - ((day + 3) % 7 + 7) % 7;
}
