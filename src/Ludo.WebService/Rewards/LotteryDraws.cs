using System.Security.Cryptography;

using Ludo.Data;
using Ludo.Data.Ledger;
using Ludo.Data.Rewards;
using Ludo.Protocol.Rewards;

using Microsoft.Extensions.Options;

namespace Ludo.WebService.Rewards;

/// <summary>
/// The lottery's days. A day's seed is committed the day before (today's too, if nothing ran yesterday);
/// once a day has ended its tickets are taken from the stakes the ledger holds for it and its winners are
/// drawn from the seed, recorded once, after which the seed is published.
/// </summary>
public sealed class LotteryDraws(LudoData data, IOptionsMonitor<RewardOptions> options, TimeProvider clock)
{
    /// <summary>Commits today's and tomorrow's seeds where missing and draws every ended day not drawn yet.</summary>
    public async Task CatchUpAsync(CancellationToken cancellationToken)
    {
        var today = IndiaDay.Of(clock.GetUtcNow());
        await CommitAsync(today, cancellationToken).ConfigureAwait(false);
        await CommitAsync(today + 1, cancellationToken).ConfigureAwait(false);
        foreach (var day in await data.Rewards.Lottery.UndrawnDaysAsync(today, cancellationToken).ConfigureAwait(false))
        {
            await DrawAsync(day, cancellationToken).ConfigureAwait(false);
        }
    }

    /// <summary>The tickets a bet total earns: one for every lottery whose target it reached.</summary>
    public IReadOnlyList<LotteryTicket> TicketsFor(long playerId, long stakedPaise) =>
        options.CurrentValue.LotterySteps
            .Where(step => step.TargetAmount > 0 && Money.ToPaise(step.TargetAmount) <= stakedPaise)
            .Select(step => new LotteryTicket(step.Id, playerId))
            .ToList();

    private async Task CommitAsync(long day, CancellationToken cancellationToken)
    {
        if (await data.Rewards.Lottery.DrawAsync(day, cancellationToken).ConfigureAwait(false) is null)
        {
            var seed = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
            await data.Rewards.Lottery.CommitAsync(day, seed, DrawCheck.SeedCommitment(seed), cancellationToken).ConfigureAwait(false);
        }
    }

    private async Task DrawAsync(long day, CancellationToken cancellationToken)
    {
        var draw = await data.Rewards.Lottery.DrawAsync(day, cancellationToken).ConfigureAwait(false);
        if (draw is null || draw.DrawnAt is not null)
        {
            return;
        }

        var stakes = await data.Rewards.Results.StakesAsync(IndiaDay.Start(day), IndiaDay.Start(day + 1), cancellationToken).ConfigureAwait(false);
        await data.Rewards.Lottery.EarnAsync(day, stakes.SelectMany(stake => TicketsFor(stake.PlayerId, stake.Staked)).ToList(), cancellationToken)
            .ConfigureAwait(false);
        var tickets = await data.Rewards.Lottery.TicketsAsync(day, cancellationToken).ConfigureAwait(false);
        var rules = options.CurrentValue;
        var winners = rules.LotterySteps.SelectMany(step => DrawCheck
            .LotteryWinners(draw.Seed, day, step.Id, tickets.Where(t => t.LotteryId == step.Id).Select(t => t.PlayerId), rules.WinnersPerLottery)
            .Select(player => new LotteryWin(step.Id, step.Name, Money.ToPaise(step.TargetAmount), Money.ToPaise(step.Prize), player)))
            .ToList();
        await data.Rewards.Lottery.RecordDrawAsync(day, winners, cancellationToken).ConfigureAwait(false);
    }
}
