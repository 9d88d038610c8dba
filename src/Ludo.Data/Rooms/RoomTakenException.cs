namespace Ludo.Data.Rooms;

/// <summary>
/// A write for a room was refused: another game-server process owns the room now (this one's lease ran out, or its silo
/// was declared dead), or the room has ended.
/// </summary>
public sealed class RoomTakenException(string roomId, string owner)
    : Exception($"room {roomId} is owned by another game server now, not by {owner}")
{
    public string RoomId { get; } = roomId;
}
