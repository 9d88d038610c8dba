/*
 * Plays two-person cash matches to their end against a ledger whose settle calls can fail or a
 * journal that can stall, then checks where the money went. Each match runs in a RoomFixture whose
 * clock is moved from deadline to deadline until the room is Settling or Ended. Tests of a later
 * start build a new RoomDirectory over the same ledger and journal and call AdoptAsync, which has
 * only those two to learn from. The rule they hold it to is that a result on record is paid once,
 * and a held match without one is refunded.
 */
using Ludo.GameServer.Backing;
using Ludo.GameServer.Rooms;
using Ludo.GameServer.Tables;
using Ludo.Protocol.Messages;
using Ludo.Protocol.MatchRecords;
using Microsoft.Extensions.Logging.Abstractions;
using GameSubType = Ludo.Rules.GameSubType;

namespace Ludo.GameServer.Tests.Rooms;

public class SettlementTests
{
    /// <summary>
    /// Balance of each player before the match. While a stake of 10 is held the tests expect 90.
    /// </summary>
    private const decimal Start = 100m;

    /// <summary>
    /// Returns with the room Ended when the first payment went through, or still Settling when it
    /// failed, so callers must check the phase themselves. The step limit keeps a match that does
    /// not finish from hanging the run.
    /// </summary>
    private static async Task<RoomFixture> TwoPeoplePlayedUntilSettling(InMemoryLedger ledger, InMemoryJournal? journal = null)
    {
        var f = new RoomFixture(RoomFixture.DefaultOptions(), GameSubType.CLASSIC, GameType.CASH, 2, ledger, journal: journal);
        Assert.True(await f.Join(1));
        Assert.True(await f.Join(2));
        for (int step = 0; step < 20_000 && f.Room.Phase is not (RoomPhase.Settling or RoomPhase.Ended); step++)
        {
            // Both people sit out every turn; missed turns end the match with a result, as a played match does.
            await f.AdvanceToDeadline();
        }
        return f;
    }

    private static async Task<(decimal One, decimal Two)> Balances(InMemoryLedger ledger) =>
        (await ledger.BalanceAsync(1, GameType.CASH, default), await ledger.BalanceAsync(2, GameType.CASH, default));

    /// <summary>
    /// Stands for the next process start: no room is carried over in memory, so whatever the new
    /// directory does comes from the ledger and the journal.
    /// </summary>
    private static RoomDirectory Restarted(InMemoryLedger ledger, IRoomJournal journal)
    {
        GameServerOptions options = RoomFixture.DefaultOptions();
        return new RoomDirectory(options, TimeProvider.System, ledger, journal, new TableCatalogue(options), NullLoggerFactory.Instance);
    }

    /// <summary>
    /// With 3 failures the loop watches three unpaid rounds and the fourth call pays; with 0 the
    /// loop is skipped, because the room has already ended when play returns.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public async Task A_failing_settlement_is_retried_on_the_room_clock_and_pays_the_result_once(int failures)
    {
        var ledger = new FailingSettleLedger(failures);
        RoomFixture f = await TwoPeoplePlayedUntilSettling(ledger);
        // Read before the first retry, so that the difference at the end is the waiting time
        // alone: 200 * (8 - 1) = 1400 ms for 3 failures, and 0 for none.
        DateTimeOffset finished = f.Time.GetUtcNow();
        for (int retry = 1; retry <= failures; retry++)
        {
            Assert.Equal(RoomPhase.Settling, f.Room.Phase);
            Assert.Null(f.Links[1].Last(GameCommands.WinnerEvent));
            Assert.False(ledger.IsClosed("ROOM-T"));
            // Taps and a departure while the payment is retried are refused or change nothing.
            await f.Do(new RoomCommand.Dice(1, 0));
            await f.Do(new RoomCommand.Leave(2));
            await f.AdvanceToDeadline();
        }

        Assert.Equal(RoomPhase.Ended, f.Room.Phase);
        Assert.Equal(failures + 1, ledger.SettleCalls);
        // Waits of 200, 400 and 800 ms on the room's clock before the second, third and fourth tries.
        Assert.Equal(finished.AddMilliseconds(200 * ((1 << failures) - 1)), f.Time.GetUtcNow());
        Assert.True(ledger.IsClosed("ROOM-T"));
        (decimal one, decimal two) = await Balances(ledger);
        // The two stakes make 20 and the house keeps 2, so the players hold 90 + 90 + 18 = 198
        // whichever of them won.
        Assert.Equal(2 * Start - 2m, one + two);
        Assert.Equal(2m, ledger.House(GameType.CASH));
        Assert.NotNull(f.Links[1].Last(GameCommands.WinnerEvent));
        // The profile must carry the balance after the payment. One sent while the payment was
        // still failing would show 90 for a winner.
        Assert.Equal((double)one, f.Links[1].Last(GameCommands.ProfileEvent)!.GetDouble("chips"));
        Assert.True(JournalAudit.Replay("ROOM-T", f.Journal.Entries("ROOM-T")).Valid);
        Assert.Equal("seed", f.Journal.Entries("ROOM-T")[^1].Kind);
    }

