/*
 * Drives a single room through RoomFixture and checks what reaches the players, the ledger and the
 * journal. Tests seat accounts with Join, move the fake clock with Advance or AdvanceToDeadline,
 * and send RoomCommand values through Do. A room goes from waiting to countdown to running to
 * ended, and StartedTwoPeople takes it as far as running for the tests that begin there. Results
 * are read from the recording links, where Last gives the newest message of a kind, so the order
 * of sends matters. Several tests finish by replaying the journal through JournalAudit.
 */
using Ludo.GameServer.Backing;
using Ludo.GameServer.Rooms;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;
using Ludo.Rules;

using GameSubType = Ludo.Rules.GameSubType;

namespace Ludo.GameServer.Tests.Rooms;

/// <summary>
/// The sums rest on the fixture's figures: an account starts with 100 and the stake is 10. The
/// prize is 18 at two seats and 36 at four, and the house keeps the rest. Links are keyed by
/// account id.
/// </summary>
public class RoomTests
{
    private static RoomFixture TwoPeopleCash() => new(RoomFixture.DefaultOptions(), GameSubType.CLASSIC, GameType.CASH, 2);

    /// <summary>
    /// Returns a running match with account 1 on turn at position 0 and account 2 at position 2.
    /// The second join fills the table and starts the countdown, and the match begins only when the
    /// clock reaches that deadline.
    /// </summary>
    private static async Task<RoomFixture> StartedTwoPeople()
    {
        RoomFixture f = TwoPeopleCash();
        Assert.True(await f.Join(1));
        Assert.True(await f.Join(2));
        Assert.Equal(RoomPhase.Countdown, f.Room.Phase);
        await f.AdvanceToDeadline();
        Assert.Equal(RoomPhase.Running, f.Room.Phase);
        return f;
    }

    [Fact]
    public async Task A_full_room_holds_the_stakes_counts_down_and_starts_with_the_published_hash()
    {
        RoomFixture f = await StartedTwoPeople();
        RecordingLink one = f.Links[1];
        Assert.True(one.Last(GameCommands.JoinRoomRequest)!.GetBool("status"));
        Assert.Equal("ROOM-T", one.Last(GameCommands.JoinRoomRequest)!.GetUtfString("ROOM_NAME"));
        Assert.NotNull(one.Last(GameCommands.PlayerWaitingState));
        Assert.Equal(3, one.Last(GameCommands.GameWaitingState)!.GetInt("MAX_TIME"));
        // The hash goes out before the first roll is shown, so that the seed revealed at the end
        // can be checked against it.
        Assert.Equal(FairDice.CommitmentOf(RoomFixture.Seed), one.Last(GameCommands.InitGameState)!.GetUtfString("FAIR_HASH"));
        Assert.Equal(90m, await f.Ledger.BalanceAsync(1, GameType.CASH, default));
        GamePlayer state = MatchJson.Read<GamePlayer>(one.Last(GameCommands.UpdatePlayerEvent)!.ToString());
        Assert.False(state.RoomStatus);
        // Two players sit at positions 0 and 2, not 0 and 1. Other tests find the second player by
        // position 2.
        Assert.Equal([0, 2], state.Players!.Select(p => p.Pos));
        // A seat's record carries no balance; each player hears its own by the profile event.
        Assert.All(state.Players!, p => Assert.Equal(0f, p.Chips));
        Assert.Equal(90d, one.Last(GameCommands.ProfileEvent)!.GetDouble("chips"));
        DiceTrunData turn = MatchJson.Read<DiceTrunData>(one.Last(GameCommands.DiceTurnEvent)!.ToString());
        Assert.Equal(RoomFixture.MobileOf(1), turn.Player!.UserName);
        // Zero stands for a roll not shown yet, although the room has already drawn it by this
        // point.
        Assert.Equal(0, turn.Dice);
        Assert.Equal(10, turn.MaxTime);
    }

