/*
 * Runs three owners against one SQLite database to check how a paid match passes from a stopped
 * process to another. The first owner takes a lease, opens the room, holds the stakes and writes
 * the journal; two more directories then try to adopt the room. They share the LudoData and a fake
 * clock, but each has its own instance id, under which its ledger and journal calls are made.
 * Order matters: a lease is renewed before its owner opens or adopts, and the clock is moved past
 * the first lease only after the attempt that must fail.
 */
using Ludo.Data;
using Ludo.Data.Database;
using Ludo.Data.Escrow;
using Ludo.Data.Ledger;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Ownership;
using Ludo.GameServer.Rooms;
using Ludo.GameServer.Tables;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using Cut = Ludo.GameServer.Tests.Rooms.RoomRestoreTests.Cut;
using DataAccount = Ludo.Data.Accounts.PlayerAccount;

namespace Ludo.GameServer.Tests.Rooms;

/// <summary>
/// Two more game-server processes on the database of one that runs a paid match: while its owner's lease holds, they
/// leave the room alone; once it has run out, both race for it and exactly one plays the match on.
/// </summary>
public sealed class TakeOverOnDatabaseTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-takeover-").FullName;
    private readonly FakeTimeProvider _clock = new(new DateTimeOffset(2026, 12, 25, 8, 0, 0, TimeSpan.Zero));
    private LudoData _data = null!;

    public async Task InitializeAsync() =>
        _data = await LudoData.OpenAsync(new DatabaseOptions { Provider = DatabaseProvider.Sqlite, Directory = _folder }, _clock);

    /// <summary>
    /// The database is closed before its folder is deleted, since files still open can make the
    /// deletion fail.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _data.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The database hands out the ids, so players must be created in the order 1, 2 to match the
    /// accounts used in the journal. The deposit is posted as two legs that cancel out, -10000 and
    /// +10000 paise for 100 rupees.
    /// </summary>
    private async Task PlayerAsync(long expectedId)
    {
        DataAccount player = await _data.Database.WriteAsync(session => _data.Players.CreateAsync(session, new DataAccount { UserName = RoomFixture.MobileOf(expectedId) }));
        Assert.Equal(expectedId, player.Id);
        await _data.Ledger.PostAsync(new LedgerPosting("deposit:" + player.Id, "deposit", "test deposit",
        [
            new LedgerLeg(LedgerAccount.GatewayClearing, -Money.ToPaise(100m)),
            new LedgerLeg(LedgerAccount.Player(player.Id, LedgerAccountKind.Deposit), Money.ToPaise(100m)),
        ]));
    }

    [Fact]
    public async Task A_live_owners_match_is_left_alone_and_a_stopped_owners_match_is_taken_over_by_exactly_one_of_two()
    {
        GameServerOptions options = RoomRestoreTests.Options with { SeedKey = new string('s', SeedSeal.MinKeyLength) };
        SeedSeal seal = SeedSeal.FromOptions(options);
        await PlayerAsync(1);
        // Only the journal of the played room is used from here on. Its lines are copied in order
        // under the first owner's id, beside a hold of the same room and stakes.
        await PlayerAsync(2);
        // The first process's match, as far as its journal went, with both stakes held and its seed sealed.
        RoomFixture played = await RoomRestoreTests.PlayedUntil(Cut.AfterAMove);
        using var first = new LudoDataOwnership(_data, options);
        await first.RenewAsync(default);
        Assert.True(await first.OpenAsync("ROOM-T", seal.Seal("ROOM-T", RoomFixture.Seed), default));
        var firstBacking = new LudoDataBacking(_data, first.InstanceId);
        await firstBacking.HoldAsync("ROOM-T", Protocol.MatchRecords.GameType.CASH, [new Stake(1, 10m), new Stake(2, 10m)], default);
        foreach (JournalEntry line in played.Journal.Entries("ROOM-T"))
        {
            await firstBacking.AppendAsync("ROOM-T", line, default);
        }

        var others = new[] { new LudoDataOwnership(_data, options), new LudoDataOwnership(_data, options) };
        // Both of a directory's backings carry the instance id of the ownership at the same index,
        // which is how the winner is matched to its owner further down.
        RoomDirectory[] rooms = [.. others.Select(o =>
            new RoomDirectory(options, _clock, new LudoDataBacking(_data, o.InstanceId), new LudoDataBacking(_data, o.InstanceId), new TableCatalogue(options),
                NullLoggerFactory.Instance, o, seal))];
        foreach (LudoDataOwnership other in others)
        {
            await other.RenewAsync(default);
        }

        // The first lease still holds, so neither attempt may load the room or change its owner.
        await Task.WhenAll(rooms.Select(r => r.AdoptAsync(default)));
        Assert.All(rooms, r => Assert.Null(r.Find("ROOM-T")));
        Assert.Equal(first.InstanceId, await _data.RoomOwners.OwnerAsync("ROOM-T"));

        // One second past the lease length. The two others have run out as well, so they renew
        // before trying again, while the first does not and counts as stopped.
        _clock.Advance(TimeSpan.FromSeconds(options.LeaseSeconds + 1));
        foreach (LudoDataOwnership other in others)
        {
            await other.RenewAsync(default);
        }
        await Task.WhenAll(rooms.Select(r => r.AdoptAsync(default)));
        // A further pass by both must neither give the loser the room nor make the winner drop it.
        await Task.WhenAll(rooms.Select(r => r.AdoptAsync(default)));

        RoomDirectory taker = Assert.Single(rooms, r => r.Find("ROOM-T") is not null);
        Assert.Equal(others[Array.IndexOf(rooms, taker)].InstanceId, await _data.RoomOwners.OwnerAsync("ROOM-T"));
        Assert.Equal(RoomPhase.Running, taker.Find("ROOM-T")!.Phase);
        // The stakes remain held for the match to be played on; the takeover neither paid nor
        // refunded them.
        Assert.Equal(EscrowState.Held, await _data.Escrow.StateAsync("ROOM-T"));
        Assert.Equal(["ROOM-T"], taker.RunningRoomsOf(2));
        // The first process, were it still about, can no longer change the room.
        await Assert.ThrowsAsync<Data.Rooms.RoomTakenException>(() => firstBacking.RefundAsync("ROOM-T", default));
        foreach (RoomDirectory directory in rooms)
        {
            directory.Dispose();
        }
        foreach (LudoDataOwnership other in others)
        {
            other.Dispose();
        }
    }
}
