using Ludo.Protocol.MatchRecords.ListRooms;

namespace Ludo.GameServer.Lobby;

/// <summary>
/// What the lobby screens count and list: rooms, signed-in players, connections and the open tables. This process's
/// own books, or, on a cluster, the sum over every server of it, so that any server answers alike.
/// </summary>
public interface ILobbyFigures
{
    int Rooms { get; }

    int SignedIn { get; }

    int Connections { get; }

    /// <summary>The public paid tables at which someone waits now with a seat still free, by table id.</summary>
    IReadOnlyList<OpenRoomData> OpenTables();

    /// <summary>Raised when <see cref="OpenTables"/> may have changed (a handler compares before it tells anyone).</summary>
    event Action? OpenTablesMayHaveChanged;
}
