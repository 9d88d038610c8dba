using System.Globalization;

namespace Ludo.Client.Cashier.Withdrawals;

/// <summary>
/// What a withdrawal of an amount costs, worked out as the service works it out, in rupees to the paisa:
/// the transaction charge by the amount, and the tax on the net winnings the withdrawal brings (the
/// amount plus the running net profit of the year, when positive) rounded half away from zero.
/// </summary>
public sealed record WithdrawalPreview(decimal Amount, decimal Charge, decimal Tds)
{
    /// <summary>What reaches the player's account.</summary>
    public decimal Receive => Amount - Charge - Tds;

    /// <summary>The preview of <paramref name="amount"/> with the year's <paramref name="netProfit"/> and <paramref name="tdsRate"/> percent.</summary>
    public static WithdrawalPreview Of(decimal amount, decimal netProfit, decimal tdsRate)
    {
        decimal winnings = amount + netProfit;
        decimal tds = winnings > 0 ? Math.Round(winnings * tdsRate / 100m, 2, MidpointRounding.AwayFromZero) : 0m;
        return new WithdrawalPreview(amount, ChargeFor(amount), tds);
    }

    /// <summary>The transaction charge on <paramref name="amount"/>.</summary>
    public static decimal ChargeFor(decimal amount) => amount switch
    {
        <= 1_000m => 5m,
        <= 10_000m => 10m,
        <= 20_000m => 20m,
        _ => 0m,
    };

    /// <summary>At most two decimals, rounded half away from zero, no trailing zeros; zero is empty.</summary>
    public static string Brief(decimal value)
    {
        decimal rounded = Math.Round(value, 2, MidpointRounding.AwayFromZero);
        return rounded == 0 ? string.Empty : rounded.ToString("0.##", CultureInfo.InvariantCulture);
    }
}
