namespace Ludo.GameServer.Rooms;

/// <summary>What a room tells the room directory about itself (called from the room's own task).</summary>
public interface IRoomHost
{
    void Seated(long accountId, Room room);

    void Unseated(long accountId, Room room);

    /// <summary>The room takes no more joins (full or started).</summary>
    void Locked(Room room);

    void Closed(Room room);
}
