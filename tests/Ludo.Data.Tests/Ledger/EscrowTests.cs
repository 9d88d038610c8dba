/*
 * Checks how escrow takes stakes out of wallets, keeps them under a room or hold id, and closes
 * that id by settling, refunding or moving it. The escrow tests fund two players, hold stakes,
 * close the id and then compare wallet balances with the escrow state, so both the money and the
 * record of it are covered. One further test covers the journal's numbering. The abstract class
 * holds the tests, and the two sealed classes at the end run the same ones on SQLite and on
 * PostgreSQL by supplying different database options.
 */
using Ludo.Data.Database;
using Ludo.Data.Escrow;
using Ludo.Data.Journal;
using Ludo.Data.Ledger;
using Ludo.Data.Tests.Support;
using Ludo.TestSupport;

namespace Ludo.Data.Tests.Ledger;

public abstract class EscrowTests : DataTestBase
{
    /// <summary>
    /// Both players get a deposit of 10,000, but only the first gets a bonus of 2,000, taken from
    /// the house so that the legs sum to zero. The balances expected in the tests start from these
    /// numbers.
    /// </summary>
    private async Task<(long A, long B)> TwoPlayersAsync()
    {
        var a = await PlayerWithDepositAsync("9100000001", 10_000);
        var b = await PlayerWithDepositAsync("9100000002", 10_000);
        await Data.Ledger.PostAsync(new LedgerPosting("bonus:a", "bonus", "",
            [new(LedgerAccount.House, -2_000), new(LedgerAccount.Player(a, LedgerAccountKind.Bonus), 2_000)]));
        return (a, b);
    }

    [Fact]
    public async Task Settling_pays_prizes_and_the_rest_to_the_house_once()
    {
        var (a, b) = await TwoPlayersAsync();
        // Up to 500 of the first stake may come from bonus, so it takes 500 from bonus and 4,500
        // from deposit. The second player has no bonus and pays 5,000 from deposit.
        await Data.Escrow.HoldAsync("room-1", [new(a, 5_000, MaxFromBonus: 500), new(b, 5_000)]);

        // The pot is 10,000. The prize of 8,000 less 300 Tds puts 7,700 into winnings, and the
        // 2,000 not given as a prize stays with the house.
        Assert.Equal(EscrowClose.Closed, await Data.Escrow.SettleAsync("room-1", [new(a, 8_000, Tds: 300)]));
        // Closing again, by either route, is answered rather than thrown, and the balances below
        // would show it if a repeat had moved money.
        Assert.Equal(EscrowClose.AlreadyClosed, await Data.Escrow.SettleAsync("room-1", [new(a, 8_000)]));
        Assert.Equal(EscrowClose.AlreadyClosed, await Data.Escrow.RefundAsync("room-1"));

        var winner = await WalletAsync(a);
        Assert.Equal((1_500L, 5_500L, 7_700L), (winner.Bonus, winner.Deposit, winner.Winnings));
        Assert.Equal(5_000, (await WalletAsync(b)).Deposit);
        Assert.Equal(EscrowState.Settled, await Data.Escrow.StateAsync("room-1"));
    }

    [Fact]
    public async Task A_refund_returns_each_stake_to_where_it_came_from()
    {
        var (a, b) = await TwoPlayersAsync();
        var before = await WalletAsync(a);
        await Data.Escrow.HoldAsync("room-2", [new(a, 5_000, MaxFromBonus: 1_000), new(b, 5_000)]);

        Assert.Equal(EscrowClose.Closed, await Data.Escrow.RefundAsync("room-2"));
        Assert.Equal(EscrowClose.AlreadyClosed, await Data.Escrow.SettleAsync("room-2", [new(a, 10_000)]));

        // The whole wallet is compared, not its total: 1,000 must return to bonus and 4,000 to
        // deposit. Paying all 5,000 into deposit would keep the total and still fail here.
        Assert.Equal(before, await WalletAsync(a));
        Assert.Equal(10_000, (await WalletAsync(b)).Deposit);
    }

    [Fact]
    public async Task Stakes_held_apart_move_into_a_room_all_or_none_and_the_rooms_refund_sends_them_home()
    {
        var (a, b) = await TwoPlayersAsync();
        var before = await WalletAsync(a);
        await Data.Escrow.HoldAsync("hold-a", [new(a, 3_000, MaxFromBonus: 1_000)]);
        await Data.Escrow.HoldAsync("hold-b", [new(b, 3_000)]);
        await Data.Escrow.HoldAsync("hold-c", [new(b, 3_000)]);
        // Leaves an id that was held once but is not any more, which is what the refused move
        // below needs.
        Assert.Equal(EscrowClose.Closed, await Data.Escrow.RefundAsync("hold-c"));

        // One of them is no longer held: nothing moves, not even the one that still is.
        Assert.False(await Data.Escrow.MoveIntoRoomAsync("room-m1", ["hold-a", "hold-c"]));
        Assert.Equal((EscrowState.Held, EscrowState.None), (await Data.Escrow.StateAsync("hold-a"), await Data.Escrow.StateAsync("room-m1")));

        Assert.True(await Data.Escrow.MoveIntoRoomAsync("room-m2", ["hold-a", "hold-b"]));
        // A moved hold can be neither moved nor refunded again; otherwise one stake could back two
        // rooms or be paid back twice.
        Assert.False(await Data.Escrow.MoveIntoRoomAsync("room-m3", ["hold-a", "hold-b"]));
        Assert.Equal(EscrowClose.AlreadyClosed, await Data.Escrow.RefundAsync("hold-a"));
        Assert.Equal(
            (EscrowState.Moved, EscrowState.Moved, EscrowState.Held, EscrowState.None),
            (await Data.Escrow.StateAsync("hold-a"), await Data.Escrow.StateAsync("hold-b"), await Data.Escrow.StateAsync("room-m2"), await Data.Escrow.StateAsync("room-m3")));
        // Only the 3,000 of hold-b is still out, because hold-c was refunded earlier.
        Assert.Equal(7_000, (await WalletAsync(b)).Deposit);

        Assert.Equal(EscrowClose.Closed, await Data.Escrow.RefundAsync("room-m2"));
        Assert.Equal(before, await WalletAsync(a));
        Assert.Equal(10_000, (await WalletAsync(b)).Deposit);
        Assert.True((await Data.Ledger.TotalsAsync()).IsSound);
    }

