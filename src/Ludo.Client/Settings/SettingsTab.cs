using Ludo.Client.Lobby;
using Ludo.Client.Lobby.Features;

namespace Ludo.Client.Settings;

/// <summary>The lobby's "Settings" tab: opens the settings sheet, or says "Coming Soon" while no row is registered.</summary>
public static class SettingsTab
{
    public static void Register(LobbyRegistry lobby)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        lobby.Add(LobbyEntries.Tab("SettingsTab", "Settings", "Icon/Settings", 50, Open));
    }

    private static void Open(LobbyView lobby)
    {
        if (lobby.Context.Settings.Entries.Count == 0)
        {
            lobby.comingSoonClick();
            return;
        }

        SettingsSheet.Open(lobby.Stage!.SceneRoot, lobby.Context.Settings, lobby);
    }
}
