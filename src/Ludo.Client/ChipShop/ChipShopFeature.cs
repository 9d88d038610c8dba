/*
 * Adds a row to the settings sheet whose click swaps the sheet for the coin purchase view, using
 * the wallet context of the current lobby.
 */
using Ludo.Client.Cashier;
using Ludo.Client.Lobby;
using Ludo.Client.Settings;

namespace Ludo.Client.ChipShop;

/// <summary>The chip shop: a row of the settings sheet opening it.</summary>
public static class ChipShopFeature
{
    public static void Register(SettingsRegistry settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Add(new SettingsEntry
        {
            Name = "ChipShopButton",
            Title = "Chip shop",
            Order = 20,
            Click = sheet =>
            {
                // Without a lobby on the stage there is no wallet context, so the click does
                // nothing and the sheet stays open.
                if (LobbyView.On(sheet.Stage) is { } lobby)
                {
                    sheet.Close();
                    PurchaseCoinView.show(WalletContext.Of(lobby));
                }
            },
        });
    }
}
