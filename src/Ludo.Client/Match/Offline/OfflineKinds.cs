using Ludo.Client.Lobby;
using Ludo.Client.Lobby.Features;

namespace Ludo.Client.Match.Offline;

/// <summary>The free games played on this device: against the computer, and friends passing it round.</summary>
public static class OfflineKinds
{
    public static void Register(LobbyRegistry lobby)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        lobby.Add(LobbyEntries.Kind("ComputerButton", "Computer", "Practice for free", "Blue", "Icon/Settings", 70, static l => l.playWithComputerClick()));
        lobby.Add(LobbyEntries.Kind("PassAndPlayButton", "Pass & Play", "Friends on one screen", "Green", "Icon/Home", 80, static l => l.playNpassClick()));
    }
}
