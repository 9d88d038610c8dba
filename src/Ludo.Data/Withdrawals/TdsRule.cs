namespace Ludo.Data.Withdrawals;

/// <summary>
/// Tax deducted at source on online-game winnings: 30 % of the net winnings, computed at each withdrawal
/// and on the closing balance at the end of the financial year. Net winnings of a year = withdrawals so
/// far (the current one included) − deposits − the opening balance − net winnings already taxed.
/// </summary>
public static class TdsRule
{
    public const int RatePercent = 30;

    /// <summary>The tax on <paramref name="netWinnings"/> paise, rounded to the paisa (half away from zero); none when not positive.</summary>
    public static long TaxOn(long netWinnings) =>
        netWinnings <= 0 ? 0 : (long)Math.Round(netWinnings * RatePercent / 100m, MidpointRounding.AwayFromZero);
}

/// <summary>The transaction charge on a withdrawal, by the amount requested.</summary>
public static class WithdrawalCharge
{
    public static long For(long amount) => amount switch
    {
        <= 1_000_00 => 5_00,
        <= 10_000_00 => 10_00,
        <= 20_000_00 => 20_00,
        _ => 0,
    };
}

/// <summary>
/// One player's figures for one financial year, in paise. <see cref="NetProfit"/> is the running net
/// winnings before the next withdrawal: a withdrawal of a is taxed on a + NetProfit.
/// </summary>
public sealed record TaxYearFigures(int Year, long Withdrawn, long Deposited, long OpeningBalance, long Taxed)
{
    public long NetProfit => Withdrawn - Deposited - OpeningBalance - Taxed;

    /// <summary>The net winnings a withdrawal of <paramref name="amount"/> is taxed on (zero when there are none).</summary>
    public long NetWinningsOn(long amount) => Math.Max(0, amount + NetProfit);
}
