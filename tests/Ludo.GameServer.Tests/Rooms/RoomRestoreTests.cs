/*
 * Checks that a room rebuilt from its journal carries on the same match. PlayedUntil plays a
 * fixture until Reached recognises the wanted cut from the last journal lines, JournalAt copies
 * the journal as it stood there, and Restored hands the copy to Room.FromJournal with a later
 * clock and the same ledger. The ledger has to be shared because the stakes were taken in the
 * first room and the payment is checked after the second. Further tests cover a private table, a
 * timed match, damaged journals, a wrong seed and a room whose journal is taken over while it
 * runs.
 */
using Ludo.GameServer.Backing;
using Ludo.GameServer.Rooms;
using Ludo.GameServer.Tables;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;
using Ludo.Rules;
using Microsoft.Extensions.Logging.Abstractions;
using GameSubType = Ludo.Rules.GameSubType;

namespace Ludo.GameServer.Tests.Rooms;

/// <summary>
/// A match cut short at different points (its process gone) and rebuilt from its journal: the rebuilt room stands where
/// the journal ends, draws the seed's next rolls, plays on to a result and pays it once.
/// </summary>
public class RoomRestoreTests
{
    private const decimal Start = 100m;
    /// <summary>
    /// Longer than the five-second grace, so a grace counted from the cut instead of from the
    /// rebuild would already be over when the player attaches.
    /// </summary>
    private static readonly TimeSpan Downtime = TimeSpan.FromSeconds(40);

    public static GameServerOptions Options => RoomFixture.DefaultOptions() with { ReconnectGraceSeconds = 5 };

    public enum Cut
    {
        /// <summary>
        /// The rebuilt room gets the lines before the first "roll", so it starts with nothing
        /// drawn.
        /// </summary>
        BeforeTheFirstRoll,
        /// <summary>
        /// The dice has been shown and the game waits for a token: the last line is "rolled" and
        /// the phase is Move.
        /// </summary>
        RollAwaitingMove,
        /// <summary>
        /// The move is written and the next roll is already drawn but not yet shown, so the journal
        /// ends in "move", "roll".
        /// </summary>
        AfterAMove,
        /// <summary>
        /// The roll was shown but no move followed: the journal ends in "rolled" while the game is
        /// already back in its roll phase.
        /// </summary>
        TurnPassedWithoutMove,
    }

    /// <summary>Two people play a paid match, each acting two seconds into its turn, until the journal is cut at <paramref name="cut"/>.</summary>
    internal static async Task<RoomFixture> PlayedUntil(Cut cut, GameSubType subType = GameSubType.CLASSIC, int minRolls = 6)
    {
        var f = new RoomFixture(Options, subType, GameType.CASH, 2);
        Assert.True(await f.Join(1));
        Assert.True(await f.Join(2));
        // The cap turns a cut that is not reached into the exception below instead of an endless
        // loop.
        for (int step = 0; step < 20_000; step++)
        {
            // Tested before the next step, so the room is handed back exactly at the cut with
            // nothing played past it.
            if (f.Room.Phase == RoomPhase.Running && Reached(f, cut, minRolls))
            {
                return f;
            }
            if (f.Room.Phase == RoomPhase.Running)
            {
                // Playing time has to build up between steps, since the timed test needs at least
                // fifteen seconds on the match clock.
                f.Time.Advance(TimeSpan.FromSeconds(2));
            }
            await f.Step();
        }
        throw new InvalidOperationException($"the match never reached {cut}");
    }

    /// <summary>
    /// Call it once the match is running, because it reads Game without a null check. A "roll" line
    /// records a draw and a "rolled" line the moment it is shown, which is how the cuts are told
    /// apart. The minRolls test comes first in its arms, so lines[^2] is read only when several
    /// lines exist.
    /// </summary>
    private static bool Reached(RoomFixture f, Cut cut, int minRolls)
    {
        IReadOnlyList<JournalEntry> lines = f.Journal.Entries("ROOM-T");
        string last = lines[^1].Kind;
        LudoGame game = f.Room.Game!;
        return cut switch
        {
            Cut.BeforeTheFirstRoll => last == "start" || last == "roll" && f.Room.Rolls.Count == 1,
            Cut.RollAwaitingMove => f.Room.Rolls.Count >= minRolls && last == "rolled" && game.Phase == TurnPhase.Move,
            Cut.AfterAMove => f.Room.Rolls.Count >= minRolls && last == "roll" && lines[^2].Kind == "move",
            _ => f.Room.Rolls.Count >= minRolls && last == "rolled" && game.Phase == TurnPhase.Roll,
        };
    }

