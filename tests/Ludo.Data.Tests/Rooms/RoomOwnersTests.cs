using Dapper;

using Ludo.Data.Cluster;
using Ludo.Data.Database;
using Ludo.Data.Escrow;
using Ludo.Data.Rooms;
using Ludo.Data.Tests.Support;
using Ludo.TestSupport;

namespace Ludo.Data.Tests.Rooms;

/// <summary>
/// Room ownership between game-server processes: a live owner's rooms are never offered to another, and a room of an
/// owner whose lease ran out, or whose silo the cluster's membership declared dead, is taken over by exactly one of
/// the processes that race for it.
/// </summary>
public abstract class RoomOwnersTests : DataTestBase
{
    private const string Cluster = "c1";
    private const long Active = 3;
    private static readonly TimeSpan Lease = TimeSpan.FromSeconds(6);

    /// <summary>The silo incarnation <paramref name="generation"/> of the game server <paramref name="owner"/> joins the cluster, active.</summary>
    private async Task<SiloRow> JoinAsync(string owner, long generation)
    {
        await Data.Membership.InitializeAsync(Cluster);
        ClusterVersion version = (await Data.Membership.ReadAllAsync(Cluster)).Version!;
        var silo = new SiloRow("10.0.0.1", 11111, generation, owner, "host", "", Active, 0, 0, 0, "[]", 1, 1, 1, "");
        Assert.True(await Data.Membership.TryInsertAsync(Cluster, silo, version.Version + 1, version.ETag));
        return silo;
    }

    /// <summary>The other silos declare <paramref name="silo"/> dead, as the cluster runtime writes it.</summary>
    private async Task DeclareDeadAsync(SiloRow silo)
    {
        ClusterSnapshot snapshot = await Data.Membership.ReadAllAsync(Cluster);
        SiloRow row = snapshot.Silos.Single(s => s.Generation == silo.Generation);
        Assert.True(await Data.Membership.TryUpdateAsync(
            Cluster, row with { Status = ClusterMembership.DeadStatus }, row.ETag, snapshot.Version!.Version + 1, snapshot.Version.ETag));
    }

    /// <summary>A room opened by <paramref name="owner"/> with one stake held in its escrow.</summary>
    private async Task OpenHeldAsync(string room, string owner, string mobile)
    {
        Assert.True(await Data.RoomOwners.OpenAsync(room, owner, "sealed-" + room));
        await Data.Escrow.HoldAsync(room, [new RoomStake(await PlayerWithDepositAsync(mobile, 100_00), 10_00)]);
    }

    [Fact]
    public async Task A_live_owners_rooms_are_neither_offered_nor_taken_and_its_seed_stays_its_own()
    {
        await Data.RoomOwners.RenewAsync("a", Lease);
        await Data.RoomOwners.RenewAsync("b", Lease);
        await OpenHeldAsync("ROOM-A", "a", "9300000001");

        Assert.Empty(await Data.RoomOwners.UnownedAsync("b", "run"));
        Assert.False(await Data.RoomOwners.TakeAsync("ROOM-A", "b"));
        Assert.False(await Data.RoomOwners.OpenAsync("ROOM-A", "b", "sealed-by-b"));
        Assert.Equal(("a", "sealed-ROOM-A"), (await Data.RoomOwners.OwnerAsync("ROOM-A"), await Data.RoomOwners.SealedSeedAsync("ROOM-A")));

        // Renewed in time, the lease holds on; the owner itself is offered its own held room.
        Clock.Advance(Lease / 2);
        await Data.RoomOwners.RenewAsync("a", Lease);
        Clock.Advance(Lease / 2 + TimeSpan.FromSeconds(1));
        Assert.Empty(await Data.RoomOwners.UnownedAsync("b", "run"));
        Assert.Equal(["ROOM-A"], await Data.RoomOwners.UnownedAsync("a", "run"));
        Assert.True(await Data.RoomOwners.TakeAsync("ROOM-A", "a"));

        // Only its owner forgets an ended room; one whose stakes are still held is then anybody's to pay.
        await Data.RoomOwners.CloseAsync("ROOM-A", "b");
        Assert.Equal("a", await Data.RoomOwners.OwnerAsync("ROOM-A"));
        await Data.RoomOwners.CloseAsync("ROOM-A", "a");
        Assert.Null(await Data.RoomOwners.SealedSeedAsync("ROOM-A"));
        Assert.Equal(["ROOM-A"], await Data.RoomOwners.UnownedAsync("b", "run"));
    }