    [Fact]
    public async Task Missed_turns_are_counted_and_max_skip_puts_the_player_out_and_the_other_wins_the_prize()
    {
        RoomFixture f = await StartedTwoPeople();
        // Misses alternate between the two seats, so account 1's third is the fifth overall. Six
        // advances of one ten-second turn are therefore enough, and the phase check stops the loop
        // as soon as the match ends.
        for (int i = 0; i < 6 && f.Room.Phase == RoomPhase.Running; i++)
        {
            await f.Advance(TimeSpan.FromSeconds(10));
        }
        Assert.Equal(RoomPhase.Ended, f.Room.Phase);
        GamePlayer final = MatchJson.Read<GamePlayer>(f.Links[2].Last(GameCommands.UpdatePlayerEvent)!.ToString());
        Player first = final.Players!.Single(p => p.Pos == 0);
        Player second = final.Players!.Single(p => p.UserName == RoomFixture.MobileOf(2));
        // Seat 1 rolled first, so it reaches three misses first.
        Assert.Equal(3, first.NoOfSkipTurn);
        Assert.Equal(PlayerStatus.LEAVE, first.Status);
        Assert.Equal(PlayerStatus.WINNER, second.Status);
        // The stakes make 20, of which 18 is the prize and 2 stays with the house. The winner ends
        // on 100 - 10 + 18 = 108.
        Assert.Equal(18f, second.WinAmount);
        Assert.Equal(90m, await f.Ledger.BalanceAsync(1, GameType.CASH, default));
        Assert.Equal(108m, await f.Ledger.BalanceAsync(2, GameType.CASH, default));
        Assert.Equal(2m, f.Ledger.House(GameType.CASH));
        Assert.NotNull(f.Links[1].Last(GameCommands.WinnerEvent));
        // A true status marks an ordinary end. Refusals and cancelled games send the same event
        // with false.
        Assert.True(f.Links[2].Last(GameCommands.GameExit)!.GetBool("status"));
        Assert.NotNull(f.Links[2].Last(GameCommands.ProfileEvent));
        Assert.True(f.ClosedCalled);
        Assert.True(JournalAudit.Replay("ROOM-T", f.Journal.Entries("ROOM-T")).Valid);
    }

    [Fact]
    public async Task Taps_out_of_turn_or_of_a_wrong_token_are_refused_and_change_nothing()
    {
        RoomFixture f = await StartedTwoPeople();
        LudoGame game = f.Room.Game!;
        // Account 1 is on turn. The second argument asks for a dice value, and 0 asks for none.
        await f.Do(new RoomCommand.Dice(2, 0));
        Assert.False(f.Links[2].Last(GameCommands.DiceClickRequest)!.GetBool("status"));
        Assert.Equal(TurnPhase.Roll, game.Phase);
        // Refused because of the phase: no token may be tapped before the dice is rolled.
        await f.Do(new RoomCommand.Pin(1, 1));
        Assert.False(f.Links[1].Last(GameCommands.PinClickRequest)!.GetBool("status"));
        // Account 99 has no seat and no link, so the unchanged phase is the only thing to check.
        await f.Do(new RoomCommand.Dice(99, 0));
        Assert.Equal(TurnPhase.Roll, game.Phase);

        // Roll until seat one may move, then try a token of the other seat.
        for (int i = 0; i < 50 && game.Phase != TurnPhase.Move; i++)
        {
            long onTurn = game.Turn == 0 ? 1 : 2;
            await f.Do(new RoomCommand.Dice(onTurn, 0));
            if (game.Phase != TurnPhase.Move)
            {
                await f.AdvanceToDeadline();
            }
        }
        Assert.Equal(TurnPhase.Move, game.Phase);
        long mover = game.Turn == 0 ? 1 : 2;
        // Takes a token from the position across the table, so the tap comes from the right player
        // in the right phase and is wrong only in its token.
        int otherSeatsToken = Board.TokenId(game.Turn == 0 ? 2 : 0, 0);
        // Copied, because the game's own list would be compared with itself after the tap.
        int[] before = [.. game.Seats[game.Turn].Positions];
        await f.Do(new RoomCommand.Pin(mover, otherSeatsToken));
        KXObject refusal = f.Links[mover].Last(GameCommands.PinClickRequest)!;
        Assert.False(refusal.GetBool("status"));
        Assert.Equal(TurnPhase.Move, game.Phase);
        Assert.Equal(before, game.Seats[game.Turn].Positions);
    }