    /// <summary>The journal as it stood at the cut, without a first roll when the cut is before it.</summary>
    internal static async Task<InMemoryJournal> JournalAt(RoomFixture f, Cut cut)
    {
        var journal = new InMemoryJournal();
        IReadOnlyList<JournalEntry> lines = f.Journal.Entries("ROOM-T");
        // Reached also accepts this cut when the first roll is already in the journal, so that
        // line is trimmed here. The copy goes into a new journal, so what the rebuilt room appends
        // does not touch the original.
        foreach (JournalEntry line in cut == Cut.BeforeTheFirstRoll ? lines.TakeWhile(l => l.Kind != "roll") : lines)
        {
            await journal.AppendAsync("ROOM-T", line, default);
        }
        return journal;
    }

    /// <summary>The room rebuilt from <paramref name="journal"/> on the same ledger, <see cref="Downtime"/> after the cut.</summary>
    private static RoomFixture Restored(RoomFixture original, InMemoryJournal journal, byte[]? seed = null) =>
        new(original.Options, original.Table.SubType, GameType.CASH, 2, original.Ledger, journal: journal, rebuild: f =>
        {
            // The clock is set before FromJournal is called, because the room is given this clock
            // and would otherwise see the fixture's starting time.
            f.Time.SetUtcNow(original.Time.GetUtcNow() + Downtime);
            return Room.FromJournal("ROOM-T", journal.Entries("ROOM-T"), seed ?? RoomFixture.Seed, new TableCatalogue(f.Options), f.Options, f.Time,
                f.Ledger, journal, f, NullLogger.Instance);
        });

    private static IEnumerable<int[]> Positions(LudoGame game) => game.Seats.Select(s => s.Positions.ToArray());

    [Theory]
    [InlineData(Cut.BeforeTheFirstRoll)]
    [InlineData(Cut.RollAwaitingMove)]
    [InlineData(Cut.AfterAMove)]
    [InlineData(Cut.TurnPassedWithoutMove)]
    public async Task A_match_cut_short_is_rebuilt_where_its_journal_ends_and_plays_on_to_one_payment(Cut cut)
    {
        RoomFixture original = await PlayedUntil(cut);
        LudoGame before = original.Room.Game!;
        // JournalAt dropped the first draw for this cut, so the original's own count of one would
        // be wrong here.
        int drawn = cut == Cut.BeforeTheFirstRoll ? 0 : original.Room.Rolls.Count;

        RoomFixture f = Restored(original, await JournalAt(original, cut));

        Assert.Equal(RoomPhase.Running, f.Room.Phase);
        Assert.Equal([1L, 2L], f.SeatedAccounts.Order());
        Assert.Equal(drawn, f.Room.Rolls.Count);
        Assert.Equal(original.Room.Rolls.Take(drawn), f.Room.Rolls);
        Assert.Equal(Positions(before), Positions(f.Room.Game!));
        Assert.Equal((before.Turn, before.Phase), (f.Room.Game!.Turn, f.Room.Game.Phase));
        if (cut == Cut.RollAwaitingMove)
        {
            Assert.Equal(before.Dice, f.Room.Game.Dice);
        }

        // Both seats wait as dropped; the grace runs before any clock moves.
        RecordingLink one = await f.Attach(1);
        GamePlayer state = MatchJson.Read<GamePlayer>(one.Last(GameCommands.UpdatePlayerEvent)!.ToString());
        // Account 1 has just attached, so the other seat is the one that still shows the drop.
        Assert.Equal(PlayerStatus.DISCONNECT, state.Players!.Single(p => p.UserName != RoomFixture.MobileOf(1)).Status);
        Assert.True(f.Room.NextDeadline() >= f.Time.GetUtcNow().AddSeconds(Options.ReconnectGraceSeconds));
        if (cut is Cut.RollAwaitingMove or Cut.AfterAMove)
        {
            // The turn goes on with its own roll, under its own number.
            KXObject turn = one.Last(GameCommands.DiceTurnEvent)!;
            // FAIR_ROLL counts from one, so the number of rolls drawn is also the number of the
            // latest roll.
            Assert.Equal(original.Room.Rolls.Count, turn.GetInt("FAIR_ROLL"));
        }
        if (cut == Cut.RollAwaitingMove)
        {
            Assert.Equal(before.Dice, one.Last(GameCommands.PinTurnEvent)!.GetInt(ProtocolKeys.Dice));
        }
        await f.Attach(2);

        await f.PlayToEnd();
        Assert.True(f.Ledger.IsClosed("ROOM-T"));
        decimal one1 = await f.Ledger.BalanceAsync(1, GameType.CASH, default), two = await f.Ledger.BalanceAsync(2, GameType.CASH, default);
        // Two stakes of 10 make 20 and the winner gets 18, so 200 becomes 198 and the house holds
        // 2. A second payment after the rebuild would raise the sum.
        Assert.Equal(2 * Start - 2m, one1 + two);
        Assert.Equal(2m, f.Ledger.House(GameType.CASH));
        IReadOnlyList<JournalEntry> journal = f.Journal.Entries("ROOM-T");
        // The rebuild leaves one line of its own in the journal, and the audit below has to accept
        // a history that contains it.
        Assert.Single(journal, e => e.Kind == "resume");
        AuditReport audit = JournalAudit.Replay("ROOM-T", journal);
        Assert.True(audit.Valid, audit.Reason);
    }

