namespace Ludo.Cluster.Rooms;

/// <summary>One public table (keyed by its id): names the one room that gathers players for it at a time.</summary>
public interface ITableGrain : IGrainWithIntegerKey
{
    /// <summary>The name of the table's gathering room, a new one when none gathers.</summary>
    Task<string> GatheringRoom();

    /// <summary>The room still gathers players: it becomes the gathering room again if none gathers (this grain started afresh).</summary>
    Task Gathers(string roomName);

    /// <summary>The room takes no more joins: the next player gets a new room.</summary>
    Task Locked(string roomName);
}
