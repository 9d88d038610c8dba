namespace Ludo.Protocol.Web;

/// <summary>
/// The limits a player set on their own play, as the "Play responsibly" screen shows them: rupee amounts (0 for none),
/// the session reminder in minutes, the ends of a cool-off and a self-exclusion (milliseconds since 1970, 0 for none,
/// <see cref="long.MaxValue"/> for a permanent exclusion), and for each a looser value still waiting for its day.
/// </summary>
public class PlayLimits
{
    public decimal dailyDeposit { get; set; }

    public decimal weeklyDeposit { get; set; }

    public decimal monthlyDeposit { get; set; }

    public decimal dailyLoss { get; set; }

    public int sessionMinutes { get; set; }

    public long coolOffUntil { get; set; }

    public long excludedUntil { get; set; }

    /// <summary>Why paid tables are closed to the player now (their place, a break, a limit reached), or null.</summary>
    public string? paidPlayRefusal { get; set; }

    /// <summary>Looser limits asked for, by limit name, with when each applies (milliseconds since 1970).</summary>
    public Dictionary<string, long> pendingFrom { get; set; } = [];
}
