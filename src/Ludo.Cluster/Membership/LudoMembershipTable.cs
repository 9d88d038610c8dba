/*
 * Translates between the cluster runtime's membership types and the rows the database layer
 * stores. Overloads without a cancellation token pass on to their Async twins with a default one,
 * so the work is in the twins. Writes turn an entry into a row through ToRow, reads come back
 * through ToData and ToEntry, and the heartbeat sends only the silo's address and a time. No
 * membership is cached here: reads and writes go to the database, and the only state is the table
 * and the cluster id.
 */
using System.Net;
using System.Text.Json;

using Ludo.Data;
using Ludo.Data.Cluster;

using Microsoft.Extensions.Options;

using Orleans;
using Orleans.Configuration;
using Orleans.Runtime;

namespace Ludo.Cluster.Membership;

/// <summary>
/// The cluster runtime's membership table kept in the game servers' own database (<see cref="ClusterMembership"/>),
/// so a cluster needs nothing but the SQLite file or PostgreSQL server its data already lives in. Version tags and
/// row tags come from the database; every conditional write is decided there in one transaction.
/// </summary>
public sealed class LudoMembershipTable(LudoData data, IOptions<ClusterOptions> cluster) : IMembershipTable
{
    private readonly ClusterMembership _table = data.Membership;
    /// <summary>
    /// Read once at construction; it scopes the calls below to one cluster, except deletion, which
    /// takes its id from the caller.
    /// </summary>
    private readonly string _cluster = cluster.Value.ClusterId;

    public Task InitializeMembershipTable(bool tryInitTableVersion) => InitializeMembershipTableAsync(tryInitTableVersion, default);

    /// <summary>
    /// With false the database is not touched and the task is already complete.
    /// </summary>
    public Task InitializeMembershipTableAsync(bool tryInitTableVersion, CancellationToken cancellationToken) =>
        tryInitTableVersion ? _table.InitializeAsync(_cluster, cancellationToken) : Task.CompletedTask;

    public Task DeleteMembershipTableEntries(string clusterId) => DeleteMembershipTableEntriesAsync(clusterId, default);

    /// <summary>
    /// Deletes the cluster named by the argument, which need not be the configured one.
    /// </summary>
    public Task DeleteMembershipTableEntriesAsync(string clusterId, CancellationToken cancellationToken) =>
        _table.DeleteClusterAsync(clusterId, cancellationToken);

    public Task CleanupDefunctSiloEntries(DateTimeOffset beforeDate) => CleanupDefunctSiloEntriesAsync(beforeDate, default);

    /// <summary>
    /// Passes the Dead status as its number and the cutoff as Unix milliseconds, the forms in which
    /// ToRow writes statuses and times.
    /// </summary>
    public Task CleanupDefunctSiloEntriesAsync(DateTimeOffset beforeDate, CancellationToken cancellationToken) =>
        _table.RemoveBeforeAsync(_cluster, (long)SiloStatus.Dead, beforeDate.ToUnixTimeMilliseconds(), cancellationToken);

    public Task<MembershipTableData> ReadRow(SiloAddress key) => ReadRowAsync(key, default);

    public async Task<MembershipTableData> ReadRowAsync(SiloAddress key, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Address, port and generation together name a silo: one restarted on the same address and
        // port has another generation, so its earlier row is not mistaken for it.
        return ToData(await _table.ReadSiloAsync(
            _cluster, key.Endpoint.Address.ToString(), key.Endpoint.Port, key.Generation, cancellationToken).ConfigureAwait(false));
    }

    public Task<MembershipTableData> ReadAll() => ReadAllAsync(default);

    public async Task<MembershipTableData> ReadAllAsync(CancellationToken cancellationToken) =>
        ToData(await _table.ReadAllAsync(_cluster, cancellationToken).ConfigureAwait(false));

    public Task<bool> InsertRow(MembershipEntry entry, TableVersion tableVersion) => InsertRowAsync(entry, tableVersion, default);

    public Task<bool> InsertRowAsync(MembershipEntry entry, TableVersion tableVersion, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(tableVersion);
        // The runtime passes the next version number with the tag of the version it read: having
        // read 7, it sends 8 and the tag of 7. False tells it the write lost, and it reads again
        // before retrying.
        return _table.TryInsertAsync(_cluster, ToRow(entry), tableVersion.Version, tableVersion.VersionEtag, cancellationToken);
    }

    public Task<bool> UpdateRow(MembershipEntry entry, string etag, TableVersion tableVersion) =>
        UpdateRowAsync(entry, etag, tableVersion, default);

