/*
 * Plays short offline games on a headless board and checks where tokens stand, whose turn it is
 * and how a game ends. Most rules are rows of a table: a row's script supplies the dice and the
 * taps, the harness plays them, and the row's check reads the referee and board afterwards. The
 * remaining tests advance the host's clock themselves, because they depend on what happens while
 * dice settle, a computer waits or a dialog opens. Positions count from a seat's own start cell,
 * which is 0, and -1 is the yard.
 */
using Ludo.Client.Match.Board;
using Ludo.Client.Match.Offline;
using Ludo.Client.Model;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Sounds;
using Ludo.Client.Tests.Match.Board;
using Ludo.Protocol.MatchRecords;

namespace Ludo.Client.Tests.Match.Offline;

/// <summary>The offline referee's rules, each case a scripted game on the headless board.</summary>
[Collection(nameof(OneBoardAtATime))]
public sealed class OfflineRulesEdgeCaseTests
{
    /// <summary>A case: the table, the script of rolls and taps, and what must hold afterwards.</summary>
    public static TheoryData<string> CaseNames => [.. Cases.Select(c => c.Name)];

    /// <summary>
    /// A name is also the key by which the theory finds its row, so two rows with the same name
    /// would make the lookup throw. Token ids run in fours by seat: 1 belongs to seat 0, 5 to seat
    /// 1, 9 to seat 2 and 13 to seat 3. Steps without a tap are rolls that allow no move or move
    /// their single candidate by itself.
    /// </summary>
    private static readonly Case[] Cases =
    [
        new("a six with every token in the yard offers all four; the tapped one stands on its start cell and the seat rolls again",
            2, false, false,
            s => s.Then(6, 3),
            h =>
            {
                h.AssertPosition(3, 0);
                Assert.Equal(0, h.Referee.CurrentSeat);
                Assert.True(h.AwaitsRoll(out _));
            }),
        new("a roll of 4 leaves a token at 53 where it stands and passes the turn",
            2, false, false,
            s => Sixes(s.Then(6, 1), 1, 8).Then(5).Then(1).Then(4),
            h =>
            {
                // Out on 0, eight sixes reach 48 and the 5 makes 53. Home is 56, so a 4 would need
                // 57 and the token stays.
                h.AssertPosition(1, 53);
                Assert.Equal(4, h.Referee.numberOfFalse);
                Assert.Equal(2, h.Referee.CurrentSeat);
            }),
        new("landing on two tokens of one opponent captures neither",
            2, false, false,
            s => Sixes(s.Then(1).Then(6, 9).Then(6, 10).Then(1, 9).Then(1).Then(1, 10).Then(6, 1), 1, 4).Then(3),
            h =>
            {
                // Seat 2 starts 26 cells after seat 0, so its step 1 is seat 0's step 27. Token 1
                // gets there with 24 from four sixes plus 3, and the turn then passes because
                // nothing was captured.
                h.AssertPosition(9, 1);
                h.AssertPosition(10, 1);
                h.AssertPosition(1, 27);
                Assert.Equal(2, h.Referee.CurrentSeat);
            }),
        new("landing on another colour's start cell never captures",
            4, false, false,
            s => s.Then(1).Then(6, 5).Then(6, 6).Then(3, 6).Then(1).Then(1).Then(6, 1).Then(6, 1).Then(6, 1).Then(1),
            h =>
            {
                // Token 6 is walked off to step 3 first, leaving token 5 alone on its start cell;
                // otherwise the pair would protect it and the case would prove nothing about start
                // cells. Token 1 arrives with 6 + 6 + 1 = 13.
                h.AssertPosition(5, 0);
                h.AssertPosition(1, 13);
                Assert.Equal(1, h.Referee.CurrentSeat);
            }),
        new("in team-up a lone partner token on the landing cell is not captured",
            4, true, false,
            PartnerCell,
            h =>
            {
                h.AssertPosition(9, 2);
                h.AssertPosition(1, 28);
                Assert.Equal(1, h.Referee.CurrentSeat);
            }),
        new("in single play the same landing captures and the capturer rolls again",
            4, false, false,
            PartnerCell,
            h =>
            {
                // Same script as the team-up case above, so the mode alone decides between capture
                // and sharing the cell. The closing 4 earns no extra turn by itself; the capture
                // does.
                h.AssertPosition(9, -1);
                h.AssertPosition(1, 28);
                Assert.Equal(0, h.Referee.CurrentSeat);
            }),
        new("in team-up a finished seat rolls for its partner and shows the roll on its own dice",
            4, true, false,
            s => s.Home(1).Home(2).Home(3).Home(4).Then(6, 10),
            h =>
            {
                // A token reaching home earns another roll, so the four walks, each ending in a 2,
                // run without a roll scripted for another seat. The final six then has to offer
                // the partner's token 10.
                Assert.Equal(PlayerStatus.WINNER, h.Referee.gamePlayer.Players![0].Status);
                Assert.Equal(1, h.Referee.gamePlayer.Players[0].WinPos);
                Assert.Equal(2, h.Referee.numberOfPlayer);
                Assert.Equal("Dice/6", h.Board.playerViews[0].numbreDiceHolder.SpriteName);
                h.AssertPosition(10, 0);
                Assert.Equal(0, h.Referee.CurrentSeat);
            }),
        new("a capture by seat 3 with a roll below six gives seat 3 another turn",
            4, false, false,
            s => s.Then(6, 1).Then(2).Then(1).Then(1).Then(6, 13).Then(6, 13).Then(6, 13).Then(3),
            h =>
            {
                // Seat 3 starts 39 cells after seat 0. Its step 12 + 3 = 15 is cell 54, which
                // wraps round the 52-cell track to cell 2, where token 1 stands.
                h.AssertPosition(1, -1);
                h.AssertPosition(13, 15);
                Assert.Equal(3, h.Referee.CurrentSeat);
                Assert.True(h.AwaitsRoll(out _));
            }),
        new("with two players the turn goes from seat 2 back to seat 0",
            2, false, false,
            s => s.Then(1).Then(1),
            h => Assert.Equal(0, h.Referee.CurrentSeat)),
        new("against the computer the results appear when seat 0 finishes, with the computers still playing",
            4, false, true,
            s => s.Home(1).Home(2).Home(3).Home(4),
            h =>
            {
                Assert.True(h.Referee.IsOver);
                Assert.True(h.Host.Find<Ludo.Client.Match.Board.Results.ResultPanel>("CongratulationView").IsShowing);
                // The computers have not rolled at all here: sixes and tokens reaching home keep
                // the turn with seat 0 until it finishes.
                Assert.All(h.Referee.gamePlayer.Players!.Skip(1), p => Assert.Equal(PlayerStatus.ACTIVE, p.Status));
            }),
    ];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Offline_rules(string name)
    {
        Case c = Cases.Single(c => c.Name == name);
        Script script = new();
        // The dice source is handed over while the script is still empty. That works because it
        // looks up the current step at the moment of a roll, and the steps are added to this same
        // object before play begins.
        OfflineHarness h = new(c.Players, c.TeamUp, c.Computer, script.Roll);
        c.Steps(script).Play(h);
        c.Check(h);
    }

