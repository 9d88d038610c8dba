/*
 * Adds the settings entry that leads to the match history, which needs the lobby for its wallet
 * context.
 */
using Ludo.Client.Cashier;
using Ludo.Client.Lobby;
using Ludo.Client.Settings;

namespace Ludo.Client.MatchHistory;

/// <summary>Match history: a row of the settings sheet opening the player's matches.</summary>
public static class MatchHistoryFeature
{
    public static void Register(SettingsRegistry settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Add(new SettingsEntry
        {
            Name = "MatchHistoryButton",
            Title = MatchHistoryView.Title,
            Order = 10,
            Click = sheet =>
            {
                // With no lobby on the stage the click does nothing and the sheet stays open;
                // otherwise the sheet closes before the history shows.
                if (LobbyView.On(sheet.Stage) is { } lobby)
                {
                    sheet.Close();
                    MatchHistoryView.Show(WalletContext.Of(lobby));
                }
            },
        });
    }
}
