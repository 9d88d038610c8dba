namespace Ludo.Data.Cluster;

/// <summary>
/// One silo incarnation in a cluster's membership. <see cref="Address"/>, <see cref="Port"/> and
/// <see cref="Generation"/> name it; the silo writes what it is when it joins, the other silos write its
/// <see cref="Status"/> and their <see cref="Suspicions"/> (kept as the text the cluster runtime gave), and the silo
/// alone moves <see cref="AliveAt"/>. <see cref="LastUpdateAt"/> is the latest of its start, heartbeat and suspicion
/// times, by which dead rows are cleaned up. Instants are milliseconds since 1970-01-01 UTC.
/// <see cref="ETag"/> changes with every change but a heartbeat.
/// </summary>
public sealed record SiloRow(
    string Address,
    long Port,
    long Generation,
    string SiloName,
    string HostName,
    string RoleName,
    long Status,
    long ProxyPort,
    long UpdateZone,
    long FaultZone,
    string Suspicions,
    long StartedAt,
    long AliveAt,
    long LastUpdateAt,
    string ETag);

/// <summary>A cluster's membership version: its number and the entity tag that a conditional change must name.</summary>
public sealed record ClusterVersion(long Version, string ETag);

/// <summary>A cluster's version with its silo rows, read together in one statement.</summary>
public sealed record ClusterSnapshot(ClusterVersion? Version, IReadOnlyList<SiloRow> Silos);
