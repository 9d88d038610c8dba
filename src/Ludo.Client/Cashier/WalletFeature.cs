/*
 * Adds a tab entry to the lobby's registry; its callback builds a new WalletContext from the lobby
 * view and hands it to WalletView.show.
 */
using Ludo.Client.Lobby.Features;
using Ludo.Client.Ui.Kit;

namespace Ludo.Client.Cashier;

/// <summary>The lobby's "Wallet" tab opens the wallet screen.</summary>
public static class WalletFeature
{
    public static void Register(LobbyRegistry lobby)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        lobby.Add(LobbyEntries.Tab("WalletTab", "Wallet", SpriteNames.WalletIcon, 10, view => WalletView.show(WalletContext.Of(view))));
    }
}
