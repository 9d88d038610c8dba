using Ludo.Client.Cashier;
using Ludo.Client.Lobby;
using Ludo.Client.Settings;

namespace Ludo.Client.PlayResponsibly;

/// <summary>Play responsibly: a row of the settings sheet opening the player's own limits.</summary>
public static class PlayResponsiblyFeature
{
    public static void Register(SettingsRegistry settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Add(new SettingsEntry
        {
            Name = "PlayResponsiblyButton",
            Title = PlayResponsiblyView.Title,
            Order = 11,
            Click = sheet =>
            {
                if (LobbyView.On(sheet.Stage) is { } lobby)
                {
                    sheet.Close();
                    PlayResponsiblyView.Show(WalletContext.Of(lobby));
                }
            },
        });
    }
}
