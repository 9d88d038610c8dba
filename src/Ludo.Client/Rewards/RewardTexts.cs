using System.Globalization;

namespace Ludo.Client.Rewards;

/// <summary>The reward screens' texts and amount formats.</summary>
public static class RewardTexts
{
    public const string DailyBonusTitle = "Daily Bonus";
    public const string Claim = "Claim";
    public const string SpinnerTitle = "Daily Spin";
    public const string Spin = "Spin";
    public const string GoodLuck = "<size=25>Good Luck</size>";
    public const string CashbackTitle = "Cashback";
    public const string Deposit = "Deposit";
    public const string LotteryTitle = "Lottery";
    public const string LotteryClaimTitle = "You won the lottery!";
    public const string Winners = "Winners";
    public const string CheckDraw = "Check this draw";
    public const string ReferTitle = "Refer & Earn";
    public const string EarningsTitle = "Referral Earnings";
    public const string Copied = "Copied";
    public const string Copy = "Copy code";
    public const string Share = "Share";
    public const string PleaseWait = "Please Wait";
    public const string NoWinners = "No winners yet. The first draw is after today's play.";
    public const string NoEarnings = "No earnings yet. Invite your friends!";
    public const string AppName = "Ludo Quendra";

    /// <summary>"₹" followed by <paramref name="amount"/> as the web service sent it.</summary>
    public static string Rupees(double amount) => "₹" + ((decimal)amount).ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// The lottery's amount format: at most two decimals, no trailing zeros, no digit before the point below 1
    /// (0.5 gives ".5"), and 0 gives the empty text.
    /// </summary>
    public static string Amount(double amount) => ((decimal)amount).ToString("#.##", CultureInfo.InvariantCulture);

    /// <summary>The invitation a player shares: the app, the sign-up bonus, the download address and the player's code.</summary>
    public static string ShareText(string downloadAddress, string code) =>
        "Hi👋🏻 I'm playing most popular ludo game🎲 " + AppName + " with 4 ludo mode. Get RS 10 on SignUp!!! Hurry up⏳ and Download Now "
        + downloadAddress + " \n\nUse my REFER CODE (" + code + ")";
}
