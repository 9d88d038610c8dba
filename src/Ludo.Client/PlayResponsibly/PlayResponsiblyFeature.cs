using Ludo.Client.Cashier;
using Ludo.Client.Lobby;
using Ludo.Client.Lobby.Features;
using Ludo.Client.Settings;

namespace Ludo.Client.PlayResponsibly;

/// <summary>
/// Play responsibly: a row of the settings sheet opening the player's own limits, and on every lobby the limits read
/// again: the session reminder armed, and a note on the lobby while paid tables are closed to the player
/// (<see cref="PaidPlayNotice"/>).
/// </summary>
public static class PlayResponsiblyFeature
{
    public const string NoticeName = PaidPlayNotice.NodeName;

    public static void Register(LobbyRegistry lobby)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        lobby.React(static view => new PaidPlayNotice(view));
    }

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
