/*
 * Answers the lobby's counts and open-table list straight from the room directory and session
 * registry, keeping no copy of the figures. Room changes pass through a filter before listeners
 * such as OpenTableBoard hear of them, from construction until Dispose.
 */
using Ludo.GameServer.Rooms;
using Ludo.GameServer.Sessions;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.MatchRecords.ListRooms;

namespace Ludo.GameServer.Lobby;

/// <summary>The figures of this process alone: its room directory and its sessions.</summary>
public sealed class LocalLobbyFigures : ILobbyFigures, IDisposable
{
    private readonly RoomDirectory _rooms;
    private readonly SessionRegistry _sessions;

    public LocalLobbyFigures(RoomDirectory rooms, SessionRegistry sessions)
    {
        ArgumentNullException.ThrowIfNull(rooms);
        _rooms = rooms;
        _sessions = sessions;
        _rooms.Changed += OnRoomChanged;
    }

    public int Rooms => _rooms.Count;

    public int SignedIn => _sessions.SignedIn;

    public int Connections => _sessions.Connections;

    public event Action? OpenTablesMayHaveChanged;

    public IReadOnlyList<OpenRoomData> OpenTables() => _rooms.OpenTables();

    // Only a public paid table's own room is ever listed.
    private void OnRoomChanged(Room room)
    {
        // All three conditions must hold, so a change to a private room, for one, doesn't make
        // OpenTableBoard rebuild and compare its list.
        if (room.Table.GameType == GameType.CASH && !room.IsPrivate && !room.StakesHeld)
        {
            OpenTablesMayHaveChanged?.Invoke();
        }
    }

    /// <summary>
    /// Until it is detached, the directory's event keeps this object reachable and calls it.
    /// </summary>
    public void Dispose() => _rooms.Changed -= OnRoomChanged;
}
