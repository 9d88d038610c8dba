namespace Ludo.Data.Cluster;

/// <summary>
/// The membership of the game-server clusters sharing this database: one version row per cluster (its number and
/// entity tag change together with every membership change) and one row per silo incarnation (address, port and
/// generation), each with an entity tag of its own.
/// </summary>
internal static class ClusterSchema
{
    public const string Membership = """
        CREATE TABLE cluster_versions (
            cluster_id TEXT PRIMARY KEY,
            version BIGINT NOT NULL,
            etag TEXT NOT NULL
        );
        CREATE TABLE cluster_silos (
            cluster_id TEXT NOT NULL REFERENCES cluster_versions(cluster_id),
            address TEXT NOT NULL,
            port BIGINT NOT NULL,
            generation BIGINT NOT NULL,
            silo_name TEXT NOT NULL,
            host_name TEXT NOT NULL,
            role_name TEXT NOT NULL,
            status BIGINT NOT NULL,
            proxy_port BIGINT NOT NULL,
            update_zone BIGINT NOT NULL,
            fault_zone BIGINT NOT NULL,
            suspicions TEXT NOT NULL,
            started_at BIGINT NOT NULL,
            alive_at BIGINT NOT NULL,
            last_update_at BIGINT NOT NULL,
            etag TEXT NOT NULL,
            PRIMARY KEY (cluster_id, address, port, generation)
        );
        CREATE INDEX cluster_silos_status ON cluster_silos(cluster_id, status, last_update_at);
        """;
}
