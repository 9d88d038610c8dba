namespace Ludo.Data.King;

/// <summary>
/// The terms of King tables, from the "King" settings section of both servers. Amounts are rupees here
/// as the settings give them; the store works in paise.
/// </summary>
public sealed record KingRules
{
    public const string Section = "King";

    /// <summary>Smallest stake a table may be posted with.</summary>
    public decimal MinStake { get; init; } = 100m;

    /// <summary>Largest stake a table may be posted with.</summary>
    public decimal MaxStake { get; init; } = 10_000m;

    /// <summary>Share of the pot (both stakes) the house keeps from a settled table, in percent.</summary>
    public decimal HouseSharePercent { get; init; } = 10m;

    /// <summary>Open tables one player may have posted at a time.</summary>
    public int OpenTablesPerPlayer { get; init; } = 3;

    /// <summary>Tables one list shows: the player's own first, then the newest of the others.</summary>
    public int ListLimit { get; init; } = 100;

    /// <summary>Minutes after the first report within which the other side must report; then the table is disputed.</summary>
    public int ReportMinutes { get; init; } = 120;

    /// <summary>Hours after acceptance after which a table nobody reported on is refunded; longer than the report deadline.</summary>
    public int UnreportedRefundHours { get; init; } = 24;

    /// <summary>Throws when the settings contradict each other.</summary>
    public KingRules Validated()
    {
        if (MinStake <= 0 || MaxStake < MinStake || decimal.Round(MinStake, 2) != MinStake || decimal.Round(MaxStake, 2) != MaxStake)
        {
            throw new InvalidOperationException("King:MinStake and King:MaxStake are positive rupee amounts, the first not above the second.");
        }

        if (HouseSharePercent is < 0 or >= 100)
        {
            throw new InvalidOperationException("King:HouseSharePercent lies from 0 up to 100.");
        }

        if (ReportMinutes <= 0 || TimeSpan.FromHours(UnreportedRefundHours) <= TimeSpan.FromMinutes(ReportMinutes))
        {
            throw new InvalidOperationException("King:UnreportedRefundHours is longer than King:ReportMinutes, which is positive.");
        }

        if (OpenTablesPerPlayer <= 0 || ListLimit <= 0)
        {
            throw new InvalidOperationException("King:OpenTablesPerPlayer and King:ListLimit are positive.");
        }

        return this;
    }

    public TimeSpan ReportDeadline => TimeSpan.FromMinutes(ReportMinutes);

    public TimeSpan UnreportedDeadline => TimeSpan.FromHours(UnreportedRefundHours);

    /// <summary>What the winner of a table with <paramref name="stake"/> paise a side is paid: the pot less the house share, which is rounded up to the paisa.</summary>
    public long PrizeFor(long stake)
    {
        var pot = stake * 2;
        var house = (long)decimal.Ceiling(pot * HouseSharePercent / 100m);
        return pot - house;
    }
}
