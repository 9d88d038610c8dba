/*
 * Checks when an offline board calls its referee, using a RecordingReferee whose counters the test
 * sets and whose recorded calls it reads back. OfflineBoard builds the scene with that referee and
 * numbers the tokens, and the host's clock is then advanced through the board's delays. The main
 * concern is timing: a roll must settle from the counters it saw when it stopped, and a pending
 * computer roll must not outlive its turn. The last tests cover stage lookup and leaving, the
 * latter with an online BoardHarness.
 */
using Ludo.Client.Match.Board;
using Ludo.Client.Match.Board.Link;
using Ludo.Client.Model;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine.Hosting;
using Ludo.Protocol.Messages;

namespace Ludo.Client.Tests.Match.Board;

/// <summary>
/// The board's side of an offline game against a referee that only records what the board asks of it:
/// each roll settles from its own counters, the computer rolls through the board's delayed hook.
/// </summary>
[Collection(nameof(OneBoardAtATime))]
public sealed class OfflineHookTests
{
    /// <summary>
    /// Only names are passed to the theory, so each case shows up readably; the test looks the case
    /// up again, which requires unique names.
    /// </summary>
    public static TheoryData<string> SettleCases => [.. Settles.Select(c => c.Name)];

    /// <summary>
    /// In each case the later counters would lead to a different outcome from those at the roll, so
    /// reading them too late fails. In the last case the roll names token 1 and the later counters
    /// name 9; only 1 may move.
    /// </summary>
    private static readonly Settle[] Settles =
    [
        new("a person's choice of two is left to the person when a no-move roll follows",
            new(0, 0, 2, 2, 0), new(4, 0, 0, 0, 2), TurnsGiven: 0, Moved: []),
        new("a roll without a move passes the turn once when a one-token roll follows",
            new(4, 0, 0, 0, 0), new(3, 0, 1, 9, 2), TurnsGiven: 1, Moved: []),
        new("a six without a move passes the turn when a roll with a choice follows",
            new(0, 4, 0, 0, 0), new(0, 0, 3, 11, 2), TurnsGiven: 1, Moved: []),
        new("the only movable token moves, not the one of the roll that followed",
            new(3, 0, 1, 1, 0), new(3, 0, 1, 9, 2), TurnsGiven: 0, Moved: [1]),
    ];

    [Theory]
    [MemberData(nameof(SettleCases))]
    public void A_roll_settles_from_the_counters_of_its_own_moment(string name)
    {
        Settle c = Settles.Single(s => s.Name == name);
        (HeadlessHost host, BoardView board, RecordingReferee referee) = OfflineBoard();
        // The counters must be in place before the dice stops, as this is the moment the board has
        // to remember.
        referee.Counters = c.AtRoll;
        board.playerViews[0].stopDiceRoll();
        host.Advance(0.1);
        // Swapped after two frames of 0.05 seconds, while the roll is still unsettled; the next
        // 1.5 seconds let it finish.
        referee.Counters = c.Later;
        host.Advance(1.5);

        Assert.Equal(c.TurnsGiven, referee.TurnsGiven);
        Assert.Equal(c.Moved, referee.Moved);
    }

    [Fact]
    public void The_computer_rolls_through_the_board_a_second_after_its_turn_and_a_new_turn_cancels_a_pending_roll()
    {
        (HeadlessHost host, BoardView board, RecordingReferee referee) = OfflineBoard();
        board.playerIndex = 2;
        // A leftover value, to show that the computer's roll resets it to 0.
        board.AgainDiceTrunOnReachDestination = 56;
        board.ScheduleComputerRoll();
        // Stops 0.1 seconds short of the delay, then passes it by as much, so the roll is pinned
        // to the delay from both sides.
        host.Advance(BoardView.ComputerRollDelaySeconds - 0.1);
        Assert.Empty(referee.ComputerRolls);
        host.Advance(0.2);
        Assert.Equal([2], referee.ComputerRolls);
        Assert.Equal(0, board.AgainDiceTrunOnReachDestination);

        board.playerIndex = 3;
        board.ScheduleComputerRoll();
        // The new turn arrives before seat 3 has rolled. After two seconds the list still holds
        // only seat 2's roll.
        board.diceTurn(new KXObject());
        host.Advance(2);
        Assert.Equal(1, referee.TurnStarts);
        Assert.Equal([2], referee.ComputerRolls);
    }

