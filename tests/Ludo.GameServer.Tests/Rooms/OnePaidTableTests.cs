/*
 * Checks that an account can sit at one cash table at a time while practice tables stay open to
 * it. Each test gets its own instance, so the ledger, catalogue and room directory are shared only
 * by the steps of one test. Cash is deposited first, then joins go through the directory, and the
 * tests compare the replies and the rooms listed for the account.
 */
using Ludo.GameServer.Rooms;
using Ludo.GameServer.Tables;
using Ludo.Protocol.MatchRecords;
using Ludo.Rules;
using Microsoft.Extensions.Logging.Abstractions;

namespace Ludo.GameServer.Tests.Rooms;

public sealed class OnePaidTableTests : IDisposable
{
    /// <summary>
    /// The directory runs on the system clock, so bot filling is put off for an hour to keep bots
    /// from taking seats during a test.
    /// </summary>
    private static readonly GameServerOptions Options = RoomFixture.DefaultOptions() with { Bots = new BotOptions { FillAfterSeconds = 3600 } };

    private readonly InMemoryLedger _ledger = new();
    private readonly TableCatalogue _tables = new(Options);
    private readonly RoomDirectory _rooms;

    public OnePaidTableTests() => _rooms = new RoomDirectory(Options, TimeProvider.System, _ledger, new InMemoryJournal(), _tables, NullLoggerFactory.Instance);

    public void Dispose() => _rooms.Dispose();

    /// <summary>
    /// Picks the classic table with a stake of 10 for this type and seat count; First throws if the
    /// catalogue has none.
    /// </summary>
    private Game Table(GameType type, int seats) =>
        _tables.All.First(g => g.GameSubType == (int)GameSubType.CLASSIC && g.GameType == type && g.MaxPlayer == seats && g.MinAmount == 10);

    private Task<(bool Ok, string Message)> JoinAsync(long id, Game table) =>
        _rooms.JoinAsync(RoomFixture.Account(id), new RecordingLink("s" + id), table.Id);

    [Fact]
    public async Task A_player_with_one_stake_waits_at_one_paid_table_and_may_still_practise()
    {
        _ledger.Deposit(1, GameType.CASH, 10m);

        var first = await JoinAsync(1, Table(GameType.CASH, 2));
        var again = await JoinAsync(1, Table(GameType.CASH, 2));
        var second = await JoinAsync(1, Table(GameType.CASH, 4));
        var practice = await JoinAsync(1, Table(GameType.FUN, 4));

        Assert.True(first.Ok, first.Message);
        Assert.True(again.Ok, "waiting again at the same table is a reconnect");
        Assert.Equal((false, RoomDirectory.OnePaidTableMessage), second);
        Assert.True(practice.Ok, practice.Message);
        // Two accepted cash joins must leave one cash room, since the second was a reconnect to
        // the first.
        Assert.Single(_rooms.RoomsOf(1), name => _rooms.Find(name)!.Table.GameType == GameType.CASH);
    }

    [Fact]
    public async Task Joins_sent_at_once_to_several_paid_tables_seat_the_player_once()
    {
        _ledger.Deposit(1, GameType.CASH, 10m);
        Game[] paid = [.. _tables.All.Where(g => g.GameType == GameType.CASH && g.MinAmount == 10)];

        // The joins are started together without waiting for one another, so the one-table rule
        // has to hold while they overlap.
        var outcomes = await Task.WhenAll(paid.Select(table => JoinAsync(1, table)));

        Assert.Single(outcomes, o => o.Ok);
        // The refused joins must carry the one-table message, which shows that this rule turned
        // them away and not a balance too small for a second stake.
        Assert.All(outcomes.Where(o => !o.Ok), o => Assert.Equal(RoomDirectory.OnePaidTableMessage, o.Message));
    }

    [Fact]
    public async Task A_paid_join_is_refused_with_the_money_policys_reason_while_practice_stays_open()
    {
        _ledger.Deposit(1, GameType.CASH, 10m);
        _ledger.StakeRefusal = "Paid tables are switched off.";

        Assert.Equal((false, "Paid tables are switched off."), await JoinAsync(1, Table(GameType.CASH, 2)));
        Assert.True((await JoinAsync(1, Table(GameType.FUN, 4))).Ok);
        // A refused join must leave no cash room listed for the account.
        Assert.DoesNotContain(_rooms.RoomsOf(1), name => _rooms.Find(name)!.Table.GameType == GameType.CASH);
    }
}