    [Fact]
    public async Task A_dropped_player_keeps_the_seat_and_gets_the_whole_state_back()
    {
        RoomFixture f = await StartedTwoPeople();
        await f.Do(new RoomCommand.Dropped(1, f.Links[1]));
        GamePlayer seen = MatchJson.Read<GamePlayer>(f.Links[2].Last(GameCommands.UpdatePlayerEvent)!.ToString());
        Assert.Equal(PlayerStatus.DISCONNECT, seen.Players!.Single(p => p.Pos == 0).Status);

        // Four seconds is less than the ten-second turn, so account 1 is still on turn when it
        // comes back.
        await f.Advance(TimeSpan.FromSeconds(4));
        var back = new RecordingLink("s1-again");
        await f.Do(new RoomCommand.Attach(1, back));
        GamePlayer state = MatchJson.Read<GamePlayer>(back.Last(GameCommands.UpdatePlayerEvent)!.ToString());
        Assert.Equal(PlayerStatus.ACTIVE, state.Players!.Single(p => p.UserName == RoomFixture.MobileOf(1)).Status);
        DiceTrunData turn = MatchJson.Read<DiceTrunData>(back.Last(GameCommands.DiceTurnEvent)!.ToString());
        // The turn clock kept running while the player was away: neither the drop nor the new link
        // resets it.
        Assert.Equal(4, turn.CurrentTime);
        Assert.Equal(RoomFixture.MobileOf(1), turn.Player!.UserName);

        var stranger = new RecordingLink("s9");
        // Account 9 has no seat here, so attaching does not let it in and it gets an exit message
        // instead.
        await f.Do(new RoomCommand.Attach(9, stranger));
        Assert.False(stranger.Last(GameCommands.GameExit)!.GetBool("status"));
    }

    [Theory]
    [InlineData(GameType.FUN, true, true)]
    [InlineData(GameType.CASH, true, true)]
    [InlineData(GameType.CASH, false, false)]
    public async Task Bots_fill_empty_seats_when_the_wait_runs_out_where_allowed(GameType type, bool onCash, bool filled)
    {
        var f = new RoomFixture(RoomFixture.DefaultOptions(onCash), GameSubType.CLASSIC, type, 4);
        Assert.True(await f.Join(1));
        // Fifteen seconds is the whole wait for players, after which the room either fills up with
        // bots or goes on waiting.
        await f.Advance(TimeSpan.FromSeconds(15));
        GamePlayer state = MatchJson.Read<GamePlayer>(f.Links[1].Last(GameCommands.UpdatePlayerEvent)!.ToString());
        Assert.Equal(filled ? 4 : 1, state.Players!.Count);
        Assert.Equal(filled ? 3 : 0, state.Players!.Count(p => p.Bot));
        Assert.Equal(filled ? RoomPhase.Countdown : RoomPhase.Waiting, f.Room.Phase);
        // The table's card declares the computer players before anyone joins, and the journal declares every seat's kind.
        Assert.Equal(filled, f.Table.Bots);
        // The journal has one "seats" line for each seat taken, in seating order, so the person
        // comes first.
        Assert.Equal(
            filled ? ["person", "computer", "computer", "computer"] : ["person"],
            f.Journal.Entries("ROOM-T").Where(e => e.Kind == "seats").Select(e => System.Text.Json.JsonDocument.Parse(e.Payload).RootElement.GetProperty("kind").GetString()));
        if (!filled)
        {
            // The waiting notice has come twice by now, which shows that the room went on waiting
            // instead of closing.
            Assert.Equal(2, f.Links[1].Of(GameCommands.PlayerWaitingState).Count());
        }
    }

