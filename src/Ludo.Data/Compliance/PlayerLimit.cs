namespace Ludo.Data.Compliance;

/// <summary>
/// The limits a player sets on their own play. Amounts are paise, the session reminder minutes, cool-off and
/// self-exclusion instants (milliseconds since 1970) until which paid play is closed; <see cref="Permanent"/> never ends.
/// </summary>
public static class PlayerLimit
{
    public const string DailyDeposit = "deposit-day";
    public const string WeeklyDeposit = "deposit-week";
    public const string MonthlyDeposit = "deposit-month";
    public const string DailyLoss = "loss-day";
    public const string SessionReminder = "session-minutes";
    public const string CoolOffUntil = "cool-off-until";
    public const string ExcludedUntil = "excluded-until";

    /// <summary>A self-exclusion without end.</summary>
    public const long Permanent = long.MaxValue;

    /// <summary>How long a looser limit waits before it applies; a stricter one applies at once.</summary>
    public static readonly TimeSpan RaiseDelay = TimeSpan.FromHours(24);

    public static readonly TimeSpan MinCoolOff = TimeSpan.FromHours(24);
    public static readonly TimeSpan MaxCoolOff = TimeSpan.FromDays(30);
    public static readonly TimeSpan MinExclusion = TimeSpan.FromDays(182);

    public static IReadOnlyList<string> Amounts { get; } = [DailyDeposit, WeeklyDeposit, MonthlyDeposit, DailyLoss, SessionReminder];

    /// <summary>
    /// Whether <paramref name="proposed"/> is stricter than <paramref name="current"/> (null: none set): a lower amount, or a
    /// later end of a cool-off or self-exclusion. Removing an amount limit (0) loosens it.
    /// </summary>
    public static bool Tightens(string kind, long? current, long proposed) => kind is CoolOffUntil or ExcludedUntil
        ? proposed > (current ?? 0)
        : proposed > 0 && (current is null or 0 || proposed < current);
}
