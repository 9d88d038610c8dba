using Ludo.Data;
using Ludo.Data.Database;
using Ludo.Data.Ledger;
using Ludo.Data.Payments;
using Ludo.Data.Rewards;

using Microsoft.Extensions.Options;

namespace Ludo.WebService.Rewards;

/// <summary>
/// What a paid deposit releases: the oldest cashback won before it, and the referrer's share when
/// deposits are what referrals earn on. Both are idempotent by the order, so a report repeated changes nothing.
/// </summary>
public sealed class DepositRewards(LudoData data, IOptionsMonitor<RewardOptions> options)
{
    /// <summary>Pays what the deposit releases inside <paramref name="session"/>, the transaction that credits the deposit.</summary>
    public async Task OnPaidAsync(DbSession session, PaymentOrder order)
    {
        ArgumentNullException.ThrowIfNull(order);
        if (order.State != PaymentState.Paid)
        {
            return;
        }

        await data.Rewards.Cashbacks.ReleaseAsync(session, order).ConfigureAwait(false);
        var rules = options.CurrentValue;
        if (string.Equals(rules.ReferralOn, "deposit", StringComparison.OrdinalIgnoreCase))
        {
            await data.Rewards.Referrals.EarnAsync(session, order.PlayerId, "deposit:" + order.OrderId, order.Split.Deposit, Terms(rules), "Deposit by a friend")
                .ConfigureAwait(false);
        }
    }

    public static ReferralTerms Terms(RewardOptions rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        return new((long)(rules.ReferralSharePercent * 100), rules.ReferralQualifyingEvents,
            rules.ReferralPaysBonus ? LedgerAccountKind.Bonus : LedgerAccountKind.Referral);
    }
}
