using Ludo.Client.Lobby.Features;
using Ludo.Client.Ui.Kit;

namespace Ludo.Client.Lobby.Kinds;

/// <summary>
/// The lobby's buttons whose screens come later: each says "Coming Soon" (the signed-in ones first ask a
/// guest to sign in). A feature that builds one registers an entry of the same name, which replaces it.
/// </summary>
public static class ComingSoonEntries
{
    public static void Register(LobbyRegistry lobby)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        lobby.Add(LobbyEntries.Kind("FriendsButton", "Friends", "Private table by code", "Purple", "Icon/User", 50, Soon));
        lobby.Add(LobbyEntries.Kind("ChallengeButton", "Challenge", "One against one", "Gold", SpriteNames.CoinIcon, 60, Soon));
        lobby.Add(LobbyEntries.Slot("ProfileButton", SignedInSoon));
        lobby.Add(LobbyEntries.Slot("AddCashButton", SignedInSoon));
        lobby.Add(LobbyEntries.Slot("OpenTableButton", Soon));
        lobby.Add(LobbyEntries.Tab("WalletTab", "Wallet", SpriteNames.WalletIcon, 10, SignedInSoon));
        lobby.Add(LobbyEntries.Tab("BonusTab", "Bonus", SpriteNames.GiftIcon, 20, Soon));
        lobby.Add(LobbyEntries.Tab("LeaderboardTab", "Winners", SpriteNames.TrophyIcon, 30, Soon));
        lobby.Add(LobbyEntries.Tab("SupportTab", "Support", "Icon/Chat", 40, SignedInSoon));
    }

    private static void Soon(LobbyView lobby) => lobby.comingSoonClick();

    private static void SignedInSoon(LobbyView lobby) => lobby.signedInComingSoonClick();
}
