using Ludo.Client.Lobby.Features;

namespace Ludo.Client.Cashier.AddCash;

/// <summary>The lobby's "+" beside the balance opens the add-cash screen.</summary>
public static class AddCashFeature
{
    public static void Register(LobbyRegistry lobby)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        lobby.Add(LobbyEntries.Slot("AddCashButton", view => AddCashView.show(WalletContext.Of(view), 0)));
    }
}
