using System.Data.Common;
using System.Security.Cryptography;

using Dapper;

using Ludo.Data.Database;

namespace Ludo.Data.Cluster;

/// <summary>
/// The membership table of the game-server clusters, with optimistic concurrency: a silo is added or changed only
/// when the caller names the cluster's current version tag (and, for a change, the row's current tag), and every
/// such write moves the version and gives both a new tag in the same transaction, so of two writers that read the
/// same version exactly one succeeds. Heartbeats touch neither tag.
/// </summary>
/// <remarks>
/// On PostgreSQL (read committed) the conditional update of the version row is what serialises writers: a second
/// writer waits for the first, then finds the tag it named gone. A change first locks the silo's row, then the
/// version row, and an addition takes the version row alone, so writers never wait on each other in a circle.
/// Each write decides before it writes anything, so a refusal leaves no trace.
/// </remarks>
public sealed class ClusterMembership(ILudoDatabase database)
{
    /// <summary>The status the cluster runtime writes for a silo it declared dead.</summary>
    public const long DeadStatus = 6;

    private const string SiloColumns = """
        s.address AS Address, s.port AS Port, s.generation AS Generation, s.silo_name AS SiloName, s.host_name AS HostName,
        s.role_name AS RoleName, s.status AS Status, s.proxy_port AS ProxyPort, s.update_zone AS UpdateZone, s.fault_zone AS FaultZone,
        s.suspicions AS Suspicions, s.started_at AS StartedAt, s.alive_at AS AliveAt, s.last_update_at AS LastUpdateAt, s.etag AS ETag
        """;

    private const string SiloKey = "cluster_id = @Cluster AND address = @Address AND port = @Port AND generation = @Generation";

    /// <summary>Creates the cluster's version row (version 0) unless it exists.</summary>
    public Task InitializeAsync(string cluster, CancellationToken cancellationToken = default) =>
        database.WriteAsync(session => session.Connection.ExecuteAsync(
            "INSERT INTO cluster_versions (cluster_id, version, etag) VALUES (@Cluster, 0, @ETag) ON CONFLICT (cluster_id) DO NOTHING",
            new { Cluster = cluster, ETag = NewTag() }, session.Transaction), cancellationToken);

    /// <summary>The cluster's version and every silo row, as of one instant.</summary>
    public Task<ClusterSnapshot> ReadAllAsync(string cluster, CancellationToken cancellationToken = default) =>
        ReadAsync(cluster, silo: null, cancellationToken);

    /// <summary>The cluster's version and the one silo's row (none when it has no row), as of one instant.</summary>
    public Task<ClusterSnapshot> ReadSiloAsync(
        string cluster, string address, long port, long generation, CancellationToken cancellationToken = default) =>
        ReadAsync(cluster, new SiloKeyValues(cluster, address, port, generation), cancellationToken);

    /// <summary>
    /// Adds <paramref name="silo"/> and sets the version to <paramref name="version"/>, if the version's tag is still
    /// <paramref name="expectedVersionTag"/> and the silo has no row yet; false (and no change) otherwise.
    /// </summary>
    public Task<bool> TryInsertAsync(
        string cluster, SiloRow silo, long version, string expectedVersionTag, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(silo);
        return database.WriteAsync(async session =>
        {
            var key = Key(cluster, silo);
            var exists = await session.Connection.ExecuteScalarAsync<long>(
                $"SELECT COUNT(*) FROM cluster_silos WHERE {SiloKey}", key, session.Transaction).ConfigureAwait(false);
            if (exists > 0 || !await TryMoveVersionAsync(session, cluster, version, expectedVersionTag).ConfigureAwait(false))
            {
                return false;
            }

            await session.Connection.ExecuteAsync(
                """
                INSERT INTO cluster_silos (cluster_id, address, port, generation, silo_name, host_name, role_name, status, proxy_port,
                    update_zone, fault_zone, suspicions, started_at, alive_at, last_update_at, etag)
                VALUES (@Cluster, @Address, @Port, @Generation, @SiloName, @HostName, @RoleName, @Status, @ProxyPort,
                    @UpdateZone, @FaultZone, @Suspicions, @StartedAt, @AliveAt, @LastUpdateAt, @ETag)
                """,
                Values(cluster, silo), session.Transaction).ConfigureAwait(false);
            return true;
        }, cancellationToken);
    }

    /// <summary>
    /// Replaces the silo's row with <paramref name="silo"/> and sets the version to <paramref name="version"/>, if the
    /// version's tag is still <paramref name="expectedVersionTag"/> and the row's tag is still
    /// <paramref name="expectedRowTag"/>; false (and no change) otherwise, also when the silo has no row.
    /// </summary>
    public Task<bool> TryUpdateAsync(
        string cluster, SiloRow silo, string expectedRowTag, long version, string expectedVersionTag,
        CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(silo);
        return database.WriteAsync(async session =>
        {
            var rowTag = await session.Connection.QuerySingleOrDefaultAsync<string>(
                $"SELECT etag FROM cluster_silos WHERE {SiloKey}{RowLocks.ForUpdate(database)}", Key(cluster, silo), session.Transaction)
                .ConfigureAwait(false);
            if (rowTag != expectedRowTag || !await TryMoveVersionAsync(session, cluster, version, expectedVersionTag).ConfigureAwait(false))
            {
                return false;
            }

            await session.Connection.ExecuteAsync(
                $"""
                UPDATE cluster_silos SET silo_name = @SiloName, host_name = @HostName, role_name = @RoleName, status = @Status,
                    proxy_port = @ProxyPort, update_zone = @UpdateZone, fault_zone = @FaultZone, suspicions = @Suspicions,
                    started_at = @StartedAt, alive_at = @AliveAt, last_update_at = @LastUpdateAt, etag = @ETag
                WHERE {SiloKey}
                """,
                Values(cluster, silo), session.Transaction).ConfigureAwait(false);
            return true;
        }, cancellationToken);
    }