    [Fact]
    public void A_token_tapped_while_the_dice_settles_moves_and_the_next_roll_settles_on_its_own()
    {
        // Tokens 1 and 2 come out; then a 1 offers both, token 1 is tapped at once and walks one cell, and
        // seat 2 rolls a 3 with its tokens in the yard before the first roll has finished settling.
        int[] rolls = [6, 6, 1, 3, 2];
        // Rolls are taken in order whichever seat asks, so an unexpected sixth roll would run off
        // the array and fail the test.
        int next = 0;
        OfflineHarness h = new(2, false, false, _ => rolls[next++]);
        h.RunUntilInput();
        h.Roll(h.Board.playerViews[0]);
        h.RunUntilInput();
        h.Tap(1);
        h.RunUntilInput();
        h.Roll(h.Board.playerViews[0]);
        h.RunUntilInput();
        h.Tap(2);
        h.RunUntilInput();

        PlayerView mine = h.Board.playerViews[0];
        h.Roll(mine);
        // No wait comes between the roll and this tap, so the tap arrives while the dice is still
        // settling.
        h.Tap(1);
        Assert.False(h.AwaitsChoice());
        // One cell's walking time plus a small margin, kept short so that seat 2 rolls while the
        // earlier settling is still pending.
        h.Host.Advance(BoardView.StepSeconds + 0.05);
        h.AssertPosition(1, 1);
        Assert.True(h.AwaitsRoll(out PlayerView other));
        Assert.Equal(2, other.Seat);
        h.Roll(other);

        // Seat 2's roll allows no move, so the turn passes to seat 0 once; seat 0 rolls a 2 and must choose.
        h.RunUntilInput();
        Assert.True(h.AwaitsRoll(out PlayerView again));
        Assert.Same(mine, again);
        h.Roll(mine);
        h.RunUntilInput();
        Assert.True(h.AwaitsChoice());
        // Idle time in which a leftover from an earlier roll would show itself, by passing the
        // turn again, closing the choice or unlocking the dice.
        h.Host.Advance(2);
        Assert.True(h.AwaitsChoice());
        Assert.False(mine.canDiceRoll);
        Assert.Equal(0, h.Referee.CurrentSeat);
        Assert.Equal([1, 0, -1, -1], h.Game.Seats[0].Positions);
    }

