using Ludo.Data;
using Ludo.Data.Ledger;
using Ludo.Data.Rewards;
using Ludo.Protocol.Web;
using Ludo.WebService.Replies;
using Ludo.WebService.Security;

using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Options;

namespace Ludo.WebService.Rewards;

/// <summary>
/// "lottery/today-lottery-info": the player's bet total of the day from the ledger, the ladder, the recent
/// winners, today's commitment and the latest draw (its seed and winners); "lottery/draw" gives a drawn day
/// in full with its tickets, asked for only by whoever checks it, since a day's tickets can be many;
/// "lottery/claim-lottery-prize" pays a winner once.
/// </summary>
internal static class LotteryEndpoints
{
    public static async Task<IResult> InfoAsync(
        HttpContext context, LudoData data, LotteryDraws draws, IOptionsMonitor<RewardOptions> options, TimeProvider clock)
    {
        var player = context.PlayerId();
        var cancel = context.RequestAborted;
        await draws.CatchUpAsync(cancel).ConfigureAwait(false);
        var today = IndiaDay.Of(clock.GetUtcNow());
        var staked = await data.Rewards.Results.StakedAsync(player, IndiaDay.Start(today), IndiaDay.Start(today + 1), cancel).ConfigureAwait(false);
        await data.Rewards.Lottery.EarnAsync(today, draws.TicketsFor(player, staked), cancel).ConfigureAwait(false);
        var rules = options.CurrentValue;
        var winners = await data.Rewards.Lottery.RecentWinnersAsync(rules.WinnersListed, cancel).ConfigureAwait(false);
        var todayDraw = await data.Rewards.Lottery.DrawAsync(today, cancel).ConfigureAwait(false);
        return Reply.Ok("", new LotteryInfo
        {
            score = (float)Money.ToRupees(staked),
            lotteries = rules.LotterySteps.Select(step => new Lottery
            {
                id = step.Id, name = step.Name, targetAmount = (float)step.TargetAmount, prize = (float)step.Prize,
            }).ToList(),
            winners = winners.Select(ToWinner).ToList(),
            today = todayDraw is null ? null : new LotteryDraw { day = today, commitment = todayDraw.Commitment },
            lastDraw = await data.Rewards.Lottery.LatestDrawnAsync(cancel).ConfigureAwait(false) is { } last
                ? await PublishedAsync(data, last, withTickets: false, cancel).ConfigureAwait(false)
                : null,
        });
    }

    public static async Task<IResult> ClaimAsync(HttpContext context, LudoData data)
    {
        if (!long.TryParse(context.Request.Field("winnerId"), out var winnerId) || winnerId <= 0)
        {
            return Reply.Fail("This prize is not yours.");
        }

        return await data.Rewards.Lottery.ClaimAsync(winnerId, context.PlayerId(), context.RequestAborted).ConfigureAwait(false) switch
        {
            LotteryClaim.Paid => Reply.Ok("Prize added to your wallet."),
            LotteryClaim.AlreadyClaimed => Reply.Fail("This prize was already claimed."),
            _ => Reply.Fail("This prize is not yours."),
        };
    }

    /// <summary>A drawn day ("day") with its seed, tickets and winners, so anyone can recompute the draw; a day not drawn yet is refused.</summary>
    public static async Task<IResult> DrawAsync(HttpContext context, LudoData data)
    {
        var draw = long.TryParse(context.Request.Field("day"), out var day)
            ? await data.Rewards.Lottery.DrawAsync(day, context.RequestAborted).ConfigureAwait(false)
            : null;
        return draw is { DrawnAt: not null }
            ? Reply.Ok("", await PublishedAsync(data, draw, withTickets: true, context.RequestAborted).ConfigureAwait(false))
            : Reply.Fail("This day's draw is not made yet.");
    }

    /// <summary>A drawn day as published: commitment, seed and winners, and the tickets when asked for.</summary>
    private static async Task<LotteryDraw> PublishedAsync(LudoData data, LotteryDrawRecord draw, bool withTickets, CancellationToken cancel)
    {
        var winners = await data.Rewards.Lottery.WinnersOfAsync(draw.Day, cancel).ConfigureAwait(false);
        var tickets = withTickets ? await data.Rewards.Lottery.TicketsAsync(draw.Day, cancel).ConfigureAwait(false) : null;
        return new LotteryDraw
        {
            day = draw.Day, commitment = draw.Commitment, seed = draw.Seed,
            tickets = tickets?.Select(t => new LotteryTicketEntry { lotteryId = (int)t.LotteryId, userId = (int)t.PlayerId }).ToList(),
            winners = winners.Select(w => new LotteryTicketEntry { lotteryId = (int)w.LotteryId, userId = (int)w.PlayerId }).ToList(),
        };
    }

    private static LotteryWinner ToWinner(LotteryWinnerRecord win) => new()
    {
        id = (int)win.Id,
        user = new User { id = (int)win.PlayerId, fullName = ShownNames.Of(win.FullName), image = win.Image },
        claim = win.ClaimedAt is not null,
        name = win.LotteryName,
        targetAmount = (double)Money.ToRupees(win.TargetAmount),
        prize = (float)Money.ToRupees(win.Prize),
        createdAt = DateTimeOffset.FromUnixTimeMilliseconds(win.CreatedAt).UtcDateTime,
    };
}