    [Fact]
    public async Task A_private_table_goes_on_as_private_on_the_prize_of_the_players_who_started_it()
    {
        var original = new RoomFixture(Options, GameSubType.CLASSIC, GameType.CASH, 4, privateCode: "K7P2QX");
        RecordingLink creator = await original.JoinPrivate(1, creating: true);
        await original.JoinPrivate(2);
        await original.JoinPrivate(3);
        await original.Do(new RoomCommand.PrivateStart(1, creator));
        for (int step = 0; step < 200 && original.Room.Rolls.Count < 4; step++)
        {
            await original.Step();
        }
        var journal = new InMemoryJournal();
        foreach (JournalEntry line in original.Journal.Entries("ROOM-T"))
        {
            await journal.AppendAsync("ROOM-T", line, default);
        }

        var f = new RoomFixture(Options, GameSubType.CLASSIC, GameType.CASH, 4, original.Ledger, journal: journal, rebuild: r =>
            Room.FromJournal("ROOM-T", journal.Entries("ROOM-T"), RoomFixture.Seed, new TableCatalogue(r.Options), r.Options, r.Time, r.Ledger, journal, r, NullLogger.Instance));

        Assert.True(f.Room.IsPrivate);
        // Three stakes of 10 less a tenth give 27. A prize worked out for four seats would be 36.
        Assert.Equal(27f, f.Room.Table.WinAmount);
        Assert.Equal([1L, 2L, 3L], f.SeatedAccounts.Order());
        foreach (long id in new long[] { 1, 2, 3 })
        {
            await f.Attach(id);
        }
        await f.PlayToEnd();
        decimal paid = 0;
        foreach (long id in new long[] { 1, 2, 3 })
        {
            paid += await f.Ledger.BalanceAsync(id, GameType.CASH, default);
        }
        // The three pay 30 and one of them gets 27 back, which leaves 297.
        Assert.Equal(300m - 3m, paid);
    }

    [Fact]
    public async Task The_clock_of_a_timed_match_goes_on_with_the_time_it_had_left_after_the_grace()
    {
        RoomFixture original = await PlayedUntil(Cut.AfterAMove, GameSubType.TURBO, minRolls: 10);
        IReadOnlyList<JournalEntry> lines = original.Journal.Entries("ROOM-T");
        // Entry times are in milliseconds. The check below makes sure that enough was played for
        // the clock comparison to mean something.
        long played = lines[^1].At - lines.Single(l => l.Kind == "start").At;
        Assert.True(played >= 15_000, $"{played} ms played");

        RoomFixture f = Restored(original, await JournalAt(original, Cut.AfterAMove));
        // Lets the grace run out first, so that its five seconds would show up if the match clock
        // counted them.
        f.Time.Advance(TimeSpan.FromSeconds(Options.ReconnectGraceSeconds));
        RecordingLink one = await f.Attach(1);

        GamePlayer state = MatchJson.Read<GamePlayer>(one.Last(GameCommands.UpdatePlayerEvent)!.ToString());
        // Neither the downtime nor the grace counts as playing time. With 21,400 ms played the
        // state must say 21, where counting both would give 66.
        Assert.Equal((int)(played / 1000), state.GameCurrentTime);
        // The turn's own clock, unlike the match clock, starts again from zero once the grace is
        // over.
        Assert.Equal(0, one.Last(GameCommands.DiceTurnEvent)!.GetInt("CURRENT_TIME"));
    }