    [Fact]
    public async Task A_result_never_paid_is_settled_from_the_journal_at_the_next_start_and_only_once()
    {
        // As many failures as the room has attempts: it gives up unpaid, and the next settle call,
        // made by the new directory, is the first to succeed.
        var ledger = new FailingSettleLedger(RoomFixture.DefaultOptions().SettleAttempts);
        RoomFixture f = await TwoPeoplePlayedUntilSettling(ledger);
        for (int step = 0; step < 10 && f.Room.Phase != RoomPhase.Ended; step++)
        {
            await f.AdvanceToDeadline();
        }
        Assert.Equal(RoomPhase.Ended, f.Room.Phase);
        Assert.False(ledger.IsClosed("ROOM-T"));
        Assert.NotNull(f.Links[1].Last(GameCommands.WinnerEvent));
        // Both stakes have left the balances and no prize has arrived, although the winner has
        // been announced.
        Assert.Equal((Start - 10m, Start - 10m), await Balances(ledger));
        IReadOnlyList<Payout> owed = JournalResult.Payouts(f.Journal.Entries("ROOM-T"))!;
        Payout prize = Assert.Single(owed);

        // A second room of the earlier run was held but never finished: it has no result and is refunded.
        ledger.Deposit(7, GameType.CASH, 10m);
        await ledger.HoldAsync("ROOM-OPEN", GameType.CASH, [new Stake(7, 10m)], default);

        RoomDirectory restarted = Restarted(ledger, f.Journal);
        await restarted.AdoptAsync(default);
        // The second pass must find nothing left to do; a repeated prize or refund would show in
        // the balances below.
        await restarted.AdoptAsync(default);

        (decimal one, decimal two) = await Balances(ledger);
        Assert.Equal(Start - 10m + prize.Amount, prize.AccountId == 1 ? one : two);
        Assert.Equal(Start - 10m, prize.AccountId == 1 ? two : one);
        // The house gets what the prize leaves of the 20 staked. The refunded room adds nothing to
        // it, as player 7 has the full 10 back.
        Assert.Equal(20m - prize.Amount, ledger.House(GameType.CASH));
        Assert.Equal(10m, await ledger.BalanceAsync(7, GameType.CASH, default));
        Assert.Empty(await ledger.OpenRoomsAsync(default));
    }

    [Fact]
    public async Task A_shutdown_while_retrying_tells_the_result_and_refunds_nothing()
    {
        // The single failure is used up by the room's first try. A payment made during the
        // shutdown would therefore succeed, so the open room further down shows that none was
        // made.
        var ledger = new FailingSettleLedger(1);
        RoomFixture f = await TwoPeoplePlayedUntilSettling(ledger);
        Assert.Equal(RoomPhase.Settling, f.Room.Phase);
        var done = new TaskCompletionSource();
        await f.Do(new RoomCommand.Shutdown(done));
        await done.Task;
        Assert.Equal(RoomPhase.Ended, f.Room.Phase);
        // True tells the players that the result stands, even though it is still unpaid; a
        // cancelled match sends false.
        Assert.True(f.Links[1].Last(GameCommands.GameExit)!.GetBool("status"));
        Assert.False(ledger.IsClosed("ROOM-T"));

        await Restarted(ledger, f.Journal).AdoptAsync(default);
        Assert.Equal(2 * Start - 2m, (await Balances(ledger)).One + (await Balances(ledger)).Two);
    }

