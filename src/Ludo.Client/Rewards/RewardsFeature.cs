using Ludo.Client.Cashier;
using Ludo.Client.Lobby;
using Ludo.Client.Lobby.Features;
using Ludo.Client.Rewards.DailyBonus;
using Ludo.Client.Rewards.Draws;
using Ludo.Client.Rewards.Referral;
using Ludo.Client.Rewards.Spinner;
using Ludo.Client.Rewards.Tickets;
using Ludo.Client.Ui.Kit;
using Ludo.Engine;

namespace Ludo.Client.Rewards;

/// <summary>
/// The daily reasons to come back, on the lobby: the Bonus tab opens the daily ladder, Winners the
/// leaderboard pages, Refer the referral code and earnings; every lobby carries the lottery bar, offers
/// the day's bonus when the game server says it is due, and runs the lottery check, then the wheel's.
/// </summary>
public static class RewardsFeature
{
    /// <summary>
    /// Keeps the lobbies of <paramref name="stage"/> from opening the reward pop-ups by themselves (the ladder,
    /// the wheel, a lottery prize's claim) while <paramref name="quiet"/>; their tabs and the lottery bar still
    /// work. For runs that drive the lobby by script, which the pop-ups would cover; it lasts for the stage's life.
    /// </summary>
    public static void Quiet(Stage stage, bool quiet)
    {
        ArgumentNullException.ThrowIfNull(stage);
        if (quiet && stage.Screens.Get<QuietPopUps>() is null)
        {
            stage.Screens.Add(new QuietPopUps());
        }
        else if (!quiet && stage.Screens.Get<QuietPopUps>() is { } held)
        {
            stage.Screens.Remove(held);
        }
    }

    /// <summary>Whether <see cref="Quiet"/> holds for <paramref name="stage"/>.</summary>
    public static bool IsQuiet(Stage? stage) => stage?.Screens.Get<QuietPopUps>() is not null;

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

    private sealed class QuietPopUps;

    private static bool Showing<T>(LobbyView view)
        where T : CashierScreen<T> => CashierScreen<T>.On(view.Stage)?.IsShowing == true;
}