    [Theory]
    [InlineData("move")]
    [InlineData("roll")]
    [InlineData("truncated")]
    public async Task A_journal_that_does_not_replay_is_refused_with_the_reason(string damage)
    {
        RoomFixture original = await PlayedUntil(Cut.AfterAMove);
        var journal = new InMemoryJournal();
        IReadOnlyList<JournalEntry> lines = original.Journal.Entries("ROOM-T");
        // The "truncated" case damages the last "roll" line too, so both share the second search.
        int target = damage == "move" ? lines.ToList().FindLastIndex(l => l.Kind == "move") : lines.ToList().FindLastIndex(l => l.Kind == "roll");
        for (int i = 0; i < lines.Count; i++)
        {
            JournalEntry line = lines[i];
            if (i == target)
            {
                // The "move" case puts a 1 before the target, so 7 becomes 17. The "roll" case
                // changes the dice and keeps the old value under "was": 4 becomes 6, and 6 becomes
                // 1. Both stay readable and must fail on replay, while "truncated" cuts off the
                // end of the payload so that it cannot be parsed.
                line = damage switch
                {
                    "move" => line with { Payload = line.Payload.Replace("\"to\":", "\"to\":1", StringComparison.Ordinal) },
                    "roll" => line with { Payload = line.Payload.Replace("\"dice\":", "\"dice\":" + (line.Payload.Contains("\"dice\":6", StringComparison.Ordinal) ? "1" : "6") + ",\"was\":", StringComparison.Ordinal) },
                    _ => line with { Payload = line.Payload[..^3] },
                };
            }
            await journal.AppendAsync("ROOM-T", line, default);
        }

        RoomRestoreException refused = Assert.Throws<RoomRestoreException>(() => Restored(original, journal));
        Assert.NotEmpty(refused.Message);
    }

    [Fact]
    public async Task A_room_taken_over_by_another_process_stops_here_without_moving_money_and_sends_its_players_away()
    {
        var journal = new TakenJournal();
        var f = new RoomFixture(Options, GameSubType.CLASSIC, GameType.CASH, 2, journal: journal);
        Assert.True(await f.Join(1));
        Assert.True(await f.Join(2));
        for (int step = 0; step < 100 && f.Room.Rolls.Count < 3; step++)
        {
            await f.Step();
        }
        // Counted before the takeover, so the comparison at the end shows that nothing was
        // appended afterwards.
        int lines = journal.Entries("ROOM-T").Count;

        journal.Taken = true;
        await f.AdvanceToDeadline();

        Assert.Equal(RoomPhase.Ended, f.Room.Phase);
        Assert.True(f.ClosedCalled);
        Assert.Empty(f.SeatedAccounts);
        Assert.True(f.Links[1].Closed && f.Links[2].Closed);
        // A closed ledger entry would mean that the stakes were paid out or refunded here. They
        // have to stay open for whoever continues the match.
        Assert.False(f.Ledger.IsClosed("ROOM-T"));
        Assert.Equal(lines, journal.Entries("ROOM-T").Count);
        Assert.Null(f.Room.NextDeadline());
    }

    [Fact]
    public async Task A_seed_other_than_the_committed_one_is_refused()
    {
        RoomFixture original = await PlayedUntil(Cut.AfterAMove);
        // Flipping the lowest bit changes each byte and keeps the length, so the refusal comes
        // from the hash and not from the seed's size.
        byte[] other = [.. RoomFixture.Seed.Select(b => (byte)(b ^ 1))];
        InMemoryJournal journal = await JournalAt(original, Cut.AfterAMove);

        RoomRestoreException refused = Assert.Throws<RoomRestoreException>(() => Restored(original, journal, other));
        Assert.Contains("hash", refused.Message, StringComparison.Ordinal);
    }
}
