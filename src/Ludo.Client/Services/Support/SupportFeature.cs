/*
 * Registers a lobby tab whose callback takes the wallet context from the view it receives, so no
 * chat opens at registration.
 */
using Ludo.Client.Cashier;
using Ludo.Client.Lobby.Features;

namespace Ludo.Client.Services.Support;

/// <summary>The lobby's "Support" tab opens the support chat.</summary>
public static class SupportFeature
{
    public static void Register(LobbyRegistry lobby)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        lobby.Add(LobbyEntries.Tab("SupportTab", "Support", "Icon/Chat", 40, view => SupportChatView.show(WalletContext.Of(view))));
    }
}