    /// <summary>The silo's heartbeat: moves its alive time (never back), leaving the version and both tags as they are.</summary>
    public Task UpdateAliveAsync(
        string cluster, string address, long port, long generation, long aliveAt, CancellationToken cancellationToken = default) =>
        database.WriteAsync(session => session.Connection.ExecuteAsync(
            $"""
            UPDATE cluster_silos SET alive_at = @AliveAt,
                last_update_at = CASE WHEN last_update_at > @AliveAt THEN last_update_at ELSE @AliveAt END
            WHERE {SiloKey}
            """,
            new { Cluster = cluster, Address = address, Port = port, Generation = generation, AliveAt = aliveAt }, session.Transaction),
            cancellationToken);

    /// <summary>Removes the rows in <paramref name="status"/> (the dead) last updated before <paramref name="before"/>; returns how many.</summary>
    public Task<int> RemoveBeforeAsync(string cluster, long status, long before, CancellationToken cancellationToken = default) =>
        database.WriteAsync(session => session.Connection.ExecuteAsync(
            "DELETE FROM cluster_silos WHERE cluster_id = @Cluster AND status = @Status AND last_update_at < @Before",
            new { Cluster = cluster, Status = status, Before = before }, session.Transaction), cancellationToken);

    /// <summary>Forgets the cluster: its silos and its version.</summary>
    public Task DeleteClusterAsync(string cluster, CancellationToken cancellationToken = default) =>
        database.WriteAsync(async session =>
        {
            await session.Connection.ExecuteAsync(
                "DELETE FROM cluster_silos WHERE cluster_id = @Cluster", new { Cluster = cluster }, session.Transaction).ConfigureAwait(false);
            return await session.Connection.ExecuteAsync(
                "DELETE FROM cluster_versions WHERE cluster_id = @Cluster", new { Cluster = cluster }, session.Transaction).ConfigureAwait(false);
        }, cancellationToken);

    /// <summary>A fresh entity tag.</summary>
    public static string NewTag() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    private static async Task<bool> TryMoveVersionAsync(DbSession session, string cluster, long version, string expectedTag) =>
        await session.Connection.ExecuteAsync(
            "UPDATE cluster_versions SET version = @Version, etag = @ETag WHERE cluster_id = @Cluster AND etag = @Expected",
            new { Cluster = cluster, Version = version, ETag = NewTag(), Expected = expectedTag }, session.Transaction)
            .ConfigureAwait(false) == 1;

    private Task<ClusterSnapshot> ReadAsync(string cluster, SiloKeyValues? silo, CancellationToken cancellationToken) =>
        database.ReadAsync(async connection =>
        {
            // One statement, so the version and the rows are read as of the same instant on both engines.
            var rows = (await connection.QueryAsync<ClusterVersion, SiloRow?, (ClusterVersion Version, SiloRow? Silo)>(
                $"""
                SELECT v.version AS Version, v.etag AS ETag, {SiloColumns}
                FROM cluster_versions v LEFT JOIN cluster_silos s ON s.cluster_id = v.cluster_id
                    {(silo is null ? "" : "AND s.address = @Address AND s.port = @Port AND s.generation = @Generation")}
                WHERE v.cluster_id = @Cluster
                ORDER BY s.address, s.port, s.generation
                """,
                (version, row) => (version, row),
                silo ?? new SiloKeyValues(cluster, "", 0, 0),
                splitOn: "Address").ConfigureAwait(false)).ToList();
            // A cluster without silos reads as its version with one row of nulls.
            return rows.Count == 0
                ? new ClusterSnapshot(null, [])
                : new ClusterSnapshot(rows[0].Version, [.. rows.Select(row => row.Silo).OfType<SiloRow>()]);
        }, cancellationToken);

    private static SiloKeyValues Key(string cluster, SiloRow silo) => new(cluster, silo.Address, silo.Port, silo.Generation);

    private static object Values(string cluster, SiloRow silo) => new
    {
        Cluster = cluster, silo.Address, silo.Port, silo.Generation, silo.SiloName, silo.HostName, silo.RoleName, silo.Status,
        silo.ProxyPort, silo.UpdateZone, silo.FaultZone, silo.Suspicions, silo.StartedAt, silo.AliveAt, silo.LastUpdateAt,
        ETag = NewTag(),
    };

    private sealed record SiloKeyValues(string Cluster, string Address, long Port, long Generation);
}
