using System.Globalization;

using Ludo.Protocol.Web;

namespace Ludo.Client.Rewards.Tickets;

/// <summary>What the lottery screens say, worked out from the day's bet total and the ladder.</summary>
public static class LotteryTexts
{
    public static string TicketInfo(string size) => "<color='#66ee66'><size=" + size + ">***Your Lottery Ticket***</size></color>";

    /// <summary>The lottery the bar aims at: the first whose target is above the score, else the last one; null with no lotteries.</summary>
    public static Lottery? Aim(LotteryInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        List<Lottery> lotteries = info.lotteries ?? [];
        return lotteries.FirstOrDefault(l => l.targetAmount > info.score) ?? lotteries.LastOrDefault();
    }

    /// <summary>The ticket screen's prize, name, cost and info texts; null with no lotteries.</summary>
    public static (string Prize, string Name, string Cost, string Info)? Ticket(LotteryInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        List<Lottery> lotteries = info.lotteries ?? [];
        if (lotteries.Count == 0)
        {
            return null;
        }

        Lottery? reached = lotteries.LastOrDefault(l => l.targetAmount <= info.score);
        Lottery? next = lotteries.FirstOrDefault(l => l.targetAmount > info.score);
        if (reached is null)
        {
            Lottery first = lotteries[0];
            return ("₹" + RewardTexts.Amount(first.prize), first.name ?? string.Empty, "₹" + RewardTexts.Amount(first.targetAmount),
                "<color='#ff0000'><size=42>***Claim Lottery Ticket if***</size></color>\nReach target " + "₹" + " "
                + RewardTexts.Amount(first.targetAmount) + " for Prize " + "₹" + RewardTexts.Amount(first.prize));
        }

        string text = next is null
            ? TicketInfo("46")
            : TicketInfo("42") + "\nNew target " + "₹" + RewardTexts.Amount(next.targetAmount) + " for Prize " + "₹" + RewardTexts.Amount(next.prize);
        return ("₹" + RewardTexts.Amount(reached.prize), reached.name ?? string.Empty, "₹" + RewardTexts.Amount(reached.targetAmount), text);
    }

    /// <summary>A winner's date: abbreviated English day name, two-digit day, abbreviated month, four-digit year.</summary>
    public static string Date(DateTime createdAt) => createdAt.ToString("ddd, dd MMM yyyy", CultureInfo.InvariantCulture);
}