    [Fact]
    public async Task A_whole_four_seat_match_with_bots_ends_with_a_verifiable_seed_and_exact_settlement()
    {
        var f = new RoomFixture(RoomFixture.DefaultOptions(), GameSubType.CLASSIC, GameType.CASH, 4);
        Assert.True(await f.Join(1));
        // Nobody else joins, so the wait has to run out and bots take the other three seats before
        // play begins.
        await f.PlayToEnd();
        RecordingLink me = f.Links[1];
        KXObject winner = me.Last(GameCommands.WinnerEvent)!;
        // Recomputes the rolls from the revealed seed and the room's name, and checks the seed
        // against the hash published at the start.
        FairnessReport report = FairDiceVerifier.Verify(winner.GetUtfString("FAIR_SEED"), winner.GetUtfString("FAIR_HASH"), "ROOM-T", f.Room.Rolls);
        Assert.True(report.Valid, report.Reason);
        GamePlayer final = MatchJson.Read<GamePlayer>(me.Last(GameCommands.UpdatePlayerEvent)!.ToString());
        Assert.Single(final.Players!, p => p.Status == PlayerStatus.WINNER);
        bool iWon = final.Players!.Single(p => p.UserName == RoomFixture.MobileOf(1)).Status == PlayerStatus.WINNER;
        decimal balance = await f.Ledger.BalanceAsync(1, GameType.CASH, default);
        Assert.Equal(iWon ? 100m - 10m + 36m : 90m, balance);
        // The house stands behind the bots. If the person wins it takes in 10 and pays 36, which
        // is -26, and if a bot wins it keeps the 10. Either way the person's balance and the house
        // add up to 100.
        Assert.Equal(iWon ? -26m : 10m, f.Ledger.House(GameType.CASH));
        IReadOnlyList<JournalEntry> journal = f.Journal.Entries("ROOM-T");
        Assert.Equal(f.Room.Rolls.Count, journal.Count(e => e.Kind == "roll"));
        Assert.Contains(journal, e => e.Kind == "result");
        Assert.Contains(journal, e => e.Kind == "seed");
        AuditReport audit = JournalAudit.Replay("ROOM-T", journal);
        Assert.True(audit.Valid, audit.Reason);
        // The audit plays the journal through a game of its own, so equal positions show that the
        // journal alone is enough to rebuild the result.
        Assert.Equal(f.Room.Game!.Seats.Select(s => s.Positions.ToArray()), audit.Game!.Seats.Select(s => s.Positions.ToArray()));

        // A journal whose recorded rolls were altered no longer audits.
        JournalEntry firstRoll = journal.First(e => e.Kind == "roll");
        int dice = System.Text.Json.JsonDocument.Parse(firstRoll.Payload).RootElement.GetProperty("dice").GetInt32();
        // Gives a different value that is still a legal dice: 3 becomes 4 and 6 becomes 1. The
        // audit therefore has to notice the mismatch with the seed, not an impossible number.
        JournalEntry altered = firstRoll with { Payload = firstRoll.Payload.Replace($"\"dice\":{dice}", $"\"dice\":{dice % 6 + 1}", StringComparison.Ordinal) };
        Assert.False(JournalAudit.Replay("ROOM-T", journal.Select(e => e == firstRoll ? altered : e).ToArray()).Valid);
    }

    [Fact]
    public async Task No_seat_learns_a_roll_before_it_is_rolled_and_each_roll_carries_its_value_and_number()
    {
        var f = new RoomFixture(RoomFixture.DefaultOptions(), GameSubType.CLASSIC, GameType.CASH, 4);
        Assert.True(await f.Join(1));
        await f.PlayToEnd();

        RecordingLink me = f.Links[1];
        Assert.All(me.Of(GameCommands.DiceTurnEvent), turn => Assert.Equal(0, turn.GetInt("DICE")));
        // Distinct folds repeated sends of the same roll into one. A roll sent with two different
        // values would leave an extra pair and fail the comparison.
        var rolled = me.Of(GameCommands.PinTurnEvent).Select(roll => (Number: roll.GetInt("FAIR_ROLL"), Dice: roll.GetInt("DICE"))).Distinct().ToList();
        // Roll numbers count from one, so draws of 4 and 6 must arrive as (1, 4) and (2, 6), with
        // none missing or out of order.
        Assert.Equal(f.Room.Rolls.Select((dice, i) => (i + 1, dice)), rolled);
    }

    [Fact]
    public async Task A_timed_match_ends_when_its_whole_game_clock_runs_out_and_is_ranked_by_score()
    {
        // The high skip limit keeps the idle person from being put out for missed turns, which
        // would end the match before its clock does.
        var f = new RoomFixture(RoomFixture.DefaultOptions() with { MaxSkip = 1000 }, GameSubType.TURBO, GameType.FUN, 2);
        Assert.True(await f.Join(1));
        await f.Advance(TimeSpan.FromSeconds(15));
        // Ends the countdown, so the time read next is the exact start of the match.
        await f.AdvanceToDeadline();
        DateTimeOffset started = f.Time.GetUtcNow();
        GamePlayer state = MatchJson.Read<GamePlayer>(f.Links[1].Last(GameCommands.UpdatePlayerEvent)!.ToString());
        Assert.Equal(120, state.GameMaxTime);

        // The person never plays; the bot does. Far too few turns fit in two minutes to bring four tokens home.
        for (int i = 0; i < 10_000 && f.Room.Phase != RoomPhase.Ended; i++)
        {
            await f.AdvanceToDeadline();
        }
        // The loop jumps from deadline to deadline, so this exact time shows that the end of the
        // match clock is itself one of the room's deadlines.
        Assert.Equal(started.AddSeconds(120), f.Time.GetUtcNow());
        // The "clock" line records that time ended the match. The audit at the end has to accept a
        // game in which nobody brought all tokens home.
        Assert.Contains(f.Journal.Entries("ROOM-T"), e => e.Kind == "clock");
        GamePlayer final = MatchJson.Read<GamePlayer>(f.Links[1].Last(GameCommands.UpdatePlayerEvent)!.ToString());
        Player bot = final.Players!.Single(p => p.Bot);
        Assert.Equal(PlayerStatus.WINNER, bot.Status);
        Assert.Equal(PlayerStatus.LOSS, final.Players!.Single(p => !p.Bot).Status);
        Assert.True(JournalAudit.Replay("ROOM-T", f.Journal.Entries("ROOM-T")).Valid);
    }

