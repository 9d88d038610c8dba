/*
 * Rebuilds what a stopped process leaves behind and hands it to a new RoomDirectory. LeftBehind
 * makes the ledger and journal for each case, and the test then records a sealed seed with the
 * ownership, or leaves it out, before adoption runs. Only the ledger, the journal and the
 * ownership pass from the old room to the directory; the old room object is not used again.
 * Adoption runs twice in each case, so balances, notices and journal lines also show that nothing
 * is done a second time.
 */
using Ludo.GameServer.Backing;
using Ludo.GameServer.Ownership;
using Ludo.GameServer.Rooms;
using Ludo.GameServer.Tables;
using Ludo.Protocol.MatchRecords;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using Cut = Ludo.GameServer.Tests.Rooms.RoomRestoreTests.Cut;

namespace Ludo.GameServer.Tests.Rooms;

/// <summary>
/// What a process does with the rooms of a process that stopped, by where their journals end: a running match goes
/// on, a recorded result is paid, a room that had not started or cannot be rebuilt is refunded; each exactly once.
/// </summary>
public class RoomAdoptionTests
{
    private const decimal Start = 100m;

    public enum Leftover
    {
        Countdown,
        Running,
        ResultUnpaid,
        CorruptedJournal,
        SealedUnderAnotherKey,
        SeedNeverKept,
    }

    /// <summary>
    /// Builds a seal whose key is one character repeated to the minimum length, so 'a' and 'b' give
    /// two different keys of valid length.
    /// </summary>
    private static SeedSeal Seal(char key) => SeedSeal.FromOptions(new GameServerOptions { SeedKey = new string(key, SeedSeal.MinKeyLength) });

    private static async Task<(InMemoryLedger Ledger, InMemoryJournal Journal)> LeftBehind(Leftover leftover)
    {
        switch (leftover)
        {
            case Leftover.Countdown:
                var f = new RoomFixture(RoomRestoreTests.Options, Rules.GameSubType.CLASSIC, GameType.CASH, 2);
                Assert.True(await f.Join(1));
                Assert.True(await f.Join(2));
                Assert.Equal(RoomPhase.Countdown, f.Room.Phase);
                return (f.Ledger, f.Journal);
            case Leftover.ResultUnpaid:
                // This ledger is given the room's own number of settle attempts. The match is
                // played to its end, and the check below confirms that the escrow is still open
                // with the result unpaid.
                var ledger = new FailingSettleLedger(RoomRestoreTests.Options.SettleAttempts);
                var played = new RoomFixture(RoomRestoreTests.Options, Rules.GameSubType.CLASSIC, GameType.CASH, 2, ledger);
                Assert.True(await played.Join(1));
                Assert.True(await played.Join(2));
                await played.PlayToEnd();
                Assert.False(ledger.IsClosed("ROOM-T"));
                return (ledger, played.Journal);
            // Running, the damaged journal and both seed cases start from the same match, cut
            // after a move. The seed cases differ only in what the test gives the ownership later.
            default:
                RoomFixture running = await RoomRestoreTests.PlayedUntil(Cut.AfterAMove);
                InMemoryJournal journal = await RoomRestoreTests.JournalAt(running, Cut.AfterAMove);
                if (leftover == Leftover.CorruptedJournal)
                {
                    var damaged = new InMemoryJournal();
                    foreach (JournalEntry line in journal.Entries("ROOM-T"))
                    {
                        // Puts a 9 in front of each move's target, so \"to\":5 becomes \"to\":95.
                        // That is still readable JSON, so it is the move that is wrong and not the
                        // format. Other lines are copied unchanged and in order.
                        await damaged.AppendAsync("ROOM-T", line.Kind == "move" ? line with { Payload = line.Payload.Replace("\"to\":", "\"to\":9", StringComparison.Ordinal) } : line, default);
                    }
                    journal = damaged;
                }
                return (running.Ledger, journal);
        }
    }

    /// <summary>
    /// The outcome names the group of checks to apply; refunded and voided share one, as both give
    /// the stakes back.
    /// </summary>
    [Theory]
    [InlineData(Leftover.Countdown, "refunded")]
    [InlineData(Leftover.Running, "resumed")]
    [InlineData(Leftover.ResultUnpaid, "settled")]
    [InlineData(Leftover.CorruptedJournal, "voided")]
    [InlineData(Leftover.SealedUnderAnotherKey, "voided")]
    [InlineData(Leftover.SeedNeverKept, "voided")]
    public async Task A_room_left_by_a_stopped_process_is_taken_over_once_by_where_its_journal_ends(Leftover leftover, string outcome)
    {
        (InMemoryLedger ledger, InMemoryJournal journal) = await LeftBehind(leftover);
        var ownership = new SoleOwnership(ledger);
        // The directory below opens seeds with key 'a'. A seed sealed with 'b' cannot be opened by
        // it, and in the SeedNeverKept case there is none to open.
        if (leftover != Leftover.SeedNeverKept)
        {
            await ownership.OpenAsync("ROOM-T", Seal(leftover == Leftover.SealedUnderAnotherKey ? 'b' : 'a').Seal("ROOM-T", RoomFixture.Seed), default);
        }
        GameServerOptions options = RoomRestoreTests.Options;
        using var rooms = new RoomDirectory(options, new FakeTimeProvider(DateTimeOffset.UnixEpoch.AddDays(20_000)), ledger, journal, new TableCatalogue(options),
            NullLoggerFactory.Instance, ownership, Seal('a'));

        var told = new List<long>();
        // Collects the account ids from each Resumed event. Both adoption passes add to the list,
        // so a second notice would show up as a duplicate.
        rooms.Resumed += told.AddRange;
        await rooms.AdoptAsync(default);
        await rooms.AdoptAsync(default);

        decimal one = await ledger.BalanceAsync(1, GameType.CASH, default), two = await ledger.BalanceAsync(2, GameType.CASH, default);
        IReadOnlyList<JournalEntry> lines = journal.Entries("ROOM-T");
        switch (outcome)
        {
            case "resumed":
                Assert.Equal(["ROOM-T"], rooms.RunningRoomsOf(1));
                Assert.Equal(["ROOM-T"], rooms.RunningRoomsOf(2));
                // The players signed in here already are offered the match again.
                Assert.Equal([1L, 2L], told.Order());
                Assert.False(ledger.IsClosed("ROOM-T"));
                // The match goes on, so both stakes stay held: 100 - 10 = 90 each.
                Assert.Equal((Start - 10m, Start - 10m), (one, two));
                break;
            case "settled":
                Assert.True(ledger.IsClosed("ROOM-T"));
                // Together the players have 200 less the house's 2, which is 198. With the loser
                // at 90, the winner must have 108, whoever that is.
                Assert.Equal(2 * Start - 2m, one + two);
                Assert.Equal(Start - 10m, Math.Min(one, two));
                break;
            default:
                Assert.Empty(told);
                Assert.Empty(rooms.RunningRoomsOf(1));
                Assert.True(ledger.IsClosed("ROOM-T"));
                Assert.Equal((Start, Start), (one, two));
                // A room that cannot be rebuilt gets one void line, even after two passes. A room
                // still in its countdown is refunded without one.
                Assert.Equal(outcome == "voided" ? 1 : 0, lines.Count(l => l.Kind == "void"));
                break;
        }
    }
}