    public Task<bool> UpdateRowAsync(MembershipEntry entry, string etag, TableVersion tableVersion, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(tableVersion);
        // Two tags go along, the row's own and the table version's, so a change to either since
        // the read can be detected.
        return _table.TryUpdateAsync(_cluster, ToRow(entry), etag, tableVersion.Version, tableVersion.VersionEtag, cancellationToken);
    }

    public Task UpdateIAmAlive(MembershipEntry entry) => UpdateIAmAliveAsync(entry, default);

    /// <summary>
    /// Takes only the address and heartbeat time from the entry and passes no tag or version, so
    /// its other fields are ignored.
    /// </summary>
    public Task UpdateIAmAliveAsync(MembershipEntry entry, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var silo = entry.SiloAddress;
        return _table.UpdateAliveAsync(
            _cluster, silo.Endpoint.Address.ToString(), silo.Endpoint.Port, silo.Generation, Milliseconds(entry.IAmAliveTime), cancellationToken);
    }

    private static MembershipTableData ToData(ClusterSnapshot snapshot)
    {
        // A cluster without a stored version reads as version 0. The checked cast throws on a
        // number beyond int, such as 2147483648, instead of wrapping to a negative version.
        var version = snapshot.Version is { } v ? new TableVersion(checked((int)v.Version), v.ETag) : new TableVersion(0, "");
        return new MembershipTableData(snapshot.Silos.Select(silo => Tuple.Create(ToEntry(silo), silo.ETag)).ToList(), version);
    }

    /// <summary>
    /// Arguments are positional, so their order must match SiloRow. Null names are stored as empty
    /// text and null votes as an empty JSON array. The property names of Suspicion are part of the
    /// stored text: renaming one would make votes already saved unreadable.
    /// </summary>
    private static SiloRow ToRow(MembershipEntry entry) => new(
        entry.SiloAddress.Endpoint.Address.ToString(),
        entry.SiloAddress.Endpoint.Port,
        entry.SiloAddress.Generation,
        entry.SiloName ?? "",
        entry.HostName ?? "",
        entry.RoleName ?? "",
        (long)entry.Status,
        entry.ProxyPort,
        entry.UpdateZone,
        entry.FaultZone,
        JsonSerializer.Serialize((entry.SuspectTimes ?? []).Select(vote => new Suspicion(vote.Item1.ToParsableString(), Milliseconds(vote.Item2)))),
        Milliseconds(entry.StartTime),
        Milliseconds(entry.IAmAliveTime),
        LastUpdate(entry),
        "");

    /// <summary>
    /// Reverses ToRow, leaving out the last-update time, which is derived from the others. An
    /// unparsable address or an oversized number throws, and as ToData builds its list at once, one
    /// such row fails the whole read.
    /// </summary>
    private static MembershipEntry ToEntry(SiloRow row) => new()
    {
        SiloAddress = SiloAddress.New(IPAddress.Parse(row.Address), checked((int)row.Port), checked((int)row.Generation)),
        SiloName = row.SiloName,
        HostName = row.HostName,
        RoleName = row.RoleName,
        Status = (SiloStatus)row.Status,
        ProxyPort = checked((int)row.ProxyPort),
        UpdateZone = checked((int)row.UpdateZone),
        FaultZone = checked((int)row.FaultZone),
        SuspectTimes = (JsonSerializer.Deserialize<List<Suspicion>>(row.Suspicions) ?? [])
            .Select(vote => Tuple.Create(SiloAddress.FromParsableString(vote.Silo), Instant(vote.At))).ToList(),
        StartTime = Instant(row.StartedAt),
        IAmAliveTime = Instant(row.AliveAt),
    };

    // The latest of the silo's start, its heartbeat and the votes against it: a silo declared dead just now is kept a
    // while even when its own last heartbeat is old.
    private static long LastUpdate(MembershipEntry entry) =>
        (entry.SuspectTimes ?? []).Select(vote => Milliseconds(vote.Item2))
            .Append(Milliseconds(entry.StartTime)).Append(Milliseconds(entry.IAmAliveTime)).Max();

    /// <summary>
    /// Relabels the value as UTC without shifting it, so callers must pass UTC times; an
    /// unspecified kind would otherwise be taken as local. Fractions of a millisecond are lost:
    /// 1.2345 seconds after the epoch gives 1234.
    /// </summary>
    private static long Milliseconds(DateTime instant) =>
        new DateTimeOffset(DateTime.SpecifyKind(instant, DateTimeKind.Utc)).ToUnixTimeMilliseconds();

    private static DateTime Instant(long milliseconds) => DateTimeOffset.FromUnixTimeMilliseconds(milliseconds).UtcDateTime;

    /// <summary>One silo's vote that a silo is down, as kept in the row's suspicions text.</summary>
    private sealed record Suspicion(string Silo, long At);
}
