using System.Globalization;
using Ludo.Data.Rewards;
using Ludo.GameServer.Backing;
using Ludo.Protocol.Messages;

namespace Ludo.GameServer.Sessions;

/// <summary>
/// The daily bonus ladder: a seven-day cycle of amounts by calendar day in India Standard Time. Each account may
/// claim the day's amount once; the claim is kept in the database with its payment, so a restart forgets nothing.
/// </summary>
public sealed class DailyBonus(GameServerOptions options, IStakeLedger ledger, TimeProvider time)
{
    /// <summary>Day of the cycle, 1 to 7, for the current moment.</summary>
    public int Day => (int)(IndiaDay.Of(time.GetUtcNow()) % options.DailyBonus.Count) + 1;

    /// <summary>The "DailyBonusEvent" payload for the account: the ladder, whether today's reward is still due and today's step.</summary>
    public async Task<KXObject> OfferAsync(long accountId, CancellationToken cancellationToken)
    {
        bool claimed = await ledger.DailyBonusClaimedAsync(accountId, IndiaDay.Of(time.GetUtcNow()), cancellationToken).ConfigureAwait(false);
        var list = new KXArray();
        for (int i = 0; i < options.DailyBonus.Count; i++)
        {
            var item = new KXObject();
            item.PutUtfString("name", "Day " + (i + 1).ToString(CultureInfo.InvariantCulture));
            item.PutInt("id", i + 1);
            item.PutDouble("cash", (double)options.DailyBonus[i]);
            list.Add(item);
        }
        var param = new KXObject();
        param.PutKXArray("list", list);
        param.PutBool("dailyBonus", !claimed);
        param.PutInt("day", Day);
        return param;
    }

    /// <summary>Claims today's reward; only today's id is accepted, once per India day.</summary>
    public async Task<(bool Ok, string Message)> ClaimAsync(long accountId, int id, CancellationToken cancellationToken)
    {
        long today = IndiaDay.Of(time.GetUtcNow());
        int step = (int)(today % options.DailyBonus.Count) + 1;
        if (id != step)
        {
            return (false, "This reward is not available today.");
        }
        bool credited = await ledger.ClaimDailyBonusAsync(accountId, today, step, options.DailyBonus[step - 1], cancellationToken).ConfigureAwait(false);
        return credited ? (true, "Bonus added to your wallet.") : (false, "Today's bonus has already been claimed.");
    }
}
