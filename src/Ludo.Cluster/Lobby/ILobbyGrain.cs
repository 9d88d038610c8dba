namespace Ludo.Cluster.Lobby;

/// <summary>The cluster's lobby (one grain, key 0): every silo reports its own figures here and gets the cluster's sum back.</summary>
public interface ILobbyGrain : IGrainWithIntegerKey
{
    /// <summary>Replaces what <paramref name="silo"/> reported before; answers the sum over every silo that is not going away.</summary>
    Task<SiloFigures> Report(SiloAddress silo, SiloFigures figures);
}
