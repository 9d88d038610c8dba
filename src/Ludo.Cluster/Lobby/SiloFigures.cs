namespace Ludo.Cluster.Lobby;

/// <summary>One silo's lobby figures, or the cluster's sum of them: rooms, signed-in players, connections, and the ids of the open tables in ascending order.</summary>
[GenerateSerializer, Immutable]
public sealed record SiloFigures(
    [property: Id(0)] int Rooms,
    [property: Id(1)] int SignedIn,
    [property: Id(2)] int Connections,
    [property: Id(3)] int[] OpenTableIds)
{
    public static SiloFigures None { get; } = new(0, 0, 0, []);
}