    [Fact]
    public async Task A_timed_match_clock_starts_with_the_match_and_every_seat_reads_the_same_time_used()
    {
        var f = new RoomFixture(RoomFixture.DefaultOptions() with { MaxSkip = 1000 }, GameSubType.TURBO, GameType.FUN, 2);
        Assert.True(await f.Join(1));
        Assert.True(await f.Join(2));
        // Two seconds into the three-second countdown the match clock must still read zero.
        await f.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal((0, 120), (LastState(f, 1).GameCurrentTime, LastState(f, 1).GameMaxTime));

        await f.AdvanceToDeadline();
        Assert.Equal(RoomPhase.Running, f.Room.Phase);
        Assert.Equal([0, 0], new[] { LastState(f, 1).GameCurrentTime, LastState(f, 2).GameCurrentTime });

        await f.Advance(TimeSpan.FromSeconds(10));
        foreach (long id in new long[] { 1, 2 })
        {
            // Attaching the same link again makes the room send a fresh state. Without it
            // LastState could return one sent before the ten seconds had passed.
            await f.Do(new RoomCommand.Attach(id, f.Links[id]));
        }

        Assert.Equal([10, 10], new[] { LastState(f, 1).GameCurrentTime, LastState(f, 2).GameCurrentTime });
    }

    /// <summary>
    /// Reads the newest state sent to the player, not the room's present one, so a test must cause
    /// a send before it checks a later time.
    /// </summary>
    private static GamePlayer LastState(RoomFixture f, long id) =>
        MatchJson.Read<GamePlayer>(f.Links[id].Last(GameCommands.UpdatePlayerEvent)!.ToString());

    [Fact]
    public async Task Shutdown_mid_match_refunds_every_stake_once()
    {
        RoomFixture f = await StartedTwoPeople();
        var done = new TaskCompletionSource();
        await f.Do(new RoomCommand.Shutdown(done));
        // The room completes this task itself, so the balances are read after the shutdown has
        // been dealt with.
        await done.Task;
        Assert.Equal(100m, await f.Ledger.BalanceAsync(1, GameType.CASH, default));
        Assert.Equal(100m, await f.Ledger.BalanceAsync(2, GameType.CASH, default));
        Assert.True(f.Ledger.IsClosed("ROOM-T"));
        Assert.False(f.Links[1].Last(GameCommands.GameExit)!.GetBool("status"));
        Assert.Equal("The game was cancelled. Your entry fee of ₹10.00 has been returned to your wallet.", f.Links[2].Last(GameCommands.GameExit)!.GetUtfString("message"));
        // A second refund of the same room must change nothing: the balance stays at 100 instead
        // of rising to 110.
        await f.Ledger.RefundAsync("ROOM-T", default);
        Assert.Equal(100m, await f.Ledger.BalanceAsync(1, GameType.CASH, default));
        Assert.Equal(0m, f.Ledger.House(GameType.CASH));
    }

    [Fact]
    public async Task A_player_who_cannot_cover_the_fee_at_the_start_is_told_and_nothing_is_held()
    {
        RoomFixture f = TwoPeopleCash();
        Assert.True(await f.Join(1));
        // Join is bypassed for account 2 so that its balance is 5, too little for the stake of 10.
        f.Ledger.Deposit(2, GameType.CASH, 5m);
        var link = new RecordingLink("s2");
        f.Links[2] = link;
        var decision = new TaskCompletionSource<bool>();
        // The command carries 100 while the ledger has 5, so the shortfall has to be found from
        // the ledger's own figure.
        await f.Do(new RoomCommand.Join(RoomFixture.Account(2), link, 100m, decision));
        Assert.False(link.Last(GameCommands.GameExit)!.GetBool("status"));
        Assert.False(f.Links[1].Last(GameCommands.GameExit)!.GetBool("status"));
        // One failed stake cancels the start for both, so account 1 must have its full 100 as
        // well.
        Assert.Equal(100m, await f.Ledger.BalanceAsync(1, GameType.CASH, default));
        Assert.Equal(5m, await f.Ledger.BalanceAsync(2, GameType.CASH, default));
        Assert.Equal(RoomPhase.Ended, f.Room.Phase);
    }

