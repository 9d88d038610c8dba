/*
 * Answers the challenge board's questions and opens its rooms through the process's RoomDirectory,
 * and narrows that directory's change events down to RoomEnded until disposed.
 */
using Ludo.GameServer.Backing;
using Ludo.GameServer.Rooms;
using Ludo.GameServer.Sessions;
using Ludo.Protocol.MatchRecords;

namespace Ludo.GameServer.Challenges;

/// <summary>The challenges' rooms in this process's own directory.</summary>
public sealed class LocalChallengeRooms : IChallengeRooms, IDisposable
{
    private readonly RoomDirectory _rooms;

    public LocalChallengeRooms(RoomDirectory rooms)
    {
        ArgumentNullException.ThrowIfNull(rooms);
        _rooms = rooms;
        // From here the directory's event references this object, keeping it reachable until
        // Dispose unsubscribes.
        _rooms.Changed += OnRoomChanged;
    }

    public event Action<string>? RoomEnded;

    public Task<bool> AtPaidTableAsync(long accountId) => Task.FromResult(_rooms.AtPaidTable(accountId));

    public string NewRoomName(Game terms) => _rooms.NewRoomName("BET", terms);

    public Task OpenChallengeRoomAsync(string name, Game terms, (PlayerAccount Account, IPlayerLink Link) creator, (PlayerAccount Account, IPlayerLink Link) accepter)
    {
        // Runs before the task exists, so an exception here reaches the caller directly, not
        // through the task.
        _rooms.OpenChallengeRoom(name, terms, creator, accepter);
        return Task.CompletedTask;
    }

    private void OnRoomChanged(Room room)
    {
        // Changes in other phases are dropped; each change reported while the phase is Ended
        // raises the event.
        if (room.Phase == RoomPhase.Ended)
        {
            RoomEnded?.Invoke(room.Name);
        }
    }

    public void Dispose() => _rooms.Changed -= OnRoomChanged;
}
