using Ludo.Data;

using Microsoft.Extensions.Options;

namespace Ludo.WebService.Rewards;

/// <summary>
/// Referral earnings on stakes, when the settings say stakes are what referrals earn on: each referred
/// player's first room holds pay the referrer the configured share, once per hold.
/// </summary>
public sealed class StakeReferrals(LudoData data, IOptionsMonitor<RewardOptions> options)
{
    /// <summary>Holds looked at in one pass; the next pass goes on from there.</summary>
    private const int Batch = 500;

    public async Task PayAsync(CancellationToken cancellationToken)
    {
        var rules = options.CurrentValue;
        if (!string.Equals(rules.ReferralOn, "stake", StringComparison.OrdinalIgnoreCase))
        {
            return;
        }

        var terms = DepositRewards.Terms(rules);
        foreach (var stake in await data.Rewards.Referrals.UnpaidStakesAsync(terms.QualifyingEvents, Batch, cancellationToken).ConfigureAwait(false))
        {
            await data.Rewards.Referrals.EarnAsync(
                stake.PlayerId, Data.Rewards.ReferralStore.StakeEventKey(stake), stake.Amount, terms, "Entry fee of a friend", cancellationToken)
                .ConfigureAwait(false);
        }
    }
}
