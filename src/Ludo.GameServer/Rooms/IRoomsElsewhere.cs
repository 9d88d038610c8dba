namespace Ludo.GameServer.Rooms;

/// <summary>
/// Rooms this process does not host in its own directory (on a cluster, the rooms of the public tables): when their
/// server stops, they are woken where they are hosted, which takes them up, instead of being taken over here.
/// </summary>
public interface IRoomsElsewhere
{
    bool Hosts(string roomName);

    /// <summary>Asks the room's host to take the room up; it may be asked again until it did.</summary>
    void Wake(string roomName);
}