    [Fact]
    public async Task Leaving_a_running_match_forfeits_the_stake_and_the_other_player_wins()
    {
        RoomFixture f = await StartedTwoPeople();
        await f.Do(new RoomCommand.Leave(2));
        Assert.True(f.Links[2].Last(SystemCommands.LeaveRoom)!.GetBool("status"));
        // Leaving puts one of two players out, so the match is decided at once without the clock
        // moving.
        Assert.Equal(RoomPhase.Ended, f.Room.Phase);
        Assert.Equal(108m, await f.Ledger.BalanceAsync(1, GameType.CASH, default));
        Assert.Equal(90m, await f.Ledger.BalanceAsync(2, GameType.CASH, default));
        GamePlayer final = MatchJson.Read<GamePlayer>(f.Links[1].Last(GameCommands.UpdatePlayerEvent)!.ToString());
        Assert.Equal(PlayerStatus.LEAVE, final.Players!.Single(p => p.Pos == 2).Status);
        Assert.True(JournalAudit.Replay("ROOM-T", f.Journal.Entries("ROOM-T")).Valid);
    }

    [Fact]
    public async Task When_every_person_leaves_during_the_countdown_every_stake_goes_back()
    {
        var f = new RoomFixture(RoomFixture.DefaultOptions(), GameSubType.CLASSIC, GameType.CASH, 4);
        Assert.True(await f.Join(1));
        await f.Advance(TimeSpan.FromSeconds(15));
        Assert.Equal(RoomPhase.Countdown, f.Room.Phase);
        // The stake is already taken during the countdown, so leaving at this point calls for a
        // real refund.
        Assert.Equal(90m, await f.Ledger.BalanceAsync(1, GameType.CASH, default));
        await f.Do(new RoomCommand.Leave(1));
        // The room is ended at its next deadline, so the clock has to move before the result can
        // be read.
        await f.AdvanceToDeadline();
        Assert.Equal(RoomPhase.Ended, f.Room.Phase);
        Assert.Equal(100m, await f.Ledger.BalanceAsync(1, GameType.CASH, default));
        // Zero shows that the bots' stakes were undone too, not just the person's.
        Assert.Equal(0m, f.Ledger.House(GameType.CASH));
        Assert.Contains(f.Journal.Entries("ROOM-T"), e => e.Kind == "void");
    }

    [Theory]
    [InlineData(GameType.FUN, true, true)]
    [InlineData(GameType.FUN, false, false)]
    [InlineData(GameType.CASH, true, false)]
    public async Task The_developer_dice_value_is_honoured_only_in_development_and_never_for_cash(GameType type, bool development, bool honoured)
    {
        var f = new RoomFixture(RoomFixture.DefaultOptions() with { DevelopmentDice = development }, GameSubType.CLASSIC, type, 2);
        Assert.True(await f.Join(1));
        Assert.True(await f.Join(2));
        await f.AdvanceToDeadline();
        // The roll is drawn when the turn opens, before the player taps, so the test can read it
        // in advance.
        int drawn = f.Room.Rolls[0];
        // Picks a legal value that differs from the draw, 2 becoming 3 and 6 becoming 1, so the
        // message shows which of the two was used.
        int asked = drawn % 6 + 1;
        await f.Do(new RoomCommand.Dice(1, asked));
        string dice = f.Links[1].Last(GameCommands.PinTurnEvent)!.GetUtfString("DICE");
        Assert.Equal((honoured ? asked : drawn).ToString(System.Globalization.CultureInfo.InvariantCulture), dice);
    }

    [Fact]
    public async Task Practice_tables_move_no_money()
    {
        var f = new RoomFixture(RoomFixture.DefaultOptions(), GameSubType.CLASSIC, GameType.FUN, 2);
        Assert.True(await f.Join(1));
        Assert.True(await f.Join(2));
        await f.PlayToEnd();
        Assert.Equal(100m, await f.Ledger.BalanceAsync(1, GameType.FUN, default));
        Assert.Equal(100m, await f.Ledger.BalanceAsync(2, GameType.FUN, default));
        // No stakes were held for a practice match, so there is nothing for the ledger to settle
        // or close.
        Assert.False(f.Ledger.IsClosed("ROOM-T"));
        Assert.NotNull(f.Links[1].Last(GameCommands.WinnerEvent));
    }
}
