/*
 * Answers a signed-in player with one page of referral earnings plus the totals, converting the
 * ledger's paise to rupees and its Unix milliseconds to UTC dates.
 */
using Ludo.Data;
using Ludo.Data.Ledger;
using Ludo.Protocol.Web;
using Ludo.WebService.Replies;
using Ludo.WebService.Security;

using Microsoft.AspNetCore.Http;

namespace Ludo.WebService.Rewards;

/// <summary>"referral": the signed-in player's referral statement, a page of at most 50 earnings at a time ("n" per page, page "p").</summary>
internal static class ReferralEndpoints
{
    private const int MaxPageSize = 50;
    private const int MaxPage = 1000;

    public static async Task<IResult> StatementAsync(HttpContext context, LudoData data)
    {
        // A missing, non-numeric or overflowing "n" gives the full 50, while a number is clamped:
        // 0 becomes 1 and 500 becomes 50.
        var size = int.TryParse(context.Request.Field("n"), out var n) ? Math.Clamp(n, 1, MaxPageSize) : MaxPageSize;
        // Pages count from zero; a negative or unreadable "p" gives the first page, and the upper
        // limit bounds how far back a request can reach.
        var page = int.TryParse(context.Request.Field("p"), out var p) ? Math.Clamp(p, 0, MaxPage) : 0;
        var statement = await data.Rewards.Referrals.StatementAsync(context.PlayerId(), size, page, context.RequestAborted).ConfigureAwait(false);
        return Reply.Ok("", new ReferralData
        {
            refferalUsers = (int)statement.ReferredPlayers,
            refferalEarnings = (double)Money.ToRupees(statement.TotalEarned),
            referrals = statement.Earnings.Select(earning => new Referral
            {
                id = (int)earning.Id, cash = Money.ToRupees(earning.Amount), remark = earning.Remark,
                createdAt = DateTimeOffset.FromUnixTimeMilliseconds(earning.CreatedAt).UtcDateTime,
            }).ToList(),
        });
    }
}