    [Fact]
    public void A_computer_seat_rolls_through_its_own_dice_a_second_after_its_turn_starts_and_moves_by_itself()
    {
        int[] rolls = [1, 6, 6, 3];
        int next = 0;
        List<int> rolledBy = [];
        OfflineHarness h = new(2, false, true, seat =>
        {
            rolledBy.Add(seat);
            return rolls[next++];
        });
        h.RunUntilInput();
        Assert.True(h.AwaitsRoll(out PlayerView mine));
        h.Roll(mine);
        h.Host.Advance(0.3 + 0.55 + 0.05);
        Assert.Equal(2, h.Referee.CurrentSeat);
        // While the computer waits to roll, a person must not be able to tap its dice.
        Assert.False(h.Board.playerViews[2].diseSpriteHolderr.Interactable);
        // This advance and the 0.2 seconds below bracket the delay: counted from the check above,
        // they end 0.15 seconds short of it and 0.05 seconds past it.
        h.Host.Advance(OfflineMatchLink.ComputerRollDelaySeconds - 0.15);
        Assert.Equal([0], rolledBy);
        h.Host.Advance(0.2);
        Assert.Equal([0, 2], rolledBy);

        // A six with all four in the yard brings out the first; the next six prefers another token out of
        // the yard to walking the first on; with the 3 the first token of the two moves.
        h.RunUntilInput();
        Assert.Equal([0, 2, 2, 2], rolledBy);
        h.AssertPosition(9, 3);
        h.AssertPosition(10, 0);
        Assert.Equal(0, h.Referee.CurrentSeat);
        Assert.Equal(2, h.Referee.bot.playerNum);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_asks_once_and_yes_returns_to_the_lobby(bool backKey)
    {
        OfflineHarness h = new(2, false, true, _ => 1);
        h.Host.Preferences.SetInt(Constants.PKeys.AUDIO, 1);
        // Drops sounds recorded so far, so the lists below can be compared exactly.
        h.Host.Audio.Clear();
        if (backKey)
        {
            h.Host.PressBack();
        }
        else
        {
            h.Host.Click("TopBar/BackButton");
        }

        h.Host.Advance(0.5);
        Assert.Equal(BoardView.LeaveQuestionText, ConfirmView.On(h.Host.Stage)!.messageText.Text);
        Assert.Equal([SoundNames.PopUp], h.Host.Audio.Effects);
        h.Host.Click("PositiveButton");
        h.Host.Advance(0.5);
        Assert.Equal(BoardScene.LobbySceneName, h.Host.Stage.Scenes.Current);
        // Comparing the whole list is what proves the question was asked once; a second dialog
        // would add another pop-up sound.
        Assert.Equal([SoundNames.PopUp, SoundNames.ButtonClick], h.Host.Audio.Effects);
    }

    /// <summary>
    /// Steps appends to the script it receives and returns it; Check runs after the board has
    /// settled.
    /// </summary>
    private sealed record Case(string Name, int Players, bool TeamUp, bool Computer, Func<Script, Script> Steps, Action<OfflineHarness> Check);

    /// <summary>
    /// A six keeps the turn, so the run needs no rolls for other seats. The token is named on each
    /// roll because a six also offers any token still in the yard.
    /// </summary>
    private static Script Sixes(Script s, int id, int count)
    {
        for (int i = 0; i < count; i++)
        {
            s.Then(6, id);
        }

        return s;
    }

    /// <summary>Seat 2 puts token 9 on its step 2 (cell 28); seat 0 then walks token 1 onto the same cell.</summary>
    private static Script PartnerCell(Script s) =>
        Sixes(s.Then(1).Then(1).Then(6, 9).Then(2).Then(1).Then(6, 1), 1, 4).Then(4);
}