    [Fact]
    public void Each_stage_finds_its_own_board_and_only_that_board_s_end_clears_it()
    {
        (HeadlessHost first, BoardView older, _) = OfflineBoard();
        (HeadlessHost second, BoardView newer, _) = OfflineBoard();
        Assert.Same(older, BoardView.On(first.Stage));
        Assert.Same(newer, BoardView.On(second.Stage));

        // Leaving the board scene must clear the lookup for this stage alone.
        first.LoadScene(BoardScene.LobbySceneName);
        first.Step();
        Assert.Null(BoardView.On(first.Stage));
        Assert.Same(newer, BoardView.On(second.Stage));
    }

    /// <summary>
    /// The request goes out only while the link is connected; otherwise a message is shown. The
    /// board stays in both cases, because confirming alone does not change the scene.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_online_asks_once_then_leaves_the_room_or_says_the_link_is_down(bool connected)
    {
        BoardHarness h = new();
        h.Link.IsConnected = connected;
        h.Host.Audio.Clear();
        h.Host.PressBack();
        h.Host.Advance(0.5);
        Assert.Equal(BoardView.LeaveQuestionText, ConfirmView.On(h.Host.Stage)!.messageText.Text);
        Assert.Equal([SoundNames.PopUp], h.Host.Audio.Effects);

        h.Host.Click("PositiveButton");
        h.Host.Advance(0.5);
        Assert.Equal(connected, h.Link.Sent.Any(s => s.Command == "_leave_room"));
        Assert.Equal(!connected, MessageView.On(h.Host.Stage)!.IsShowing);
        Assert.Equal(BoardScene.Name, h.Host.Stage.Scenes.Current);
    }

    private static (HeadlessHost Host, BoardView Board, RecordingReferee Referee) OfflineBoard()
    {
        // The fixed frame step makes the short waits in these tests a known number of frames.
        HeadlessHost host = new(new HeadlessHostOptions { FrameStep = TimeSpan.FromSeconds(0.05) });
        host.Preferences.SetInt(Constants.PKeys.ONLINE_PLAYER, 0);
        host.Preferences.SetInt(Constants.PKeys.COMPUTER_PLAYER, 1);
        SceneDialogs.InstallRunWide(host.Stage);
        RecordingReferee referee = new();
        host.Stage.Scenes.Register(BoardScene.Name, root => BoardScene.Build(root, OfflineLink.Instance, referee: referee));
        host.Stage.Scenes.Register(BoardScene.LobbySceneName, _ => { });
        host.LoadScene(BoardScene.Name);
        host.Step();
        BoardView board = host.Find<BoardView>("Board");
        for (int i = 0; i < board.pinList.Count; i++)
        {
            // No player table is delivered here, so the tokens get ids 1, 2, 3 and so on by hand;
            // Moved reports these ids.
            board.pinList[i].id = i + 1;
        }

        return (host, board, referee);
    }

    /// <summary>
    /// AtRoll is in force when the dice stops and Later replaces it before the roll settles;
    /// TurnsGiven and Moved are the calls expected afterwards.
    /// </summary>
    private sealed record Settle(string Name, OfflineRoll AtRoll, OfflineRoll Later, int TurnsGiven, int[] Moved);

    /// <summary>A referee whose counters the test sets, recording every call the board makes.</summary>
    private sealed class RecordingReferee : IOfflineReferee
    {
        /// <summary>
        /// Replaced as a whole, so the counter properties below switch together from one roll to
        /// the next.
        /// </summary>
        public OfflineRoll Counters { get; set; }

        public int TurnsGiven { get; private set; }

        public int TurnStarts { get; private set; }

        public List<int> Moved { get; } = [];

        public List<int> ComputerRolls { get; } = [];

        public int numberOfFalse => Counters.NumberOfFalse;

        public int changeDiceTrun => Counters.ChangeDiceTrun;

        public int numberOfPinIdTrue => Counters.NumberOfPinIdTrue;

        public int pinIdForAutomaticMove => Counters.PinIdForAutomaticMove;

        public int numberOfPlayer => Counters.NumberOfPlayer;

        public bool IsTeamUp => false;

        public void TurnStart(BoardView board) => TurnStarts++;

        /// <summary>
        /// Empty, like the other hooks without a body: calls to them leave no trace, so a test
        /// can't assert on them.
        /// </summary>
        public void diceClickRequestForLocalPalyer(PlayerView seat)
        {
        }

        public void pinClickRequestByLocalPlayer(PinView pin) => Moved.Add(pin.id);

        /// <summary>
        /// Counted as the turn being passed on.
        /// </summary>
        public void diceTurnControl() => TurnsGiven++;

        public void ComputerRoll(int seat) => ComputerRolls.Add(seat);

        public void ComputerChoose()
        {
        }

        public void AfterWalk(PinView moved, PinView? captured)
        {
        }

        public void CapturedWalkedBack(PinView captured)
        {
        }
    }
}