    [Fact]
    public async Task A_stopped_owners_room_is_taken_over_by_exactly_one_of_two_racing_processes()
    {
        await Data.RoomOwners.RenewAsync("a", Lease);
        await OpenHeldAsync("ROOM-A", "a", "9300000001");
        // A room held before ownership was recorded belongs to nobody and is taken over the same way.
        await Data.Escrow.HoldAsync("ROOM-OLD", [new RoomStake(await PlayerWithDepositAsync("9300000002", 100_00), 10_00)]);
        // Settled rooms and King tables are nobody's business here.
        await OpenHeldAsync("ROOM-DONE", "a", "9300000003");
        await Data.Escrow.RefundAsync("ROOM-DONE");
        Clock.Advance(Lease + TimeSpan.FromSeconds(1));
        await Data.RoomOwners.RenewAsync("b", Lease);
        await Data.RoomOwners.RenewAsync("c", Lease);

        Assert.Equal(["ROOM-A", "ROOM-OLD"], await Data.RoomOwners.UnownedAsync("b", "run"));
        foreach (string room in new[] { "ROOM-A", "ROOM-OLD" })
        {
            bool[] taken = await Task.WhenAll(Data.RoomOwners.TakeAsync(room, "b"), Data.RoomOwners.TakeAsync(room, "c"));
            Assert.Single(taken, t => t);
            string winner = taken[0] ? "b" : "c";
            Assert.Equal(winner, await Data.RoomOwners.OwnerAsync(room));
            Assert.False(await Data.RoomOwners.TakeAsync(room, winner == "b" ? "c" : "b"));
        }
        Assert.Equal("sealed-ROOM-A", await Data.RoomOwners.SealedSeedAsync("ROOM-A"));
        Assert.Empty(await Data.RoomOwners.UnownedAsync("a", "run"));
    }

    [Fact]
    public async Task A_room_whose_owners_silo_was_declared_dead_is_taken_over_at_once_by_exactly_one_and_fenced_from_its_owner()
    {
        foreach (string process in new[] { "a", "b", "c" })
        {
            await Data.RoomOwners.RenewAsync(process, Lease);
        }
        await OpenHeldAsync("ROOM-A", "a", "9300000001");
        await Data.Journal.AppendAsync("ROOM-A", "table", "{}", 1, owner: "a");
        SiloRow silo = await JoinAsync("a", generation: 1);
        Assert.Empty(await Data.RoomOwners.UnownedAsync("b", "run"));
        Assert.False(await Data.RoomOwners.TakeAsync("ROOM-A", "b"));

        // Its lease still holds for seconds, but the membership's verdict is enough.
        await DeclareDeadAsync(silo);
        Assert.Equal(["ROOM-A"], await Data.RoomOwners.UnownedAsync("b", "run"));
        bool[] taken = await Task.WhenAll(Data.RoomOwners.TakeAsync("ROOM-A", "b"), Data.RoomOwners.TakeAsync("ROOM-A", "c"));
        Assert.Single(taken, t => t);
        Assert.Equal(taken[0] ? "b" : "c", await Data.RoomOwners.OwnerAsync("ROOM-A"));
        Assert.False(await Data.RoomOwners.TakeAsync("ROOM-A", "a"));

        // The owner, cut off rather than dead and still renewing its lease, writes nothing more for the room.
        await Data.RoomOwners.RenewAsync("a", Lease);
        await Assert.ThrowsAsync<RoomTakenException>(() => Data.Journal.AppendAsync("ROOM-A", "roll", "{}", 2, owner: "a"));
        Assert.Equal(["table"], (await Data.Journal.ReadAsync("ROOM-A")).Select(r => r.Kind));
    }

    [Fact]
    public async Task An_owner_started_again_under_its_name_keeps_its_rooms_though_its_former_silo_was_declared_dead()
    {
        await Data.RoomOwners.RenewAsync("a", Lease);
        await Data.RoomOwners.RenewAsync("b", Lease);
        await OpenHeldAsync("ROOM-A", "a", "9300000001");
        SiloRow former = await JoinAsync("a", generation: 1);
        await DeclareDeadAsync(former);
        await JoinAsync("a", generation: 2);

        Assert.Empty(await Data.RoomOwners.UnownedAsync("b", "run"));
        Assert.False(await Data.RoomOwners.TakeAsync("ROOM-A", "b"));
        Assert.Equal("a", await Data.RoomOwners.OwnerAsync("ROOM-A"));
    }

