/*
 * Runs one set of tests against LudoMembershipTable on SQLite and on Postgres; the derived classes
 * at the end supply just the database options. Each test starts with an initialized table for the
 * cluster "ludo" at version 0. Writes follow the runtime's pattern: read the table, pass
 * Version.Next() and, for an update, the row's tag, then read again to compare.
 */
using System.Net;

using Ludo.Cluster.Membership;
using Ludo.Data;
using Ludo.Data.Database;
using Ludo.TestSupport;

using Microsoft.Extensions.Options;

using Orleans;
using Orleans.Configuration;
using Orleans.Runtime;

namespace Ludo.Cluster.Tests.Membership;

/// <summary>
/// The membership table's contract with the cluster runtime, on each engine: a row is added or changed only under
/// the current version tag (and row tag), a refused write changes nothing, of writers that read the same version
/// exactly one wins, heartbeats leave every tag usable, and only dead silos older than the cut-off are cleaned up.
/// </summary>
public abstract class MembershipTableTests : IAsyncLifetime
{
    /// <summary>
    /// The UTC kind matters: the clean-up test turns this into a DateTimeOffset, which would take
    /// the machine's local offset if the kind were unspecified.
    /// </summary>
    private static readonly DateTime Start = new(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Set by SqliteOptions alone, so it stays null on Postgres and tells DisposeAsync whether
    /// there is a folder to delete.
    /// </summary>
    private string? _folder;
    private LudoData _data = null!;

    private LudoMembershipTable Table { get; set; } = null!;

    /// <summary>
    /// xUnit makes a new instance and calls this for each test case, theory rows included, so no
    /// case sees rows from another.
    /// </summary>
    public async Task InitializeAsync()
    {
        _data = await LudoData.OpenAsync(await OptionsAsync(), TimeProvider.System);
        Table = TableOf("ludo");
        await Table.InitializeMembershipTable(tryInitTableVersion: true);
    }

    public async Task DisposeAsync()
    {
        // The database is closed before its folder goes, because a file still open can make the
        // delete fail.
        await _data.DisposeAsync();
        if (_folder is not null)
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Called once per test, before the table exists; an implementation must lead to an empty
    /// database, since the tests assert exact versions and row counts.
    /// </summary>
    protected abstract Task<DatabaseOptions> OptionsAsync();

    protected DatabaseOptions SqliteOptions()
    {
        // The random suffix keeps test instances running at the same time out of each other's
        // database files.
        _folder = Path.Combine(Path.GetTempPath(), "ludo-cluster-" + Guid.NewGuid().ToString("N"));
        return new DatabaseOptions { Provider = DatabaseProvider.Sqlite, Directory = _folder };
    }

    protected static async Task<DatabaseOptions> PostgresOptions(PostgresCluster cluster) =>
        new() { Provider = DatabaseProvider.Postgres, ConnectionString = await cluster.CreateDatabaseAsync() };

    /// <summary>
    /// Names the attempts of the theory below. Each differs from an accepted write in one respect,
    /// so a refusal points to the check that caused it.
    /// </summary>
    public enum Write
    {
        InsertNewUnderCurrentVersion,
        InsertNewUnderStaleVersion,
        InsertExistingUnderCurrentVersion,
        UpdateUnderCurrentTags,
        UpdateUnderStaleRowTag,
        UpdateUnderStaleVersion,
        UpdateMissingUnderCurrentVersion,
    }

    [Theory]
    [InlineData(Write.InsertNewUnderCurrentVersion, true)]
    [InlineData(Write.InsertNewUnderStaleVersion, false)]
    [InlineData(Write.InsertExistingUnderCurrentVersion, false)]
    [InlineData(Write.UpdateUnderCurrentTags, true)]
    [InlineData(Write.UpdateUnderStaleRowTag, false)]
    [InlineData(Write.UpdateUnderStaleVersion, false)]
    [InlineData(Write.UpdateMissingUnderCurrentVersion, false)]
    public async Task A_write_succeeds_only_under_the_current_tags_and_a_refused_one_changes_nothing(Write write, bool succeeds)
    {
        // Prepares the stale values: the table goes from version 0 to 1 by the insert and to 2 by
        // the update. That leaves firstTag and the version in empty out of date, while before and
        // rowTag are current.
        var empty = await Table.ReadAll();
        var first = Entry(1);
        Assert.True(await Table.InsertRow(first, empty.Version.Next()));
        var firstTag = (await Table.ReadAll()).TryGet(first.SiloAddress)!.Item2;
        Assert.True(await Table.UpdateRow(Entry(1, SiloStatus.Active), firstTag, (await Table.ReadAll()).Version.Next()));
        var before = await Table.ReadAll();
        var (_, rowTag) = before.TryGet(first.SiloAddress)!;

        // An accepted write here asks for version 3. Calling Next twice on the empty version asks
        // for 2, which the table already has, and still carries the tag read at version 0.
        // Entry(1) is the existing row, while Entry(2) and Entry(3) have none.
        var done = write switch
        {
            Write.InsertNewUnderCurrentVersion => await Table.InsertRow(Entry(2), before.Version.Next()),
            Write.InsertNewUnderStaleVersion => await Table.InsertRow(Entry(2), empty.Version.Next().Next()),
            Write.InsertExistingUnderCurrentVersion => await Table.InsertRow(Entry(1), before.Version.Next()),
            Write.UpdateUnderCurrentTags => await Table.UpdateRow(Entry(1, SiloStatus.Dead), rowTag, before.Version.Next()),
            Write.UpdateUnderStaleRowTag => await Table.UpdateRow(Entry(1, SiloStatus.Dead), firstTag, before.Version.Next()),
            Write.UpdateUnderStaleVersion => await Table.UpdateRow(Entry(1, SiloStatus.Dead), rowTag, empty.Version.Next().Next()),
            Write.UpdateMissingUnderCurrentVersion => await Table.UpdateRow(Entry(3, SiloStatus.Dead), rowTag, before.Version.Next()),
            _ => throw new ArgumentOutOfRangeException(nameof(write)),
        };

        Assert.Equal(succeeds, done);
        var after = await Table.ReadAll();
        if (succeeds)
        {
            Assert.Equal(before.Version.Version + 1, after.Version.Version);
            Assert.NotEqual(before.Version.VersionEtag, after.Version.VersionEtag);
        }
        else
        {
            // Compares the version, the rows and their tags as text, so a refused write that had
            // bumped the version or changed a tag would show.
            Assert.Equal(Describe(before), Describe(after));
        }
    }

    [Fact]
    public async Task Of_writers_that_read_the_same_version_exactly_one_wins()
    {
        var entry = Entry(1);
        Assert.True(await Table.InsertRow(entry, (await Table.ReadAll()).Version.Next()));
        var read = await Table.ReadAll();
        var (_, tag) = read.TryGet(entry.SiloAddress)!;

        // Eight updates of the same row and eight inserts of new rows race under one version read
        // beforehand. Each update builds its own entry, because AddSuspector changes the entry it
        // is called on.
        var updates = Enumerable.Range(0, 8).Select(voter => Task.Run(() =>
        {
            var suspected = Entry(1, SiloStatus.Active);
            suspected.AddSuspector(SiloAddress.New(IPAddress.Loopback, 20_000 + voter, 1), Start.AddSeconds(voter));
            return Table.UpdateRow(suspected, tag, read.Version.Next());
        }));
        var inserts = Enumerable.Range(10, 8).Select(silo => Task.Run(() => Table.InsertRow(Entry(silo), read.Version.Next())));
        var results = await Task.WhenAll(updates.Concat(inserts));

        Assert.Single(results, won => won);
        var after = await Table.ReadAll();
        Assert.Equal(read.Version.Version + 1, after.Version.Version);
        // WhenAll keeps the order of its tasks, so the first eight results are the updates. If one
        // of them won there is still one row; if an insert won there are two.
        Assert.Equal(results[..8].Any(won => won) ? 1 : 2, after.Members.Count);
    }

    [Fact]
    public async Task Reads_return_the_version_with_every_row_its_tag_and_every_field_as_written()
    {
        var entry = Entry(1, SiloStatus.Active);
        var voter = SiloAddress.New(IPAddress.Parse("127.0.0.3"), 11111, 7);
        entry.AddSuspector(voter, Start.AddMinutes(2));
        Assert.True(await Table.InsertRow(entry, (await Table.ReadAll()).Version.Next()));
        Assert.True(await Table.InsertRow(Entry(2), (await Table.ReadAll()).Version.Next()));

        var all = await Table.ReadAll();
        var one = await Table.ReadRow(entry.SiloAddress);
        var missing = await Table.ReadRow(Entry(9).SiloAddress);

        Assert.Equal(2, all.Version.Version);
        Assert.Equal(2, all.Members.Count);
        // Two distinct tags for two rows: a tag must belong to its row, or an update could pass
        // with another row's tag.
        Assert.Equal(2, all.Members.Select(member => member.Item2).Distinct().Count());
        Assert.Equal(all.Version, one.Version);
        var (read, tag) = Assert.Single(one.Members);
        Assert.Equal(all.TryGet(entry.SiloAddress)!.Item2, tag);
        Assert.Equal(
            (entry.SiloAddress, SiloStatus.Active, 30_001, "silo-1", "host-1", "game", 3, 4, entry.StartTime, entry.IAmAliveTime),
            (read.SiloAddress, read.Status, read.ProxyPort, read.SiloName, read.HostName, read.RoleName, read.UpdateZone, read.FaultZone,
                read.StartTime, read.IAmAliveTime));
        var vote = Assert.Single(read.SuspectTimes!);
        Assert.Equal((voter, Start.AddMinutes(2)), (vote.Item1, vote.Item2));
        // Reading an unknown silo is not an error: it gives the current version and an empty
        // member list.
        Assert.Equal(all.Version, missing.Version);
        Assert.Empty(missing.Members);
    }

    [Fact]
    public async Task A_heartbeat_moves_the_alive_time_and_leaves_the_version_and_the_tags_usable()
    {
        var entry = Entry(1, SiloStatus.Active);
        Assert.True(await Table.InsertRow(entry, (await Table.ReadAll()).Version.Next()));
        var before = await Table.ReadAll();

        entry.IAmAliveTime = Start.AddMinutes(5);
        await Table.UpdateIAmAlive(entry);

        var after = await Table.ReadAll();
        // A heartbeat is written without any tag check and must not touch the tags. Otherwise each
        // beat would make a status change prepared from an earlier read fail, which is what the
        // last assertion tries with the tags read before the beat.
        Assert.Equal(before.Version, after.Version);
        Assert.Equal(before.Members.Single().Item2, after.Members.Single().Item2);
        Assert.Equal(Start.AddMinutes(5), after.Members.Single().Item1.IAmAliveTime);
        Assert.True(await Table.UpdateRow(Entry(1, SiloStatus.ShuttingDown), before.Members.Single().Item2, before.Version.Next()));
    }

    [Fact]
    public async Task Clean_up_removes_only_dead_silos_not_updated_since_the_cut_off()
    {
        // The cut-off lies one hour after Start. Silo 1 is dead with times at Start and goes; 2 is
        // equally old but active; 3 is dead with a vote at two hours; 4 is dead with a heartbeat
        // at two hours. So 2, 3 and 4 stay.
        var cutOff = new DateTimeOffset(Start.AddHours(1));
        var recentlyDeclared = Entry(3, SiloStatus.Dead);
        recentlyDeclared.AddSuspector(Entry(1).SiloAddress, Start.AddHours(2));
        var beatLate = Entry(4, SiloStatus.Dead);
        foreach (var entry in new[] { Entry(1, SiloStatus.Dead), Entry(2, SiloStatus.Active), recentlyDeclared, beatLate })
        {
            Assert.True(await Table.InsertRow(entry, (await Table.ReadAll()).Version.Next()));
        }
        // Changed after the insert, so the later time reaches the row through the heartbeat call
        // and not through the inserted values.
        beatLate.IAmAliveTime = Start.AddHours(2);
        await Table.UpdateIAmAlive(beatLate);
        var before = await Table.ReadAll();

        await Table.CleanupDefunctSiloEntries(cutOff);

        var after = await Table.ReadAll();
        Assert.Equal([2, 3, 4], after.Members.Select(member => member.Item1.SiloAddress.Generation).Order());
        // Clean-up leaves the version as it was, unlike an insert or update, which raises it by
        // one.
        Assert.Equal(before.Version, after.Version);
    }

    [Fact]
    public async Task Clusters_in_one_database_keep_apart_and_deleting_one_leaves_the_other()
    {
        // Both tables share one database and differ in cluster id alone, and both hold the same
        // silo address, so rows mixed up between clusters would collide or be counted twice.
        var other = TableOf("other");
        await other.InitializeMembershipTable(tryInitTableVersion: true);
        Assert.True(await Table.InsertRow(Entry(1), (await Table.ReadAll()).Version.Next()));
        Assert.True(await other.InsertRow(Entry(1), (await other.ReadAll()).Version.Next()));
        Assert.True(await other.InsertRow(Entry(2), (await other.ReadAll()).Version.Next()));

        await other.DeleteMembershipTableEntries("other");

        Assert.Single((await Table.ReadAll()).Members);
        Assert.Empty((await other.ReadAll()).Members);
        // The two inserts had brought this cluster to version 2; initializing it after the delete
        // must begin again at 0.
        await other.InitializeMembershipTable(tryInitTableVersion: true);
        Assert.Equal(0, (await other.ReadAll()).Version.Version);
    }

    private LudoMembershipTable TableOf(string cluster) =>
        new(_data, Options.Create(new ClusterOptions { ClusterId = cluster, ServiceId = "ludo" }));

    /// <summary>
    /// The generation alone tells silos apart, as address and port are the same for all. It also
    /// sets the other values: Entry(1) gets proxy port 30001, "silo-1" and "host-1".
    /// </summary>
    private static MembershipEntry Entry(int generation, SiloStatus status = SiloStatus.Joining) => new()
    {
        SiloAddress = SiloAddress.New(IPAddress.Parse("127.0.0.2"), 11111, generation),
        Status = status,
        ProxyPort = 30_000 + generation,
        SiloName = "silo-" + generation,
        HostName = "host-" + generation,
        RoleName = "game",
        UpdateZone = 3,
        FaultZone = 4,
        StartTime = Start,
        IAmAliveTime = Start,
    };

    /// <summary>
    /// Sorts by generation so that two reads returning the rows in different order still give equal
    /// text.
    /// </summary>
    private static string Describe(MembershipTableData data) =>
        data.Version + ": " + string.Join(", ", data.Members.OrderBy(m => m.Item1.SiloAddress.Generation).Select(m => m.Item1.ToFullString() + " " + m.Item2));
}

/// <summary>
/// Belongs to no named collection and needs no fixture, since its database is a folder of its own.
/// </summary>
public sealed class MembershipTableOnSqlite : MembershipTableTests
{
    protected override Task<DatabaseOptions> OptionsAsync() => Task.FromResult(SqliteOptions());
}

/// <summary>
/// The collection passes one shared PostgresCluster to the constructor, and each test then asks it
/// for a database.
/// </summary>
[Collection(PostgresGroup.Name)]
public sealed class MembershipTableOnPostgres(PostgresCluster cluster) : MembershipTableTests
{
    protected override Task<DatabaseOptions> OptionsAsync() => PostgresOptions(cluster);
}

[CollectionDefinition(Name)]
public sealed class PostgresGroup : ICollectionFixture<PostgresCluster>
{
    public const string Name = "postgres";
}
