using Ludo.Data;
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
    public async Task OnPaidAsync(PaymentOrder order, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(order);
        if (order.State != PaymentState.Paid)
        {
            return;
        }

        await data.Rewards.Cashbacks.ReleaseAsync(order, cancellationToken).ConfigureAwait(false);
        var rules = options.CurrentValue;
        if (string.Equals(rules.ReferralOn, "deposit", StringComparison.OrdinalIgnoreCase))
        {
            await data.Rewards.Referrals.EarnAsync(
                order.PlayerId, "deposit:" + order.OrderId, order.Split.Deposit, Terms(rules), "Deposit by a friend", cancellationToken)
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
