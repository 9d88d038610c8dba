/*
 * Checks room adoption against a real SQLite database instead of the in-memory ledger and journal.
 * xUnit makes a new instance for each test, awaits InitializeAsync before it and DisposeAsync
 * after it, so the database lives in its own temporary folder for one test. The test funds players
 * through the ledger, holds stakes and writes journals for two rooms through the backing, then
 * lets a new RoomDirectory adopt what is open. Wallets, escrow states and the open-room list show
 * the outcome.
 */
using Ludo.Data;
using Ludo.Data.Database;
using Ludo.Data.Escrow;
using Ludo.Data.Ledger;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Rooms;
using Ludo.GameServer.Tables;
using Microsoft.Extensions.Logging.Abstractions;
using DataAccount = Ludo.Data.Accounts.PlayerAccount;

namespace Ludo.GameServer.Tests.Rooms;

/// <summary>A restart over a real database: the open escrows an earlier run left, one with a journalled result.</summary>
public sealed class LeftoverRoomsOnDatabaseTests : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ludo-leftover-" + Guid.NewGuid().ToString("N"));
    private LudoData _data = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_folder);
        _data = await LudoData.OpenAsync(new DatabaseOptions { Provider = DatabaseProvider.Sqlite, Directory = _folder }, TimeProvider.System);
    }

    public async Task DisposeAsync()
    {
        // The database is closed before its folder goes, because files still open can make the
        // delete fail.
        await _data.DisposeAsync();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A database file still being released is left to the system's temporary-file cleaning.
        }
    }

    private async Task<long> Player(string name)
    {
        DataAccount player = await _data.Database.WriteAsync(session => _data.Players.CreateAsync(session, new DataAccount { UserName = name }));
        // The two legs cancel out: the clearing account goes down by 100 rupees in paise and the
        // player's deposit account goes up by the same amount.
        await _data.Ledger.PostAsync(new LedgerPosting("deposit:" + name, "deposit", "test deposit",
        [
            new LedgerLeg(LedgerAccount.GatewayClearing, -Money.ToPaise(100m)),
            new LedgerLeg(LedgerAccount.Player(player.Id, LedgerAccountKind.Deposit), Money.ToPaise(100m)),
        ]));
        return player.Id;
    }

    private async Task<decimal> Wallet(long id) => Money.ToRupees((await _data.Ledger.WalletAsync(id)).Total);

    [Fact]
    public async Task The_room_with_a_result_is_paid_from_it_and_the_room_without_one_is_refunded()
    {
        var backing = new LudoDataBacking(_data);
        long a = await Player("a"), b = await Player("b"), c = await Player("c");
        await backing.HoldAsync("ROOM-DONE", Protocol.MatchRecords.GameType.CASH, [new Stake(a, 10m), new Stake(b, 10m)], default);
        await backing.HoldAsync("ROOM-CUT", Protocol.MatchRecords.GameType.CASH, [new Stake(c, 10m)], default);
        await backing.AppendAsync("ROOM-DONE", new JournalEntry("table", "{}"), default);
        // This result entry is all that sets ROOM-DONE apart from ROOM-CUT, which has only a table
        // entry. Two stakes of 10 make 20, of which 18 goes to player a.
        await backing.AppendAsync("ROOM-DONE", new JournalEntry(JournalResult.Kind,
            System.Text.Json.JsonSerializer.Serialize(JournalResult.Payload([(0, 1, 0), (2, 2, 0)], [new Payout(a, 18m)]))), default);
        await backing.AppendAsync("ROOM-CUT", new JournalEntry("table", "{}"), default);
        Assert.Equal(["ROOM-CUT", "ROOM-DONE"], await backing.OpenRoomsAsync(default));

        GameServerOptions options = RoomFixture.DefaultOptions();
        var rooms = new RoomDirectory(options, TimeProvider.System, backing, backing, new TableCatalogue(options), NullLoggerFactory.Instance);
        await rooms.AdoptAsync(default);
        // The second pass must change nothing; paying the result again would leave player a with
        // 126 instead of 108.
        await rooms.AdoptAsync(default);

        // Player a has 100 - 10 + 18 = 108, b has 100 - 10 = 90, and c gets the stake back: 100 -
        // 10 + 10 = 100.
        Assert.Equal((108m, 90m, 100m), (await Wallet(a), await Wallet(b), await Wallet(c)));
        Assert.Equal(EscrowState.Settled, await _data.Escrow.StateAsync("ROOM-DONE"));
        Assert.Equal(EscrowState.Refunded, await _data.Escrow.StateAsync("ROOM-CUT"));
        Assert.Empty(await backing.OpenRoomsAsync(default));
    }
}