    /// <summary>Plays two people to the end with the journal stalled from the last move on.</summary>
    private static async Task<RoomFixture> PlayedWithTheJournalStalledAtTheEnd(InMemoryLedger ledger, StallingJournal journal)
    {
        var f = new RoomFixture(RoomFixture.DefaultOptions(), GameSubType.CLASSIC, GameType.CASH, 2, ledger, journal: journal);
        Assert.True(await f.Join(1));
        Assert.True(await f.Join(2));
        for (int step = 0; step < 20_000 && f.Room.Phase is not (RoomPhase.Settling or RoomPhase.Ended); step++)
        {
            // Which step will finish the match is not known beforehand, so each one starts
            // stalled. If the match is still running afterwards, the stall is lifted and a tick
            // lets the room go on.
            journal.Stalled = true;
            await f.AdvanceToDeadline();
            if (f.Room.Phase == RoomPhase.Running)
            {
                journal.Stalled = false;
                await f.Do(new RoomCommand.Tick());
            }
        }
        // An Ended room here would mean that it closed the match without its result on record.
        Assert.Equal(RoomPhase.Settling, f.Room.Phase);
        return f;
    }

    [Fact]
    public async Task With_the_database_stalled_at_the_end_nothing_is_announced_until_the_result_is_on_record_and_the_announced_result_is_paid()
    {
        // Every payment the room tries fails; the next start's goes through.
        var ledger = new FailingSettleLedger(RoomFixture.DefaultOptions().SettleAttempts);
        var journal = new StallingJournal();
        RoomFixture f = await PlayedWithTheJournalStalledAtTheEnd(ledger, journal);
        for (int retry = 0; retry < 12; retry++)
        {
            await f.AdvanceToDeadline();
            Assert.Equal(RoomPhase.Settling, f.Room.Phase);
        }
        Assert.Null(f.Links[1].Last(GameCommands.WinnerEvent));
        // Payment waits for the record just as the announcement does: not even a failed settle
        // call was made.
        Assert.Equal(0, ledger.SettleCalls);
        Assert.DoesNotContain(journal.Entries("ROOM-T"), e => e.Kind == JournalResult.Kind);

        journal.Stalled = false;
        for (int step = 0; step < 20 && f.Room.Phase != RoomPhase.Ended; step++)
        {
            await f.AdvanceToDeadline();
        }
        Assert.NotNull(f.Links[1].Last(GameCommands.WinnerEvent));
        GamePlayer told = MatchJson.Read<GamePlayer>(f.Links[1].Last(GameCommands.UpdatePlayerEvent)!.ToString());
        // Player 1 sees itself under its own user name, so a winner listed under a different name
        // must be player 2.
        long winner = told.Players!.Single(p => p.Status == PlayerStatus.WINNER).UserName == RoomFixture.MobileOf(1) ? 1 : 2;

        await Restarted(ledger, journal).AdoptAsync(default);
        (decimal one, decimal two) = await Balances(ledger);
        // The winner has 90 plus the prize, which must exceed the 100 it began with; the loser
        // stays at 90.
        Assert.True((winner == 1 ? one : two) > Start, $"the announced winner {winner} was paid: {one}, {two}");
        Assert.Equal(Start - 10m, winner == 1 ? two : one);
    }

    [Fact]
    public async Task A_shutdown_before_the_result_is_on_record_says_cancelled_and_the_next_start_refunds()
    {
        var ledger = new InMemoryLedger();
        var journal = new StallingJournal();
        RoomFixture f = await PlayedWithTheJournalStalledAtTheEnd(ledger, journal);
        var done = new TaskCompletionSource();
        await f.Do(new RoomCommand.Shutdown(done));
        await done.Task;

        Assert.Null(f.Links[1].Last(GameCommands.WinnerEvent));
        Assert.False(f.Links[1].Last(GameCommands.GameExit)!.GetBool("status"));
        // Lifted only after the room has ended, so the room had no chance to record a result and
        // the new directory finds a held match without one.
        journal.Stalled = false;
        await Restarted(ledger, journal).AdoptAsync(default);
        Assert.Equal((Start, Start), await Balances(ledger));
    }
}