    [Fact]
    public async Task A_hold_outside_a_room_is_left_alone_by_its_owners_run_and_taken_over_by_its_next_run_or_once_its_owner_is_gone()
    {
        await Data.RoomOwners.RenewAsync("a", Lease);
        await Data.RoomOwners.RenewAsync("b", Lease);
        Assert.True(await Data.RoomOwners.OpenHoldAsync("HOLD-1", "a", "run1"));
        Assert.False(await Data.RoomOwners.OpenHoldAsync("HOLD-1", "b", "run1"));
        await Data.Escrow.HoldAsync("HOLD-1", [new RoomStake(await PlayerWithDepositAsync("9300000001", 100_00), 10_00)]);

        Assert.Empty(await Data.RoomOwners.UnownedAsync("a", "run1"));
        Assert.Empty(await Data.RoomOwners.UnownedAsync("b", "run"));
        // Started again under its name, the owner's new run refunds what its former run held.
        Assert.Equal(["HOLD-1"], await Data.RoomOwners.UnownedAsync("a", "run2"));

        // Recorded as a room of the same name, the hold is its owner's like any room.
        Assert.True(await Data.RoomOwners.OpenAsync("HOLD-1", "a", null));
        Assert.Equal(["HOLD-1"], await Data.RoomOwners.UnownedAsync("a", "run1"));

        Assert.True(await Data.RoomOwners.OpenHoldAsync("HOLD-2", "a", "run1"));
        await Data.Escrow.HoldAsync("HOLD-2", [new RoomStake(await PlayerWithDepositAsync("9300000002", 100_00), 10_00)]);
        Clock.Advance(Lease + TimeSpan.FromSeconds(1));
        await Data.RoomOwners.RenewAsync("b", Lease);
        Assert.Equal(["HOLD-1", "HOLD-2"], await Data.RoomOwners.UnownedAsync("b", "run"));
        Assert.True(await Data.RoomOwners.TakeAsync("HOLD-2", "b"));
    }

    [Fact]
    public async Task The_process_a_room_was_taken_from_can_neither_journal_nor_pay_it_and_the_new_owner_can()
    {
        await Data.RoomOwners.RenewAsync("a", Lease);
        await OpenHeldAsync("ROOM-A", "a", "9300000001");
        await Data.Journal.AppendAsync("ROOM-A", "table", "{}", 1, owner: "a");
        Clock.Advance(Lease + TimeSpan.FromSeconds(1));
        await Data.RoomOwners.RenewAsync("b", Lease);
        Assert.True(await Data.RoomOwners.TakeAsync("ROOM-A", "b"));

        await Assert.ThrowsAsync<RoomTakenException>(() => Data.Journal.AppendAsync("ROOM-A", "roll", "{}", 2, owner: "a"));
        await Assert.ThrowsAsync<RoomTakenException>(() => Data.Database.WriteAsync(async session =>
        {
            await Data.RoomOwners.RequireAsync(session, "ROOM-A", "a");
            return await Data.Escrow.RefundAsync(session, "ROOM-A");
        }));
        Assert.Equal(EscrowState.Held, await Data.Escrow.StateAsync("ROOM-A"));
        Assert.Equal(["table"], (await Data.Journal.ReadAsync("ROOM-A")).Select(r => r.Kind));

        await Data.Journal.AppendAsync("ROOM-A", "resume", "{}", 3, owner: "b");
        Assert.Equal(EscrowClose.Closed, await Data.Database.WriteAsync(async session =>
        {
            await Data.RoomOwners.RequireAsync(session, "ROOM-A", "b");
            return await Data.Escrow.RefundAsync(session, "ROOM-A");
        }));
        Assert.Equal(["table", "resume"], (await Data.Journal.ReadAsync("ROOM-A")).Select(r => r.Kind));

        // Once the new owner forgot the ended room, the old one can neither record it as its own again nor write to it.
        await Data.RoomOwners.CloseAsync("ROOM-A", "b");
        Assert.False(await Data.RoomOwners.OpenAsync("ROOM-A", "a", "sealed-again"));
        await Assert.ThrowsAsync<RoomTakenException>(() => Data.Journal.AppendAsync("ROOM-A", "roll", "{}", 4, owner: "a"));
        Assert.Equal(["a", "b"], await Data.Database.ReadAsync(connection =>
            connection.QueryAsync<string>("SELECT owner FROM room_journal WHERE room_id = 'ROOM-A' ORDER BY seq")));
    }
}

public sealed class RoomOwnersOnSqlite : RoomOwnersTests
{
    protected override Task<DatabaseOptions> OptionsAsync() => Task.FromResult(SqliteOptions());
}

[Collection(PostgresGroup.Name)]
public sealed class RoomOwnersOnPostgres(PostgresCluster cluster) : RoomOwnersTests
{
    protected override Task<DatabaseOptions> OptionsAsync() => PostgresOptions(cluster);
}
