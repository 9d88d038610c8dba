namespace Ludo.Cluster.Links;

/// <summary>
/// What any silo needs to reach one player connection: the connection's observer, the silo that hosts it (a link to a
/// silo that is gone sends nothing), and the connection's id and address as the player's own silo knows them.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record PlayerLinkHandle(
    [property: Id(0)] IConnectionObserver Observer,
    [property: Id(1)] SiloAddress Silo,
    [property: Id(2)] string SessionId,
    [property: Id(3)] string? RemoteAddress);
