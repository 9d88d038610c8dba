using Ludo.GameServer.Backing;
using Ludo.GameServer.Sessions;

namespace Ludo.GameServer.Rooms;

/// <summary>
/// Where the server's sessions find the private tables friends gather at by a code: this process's
/// <see cref="RoomDirectory"/>, or, on a cluster, tables that live on any of its servers. Each request is answered
/// to the player's link, by the table or, when there is none, here.
/// </summary>
public interface IPrivateTables
{
    /// <summary>"PrivateCreateRequest": a new private table on the terms of table <paramref name="gameId"/>, its creator its first member.</summary>
    Task CreatePrivateAsync(PlayerAccount account, IPlayerLink link, int gameId);

    /// <summary>"PrivateJoinRequest": the member joins (or comes back to) the table of the code.</summary>
    Task JoinPrivateAsync(PlayerAccount account, IPlayerLink link, string code);

    /// <summary>"PrivateUnJoinRequest".</summary>
    Task LeavePrivateAsync(long accountId, IPlayerLink link, string code);

    /// <summary>"PrivateStartRequest" from the creator.</summary>
    Task StartPrivateAsync(long accountId, IPlayerLink link, string code);
}
