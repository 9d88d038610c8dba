using System.Globalization;

using Ludo.Data;
using Ludo.Data.Ledger;
using Ludo.Data.Payments;

namespace Ludo.WebService.Payments;

/// <summary>
/// Which deposits may be made: at least the minimum, at most the per-deposit and per-day maximums
/// (India's calendar day), whole paise, and not while the player already holds too many unpaid orders. An amount that breaks a rule gets the message that says which,
/// and no order.
/// </summary>
public static class DepositRules
{
    private static readonly TimeSpan IndiaOffset = TimeSpan.FromMinutes(330);

    /// <summary>The amount in paise, or the refusal to show the player.</summary>
    public static async Task<(long? Paise, string Refusal)> CheckAsync(
        string amountText, long playerId, PaymentOptions rules, LudoData data, TimeProvider clock, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(rules);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(clock);
        var (paise, refusal) = CheckAmount(amountText, rules);
        if (paise is null)
        {
            return (null, refusal);
        }

        // The operator's mode, the player's state and own deposit limits; the order itself asks again as it is made.
        if (await data.Policy.DepositRefusalAsync(playerId, paise.Value, cancellationToken).ConfigureAwait(false) is { } closed)
        {
            return (null, closed);
        }

        if (await data.Payments.OpenCountAsync(playerId, cancellationToken).ConfigureAwait(false) >= rules.MaxOpenOrders)
        {
            return (null, "You have several payments still open. Please finish one, or try again in " + rules.OrderLifetimeMinutes + " minutes.");
        }

        var now = clock.GetUtcNow().ToOffset(IndiaOffset);
        var dayStart = new DateTimeOffset(now.Date, IndiaOffset);
        var paidToday = await data.Payments.PaidSinceAsync(playerId, dayStart, cancellationToken).ConfigureAwait(false);
        var left = Money.ToPaise(rules.MaxDepositPerDay) - paidToday;
        return paise > left
            ? (null, left <= 0
                ? "You have reached today's deposit limit of " + Money.Format(Money.ToPaise(rules.MaxDepositPerDay)) + ". Please try again tomorrow."
                : "You can add up to " + Money.Format(left) + " more today.")
            : (paise, "");
    }

    /// <summary>The rules that need no data: a number of rupees with at most two decimals, within the per-deposit limits.</summary>
    public static (long? Paise, string Refusal) CheckAmount(string amountText, PaymentOptions rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        var text = (amountText ?? "").Trim();
        if (text.Length == 0 || text.Length > 16
            || !decimal.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var rupees))
        {
            return (null, "Please enter the amount in rupees, for example 100.");
        }

        if (decimal.Round(rupees, 2) != rupees)
        {
            return (null, "Please enter an amount with at most two decimals.");
        }

        if (rupees < rules.MinDeposit)
        {
            return (null, "Please enter minimum ₹" + rules.MinDeposit.ToString("0.##", CultureInfo.InvariantCulture));
        }

        return rupees > rules.MaxDeposit
            ? (null, "The most you can add at once is " + Money.Format(Money.ToPaise(rules.MaxDeposit)) + ".")
            : (Money.ToPaise(rupees), "");
    }

    /// <summary>How a deposit of <paramref name="paise"/> is booked under the current GST settings.</summary>
    public static DepositSplit Split(long paise, PaymentOptions rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        return DepositSplit.Compute(paise, rules.GstPercent, rules.GstCashback);
    }
}
