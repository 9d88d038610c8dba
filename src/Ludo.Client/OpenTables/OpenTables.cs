using Ludo.Client.ListRooms;
using Ludo.Client.Lobby.Features;

namespace Ludo.Client.OpenTables;

/// <summary>The lobby's open-tables button opens the open-table screen, which every lobby carries in a layer of its own.</summary>
public static class OpenTables
{
    public static void Register(LobbyRegistry lobby)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        lobby.Add(LobbyEntries.Slot("OpenTableButton", OpenTablePanel.Open));
        lobby.Covers(static view => OpenTablePanel.On(view.Stage)?.IsShowing == true);
        lobby.React(static view => new ListRoomScreens.Layer(view, "OpenTables", static (lobby, layer) => OpenTablePanel.Build(lobby, layer)));
    }
}
