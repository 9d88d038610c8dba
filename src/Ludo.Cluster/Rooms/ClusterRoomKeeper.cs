using Ludo.GameServer.Rooms;

namespace Ludo.Cluster.Rooms;

/// <summary>
/// Leaves the grains' rooms (public and private tables) of a server that stopped to their grains: the look for rooms with no owner wakes
/// each one's grain, which activates on a live silo, takes the room over and rebuilds it from its journal.
/// </summary>
public sealed class ClusterRoomKeeper(IGrainFactory grains) : IRoomsElsewhere
{
    public bool Hosts(string roomName) => GrainRoomNames.IsGrainRoom(roomName);

    public void Wake(string roomName) => grains.GetGrain<IRoomGrain>(roomName).Wake().Ignore();
}
