using Ludo.GameServer.Backing;
using Ludo.GameServer.Sessions;

namespace Ludo.GameServer.Rooms;

/// <summary>
/// Where the server's sessions find the rooms of the public tables: this process's <see cref="RoomDirectory"/>, or,
/// on a cluster, rooms that live on any of its servers.
/// </summary>
public interface ITableRooms
{
    /// <summary>Seats a player at a table after checking the balance. On success the room itself sends the reply.</summary>
    Task<(bool Ok, string Message)> JoinAsync(PlayerAccount account, IPlayerLink link, int gameId);

    /// <summary>Hands a command to a room; false when there is no such room or it takes no more commands now.</summary>
    bool Post(string roomName, RoomCommand command);

    /// <summary>Every room the account has a seat in, as far as this server knows.</summary>
    IReadOnlyList<string> RoomsOf(long accountId);

    /// <summary>Rooms in which the account still plays a started match.</summary>
    Task<IReadOnlyList<string>> RunningRoomsOfAsync(long accountId);
}