    [Fact]
    public async Task A_stake_nobody_can_cover_holds_nothing()
    {
        var (a, b) = await TwoPlayersAsync();

        // The second stake is one more than the 10,000 that player has. The first could be covered
        // alone, yet it must be undone too, since a room is held as a whole.
        await Assert.ThrowsAsync<InsufficientFundsException>(() => Data.Escrow.HoldAsync("room-3", [new(a, 5_000), new(b, 10_001)]));

        Assert.Equal(10_000, (await WalletAsync(a)).Deposit);
        Assert.Equal(EscrowState.None, await Data.Escrow.StateAsync("room-3"));
        Assert.Equal(EscrowClose.NothingHeld, await Data.Escrow.RefundAsync("room-3"));
    }

    [Fact]
    public async Task Prizes_beyond_the_stakes_need_the_house_to_cover_them()
    {
        var (a, b) = await TwoPlayersAsync();
        await Data.Escrow.HoldAsync("room-4", [new(a, 1_000), new(b, 1_000)]);

        // The stakes sum to 2,000, so a prize of 2,001 is one too many. The refusal leaves the
        // room held, so it can still be settled below.
        await Assert.ThrowsAsync<InvalidOperationException>(() => Data.Escrow.SettleAsync("room-4", [new(a, 2_001)]));
        Assert.Equal(EscrowState.Held, await Data.Escrow.StateAsync("room-4"));
        // An id that already holds stakes refuses a second hold.
        await Assert.ThrowsAsync<InvalidOperationException>(() => Data.Escrow.HoldAsync("room-4", [new(a, 1_000)]));

        // With the flag set, the house adds the missing 500 to the pot of 2,000.
        Assert.Equal(EscrowClose.Closed, await Data.Escrow.SettleAsync("room-4", [new(a, 2_500)], houseCoversShortfall: true));
        Assert.Equal(2_500, (await WalletAsync(a)).Winnings);
    }

    [Fact]
    public async Task Start_up_refunds_rooms_an_earlier_run_left_open()
    {
        var (a, b) = await TwoPlayersAsync();
        await Data.Escrow.HoldAsync("open-1", [new(a, 1_000), new(b, 1_000)]);
        await Data.Escrow.HoldAsync("open-2", [new(a, 1_000), new(b, 1_000)]);
        await Data.Escrow.SettleAsync("open-2", [new(b, 1_800)]);

        // Only open-1 is still held; open-2 was settled and must not be counted or refunded.
        Assert.Equal(1, await Data.Escrow.RefundOpenRoomsAsync());

        Assert.Equal(EscrowState.Refunded, await Data.Escrow.StateAsync("open-1"));
        // The first player staked 1,000 twice and gets one back: 10,000 - 2,000 + 1,000. The stake
        // in open-2 was lost to the other player.
        Assert.Equal(9_000, (await WalletAsync(a)).Deposit);
    }

    [Fact]
    public async Task The_journal_keeps_a_room_records_in_order()
    {
        // Numbers start at 1 for each room id, so the record of another room leaves no gap in this
        // one.
        Assert.Equal(1, await Data.Journal.AppendAsync("room-j", JournalKind.SeedHash, """{"hash":"ab"}"""));
        Assert.Equal(2, await Data.Journal.AppendAsync("room-j", JournalKind.Roll, """{"DICE":6}"""));
        Assert.Equal(1, await Data.Journal.AppendAsync("other", JournalKind.Table, "{}"));

        var records = await Data.Journal.ReadAsync("room-j");

        Assert.Equal([JournalKind.SeedHash, JournalKind.Roll], records.Select(r => r.Kind));
        Assert.Equal("""{"DICE":6}""", records[1].Payload);
    }
}

public sealed class EscrowOnSqlite : EscrowTests
{
    protected override Task<DatabaseOptions> OptionsAsync() => Task.FromResult(SqliteOptions());
}

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, so the classes that carry
/// this name take turns on PostgreSQL.
/// </summary>
[Collection(PostgresGroup.Name)]
public sealed class EscrowOnPostgres(PostgresCluster cluster) : EscrowTests
{
    protected override Task<DatabaseOptions> OptionsAsync() => PostgresOptions(cluster);
}
