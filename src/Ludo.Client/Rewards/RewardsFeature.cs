using Ludo.Client.Cashier;
using Ludo.Client.Lobby;
using Ludo.Client.Lobby.Features;
using Ludo.Client.Rewards.DailyBonus;
using Ludo.Client.Rewards.Draws;
using Ludo.Client.Rewards.Referral;
using Ludo.Client.Rewards.Spinner;
using Ludo.Client.Rewards.Tickets;
using Ludo.Client.Ui.Kit;

namespace Ludo.Client.Rewards;

/// <summary>
/// The daily reasons to come back, on the lobby: the Bonus tab opens the daily ladder, Winners the
/// leaderboard pages, Refer the referral code and earnings; every lobby carries the lottery bar, offers
/// the day's bonus when the game server says it is due, and runs the lottery check, then the wheel's.
/// </summary>
public static class RewardsFeature
{
    public static void Register(LobbyRegistry lobby)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        lobby.Add(LobbyEntries.Tab("BonusTab", "Bonus", SpriteNames.GiftIcon, 20, static view => DailyBonusView.show(WalletContext.Of(view))));
        lobby.Add(LobbyEntries.Tab("LeaderboardTab", "Winners", SpriteNames.TrophyIcon, 30, leaderBoard));
        lobby.Add(LobbyEntries.Tab("ReferTab", "Refer", "Icon/User", 35, static view => ReferalPanel.show(WalletContext.Of(view))));
        lobby.Covers(static view => Showing<DailyBonusView>(view) || Showing<DailySpinnerView>(view) || Showing<ClaimCashbackView>(view)
            || Showing<LotteryView>(view) || Showing<LotteryClaimView>(view) || Showing<DrawCheckView>(view)
            || Showing<ReferalPanel>(view) || Showing<ReferralEarnView>(view));
        lobby.React(static view => new LobbyRewards(view));
    }

    /// <summary>Opens today's top winners in the browser; the page links to this week's.</summary>
    public static void leaderBoard(LobbyView lobby)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        if (lobby.Context.SignIn.Web() is { } web)
        {
            lobby.Context.SignIn.OpenUrl(web.Urls.LEADERBOARD);
        }
    }

    private static bool Showing<T>(LobbyView view)
        where T : CashierScreen<T> => CashierScreen<T>.On(view.Stage)?.IsShowing == true;
}
