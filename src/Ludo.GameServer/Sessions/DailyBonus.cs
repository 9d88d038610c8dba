using System.Globalization;
using Ludo.GameServer.Backing;
using Ludo.Protocol.Messages;

namespace Ludo.GameServer.Sessions;

/// <summary>
/// The daily bonus ladder: a seven-day cycle of amounts by calendar day in India Standard Time; each account may
/// claim the day's amount once (the ledger's idempotency key makes a second claim move nothing). Claims seen by
/// this run are remembered so that the offer at login says whether today's reward is still due.
/// </summary>
public sealed class DailyBonus(GameServerOptions options, IStakeLedger ledger, TimeProvider time)
{
    private static readonly TimeSpan IndiaOffset = new(5, 30, 0);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> _claimed = new();

    /// <summary>Today's reward has not been claimed by the account (as far as this run knows).</summary>
    public bool IsDue(long accountId) => !_claimed.ContainsKey(Key(accountId));

    /// <summary>Day of the cycle, 1 to 7, for the current moment.</summary>
    public int Day => (int)(DayNumber() % options.DailyBonus.Count) + 1;

    /// <summary>The "DailyBonusEvent" payload: the ladder, whether today's reward is due and today's step.</summary>
    public KXObject Offer(bool due)
    {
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
        param.PutBool("dailyBonus", due);
        param.PutInt("day", Day);
        return param;
    }

    /// <summary>Claims today's reward; only today's id is accepted.</summary>
    public async Task<(bool Ok, string Message)> ClaimAsync(long accountId, int id, CancellationToken cancellationToken)
    {
        if (id != Day)
        {
            return (false, "This reward is not available today.");
        }
        string key = Key(accountId);
        bool credited = await ledger.CreditRewardAsync(accountId, options.DailyBonus[id - 1], key, cancellationToken).ConfigureAwait(false);
        _claimed[key] = true;
        return credited ? (true, "Bonus added to your wallet.") : (false, "Today's bonus has already been claimed.");
    }

    private string Key(long accountId) =>
        "daily-bonus:" + accountId.ToString(CultureInfo.InvariantCulture) + ":" + DayNumber().ToString(CultureInfo.InvariantCulture);

    private long DayNumber() => (long)Math.Floor((time.GetUtcNow() + IndiaOffset).ToUnixTimeSeconds() / 86400.0);
}
