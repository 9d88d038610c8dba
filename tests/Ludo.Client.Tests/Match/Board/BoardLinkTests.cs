/*
 * Drives the board through a scripted link and checks both directions: which requests it sends,
 * and that it changes only when an answer is delivered. The offline tests seat four players with
 * Table and OfflineSeat, then play the referee by delivering turn, roll and move records by hand.
 * Other tests cover how a stage finds its board and how leaving a room goes, online and offline.
 * Time moves only through the host, so each wait in a test stands for a delay in the board.
 */
using Ludo.Client.Match.Board;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Sounds;
using Ludo.Protocol.MatchRecords;
using Ludo.Rules;

using static Ludo.Client.Tests.Match.Board.BoardHarness;

namespace Ludo.Client.Tests.Match.Board;

/// <summary>
/// The board's side of its match link: offline as online it only asks (a dice, a token, leaving) and
/// plays what the link answers, so a scripted offline referee drives it as a scripted server does.
/// </summary>
[Collection(nameof(OneBoardAtATime))]
public sealed class BoardLinkTests
{
    /// <summary>
    /// Walks one full turn: dice offered, roll asked for, roll answered, token chosen, move
    /// refused, move accepted. Between a request and its answer the board must stay as it was.
    /// </summary>
    [Fact]
    public void An_offline_board_asks_its_link_for_the_roll_and_the_move_and_plays_only_the_answers()
    {
        BoardHarness h = new(pinColor: "GreenPinToggle", online: false);
        Player a = OfflineSeat("A", 0, 1, 0, 0, -1, -1);
        h.Deliver("UPDATE_PLAYER_EVENT", Table(a));
        Assert.Equal("Player 1", h.Seat(0).playerName.Text);
        h.Deliver("DICE_TURN_EVENT", new DiceTrunData { Player = a });
        Assert.True(h.Seat(0).canDiceRoll);
        Assert.True(h.Seat(0).diseSpriteHolderr.Interactable);
        Assert.False(h.Seat(2).diseSpriteHolderr.Interactable);

        h.Host.Click("Seat0/DiceBox");
        // PlayerUpdateRequest is filtered out because the board also sends it; the click itself
        // must add exactly one request.
        Assert.Equal("DiceClickRequest", Assert.Single(h.Link.Sent, s => s.Command != "PlayerUpdateRequest").Command);
        Assert.False(h.Seat(0).canDiceRoll);
        // A whole second without an answer offers no token, which shows the board doesn't roll for
        // itself.
        h.Host.Advance(1);
        Assert.All(h.Board.pinList, pin => Assert.False(pin.intractable));

        h.Deliver("PIN_TURN_EVENT", Roll(OfflineSeat("A", 0, 1, 0, 0, -1, -1), 3, 1, 2));
        Assert.Equal("Dice/3", h.Seat(0).numbreDiceHolder.SpriteName);
        // Tokens become clickable only after the offer delay; the extra 0.05 seconds carries the
        // clock past it.
        h.Host.Advance(BoardView.OfflineOfferDelaySeconds + 0.05);
        Assert.True(h.Pin(1).intractable);
        Assert.True(h.Pin(2).intractable);

        h.Board.pinClick(h.Pin(2));
        (string command, Ludo.Protocol.Messages.KXObject request) = h.Link.Sent[^1];
        Assert.Equal("PinClickRequest", command);
        Assert.Equal(2, request.GetInt("PIN_ID"));
        // A refusal, with status false, leaves token 2 at 0 and lets the player choose again.
        h.Deliver("PinClickRequest", Move(2, 3, 3, status: false));
        h.Host.Advance(1);
        h.AssertOn(2, 0);
        Assert.True(h.Board.canPinClick);

        h.Deliver("PinClickRequest", Move(2, 3, 3));
        Assert.False(h.Board.canPinClick);
        // Three steps from 0 to 3 take three times StepSeconds, plus a small margin for the last
        // frame.
        h.Host.Advance((3 * BoardView.StepSeconds) + 0.1);
        h.AssertOn(2, 3);
    }

    [Fact]
    public void An_offline_computer_seat_s_turn_leaves_its_dice_to_the_referee_and_its_roll_sounds_like_a_tap()
    {
        BoardHarness h = new(pinColor: "GreenPinToggle", online: false);
        Player c = OfflineSeat("C", 2, 9);
        // The flag must be set before the table is delivered, as the record is serialised at that
        // moment.
        c.Bot = true;
        h.Deliver("UPDATE_PLAYER_EVENT", Table(c: c));
        h.Deliver("DICE_TURN_EVENT", new DiceTrunData { Player = c });
        Assert.False(h.Seat(2).canDiceRoll);
        Assert.False(h.Seat(2).diseSpriteHolderr.Interactable);
        Assert.False(h.Seat(0).diseSpriteHolderr.Interactable);

        // Drops the sounds made so far, so the list below holds only what the roll plays.
        h.Host.Audio.Clear();
        h.Deliver("PIN_TURN_EVENT", Roll(c, 1));
        Assert.Equal([SoundNames.DiceClick], h.Host.Audio.Effects);
        Assert.Equal("Dice/1", h.Seat(2).numbreDiceHolder.SpriteName);
        Assert.DoesNotContain(h.Link.Sent, s => s.Command == "DiceClickRequest");
    }

    /// <summary>
    /// Both boards are alive at once, so a lookup shared between stages would return the wrong one
    /// or be cleared by the other board's end.
    /// </summary>
    [Fact]
    public void Each_stage_finds_its_own_board_and_only_that_board_s_end_clears_it()
    {
        BoardHarness first = new(online: false);
        BoardHarness second = new(online: false);
        BoardView older = first.Board;
        BoardView newer = second.Board;
        Assert.Same(older, BoardView.On(first.Host.Stage));
        Assert.Same(newer, BoardView.On(second.Host.Stage));

        first.Host.LoadScene(BoardScene.LobbySceneName);
        first.Host.Step();
        Assert.Null(BoardView.On(first.Host.Stage));
        Assert.Same(newer, BoardView.On(second.Host.Stage));
    }

    /// <summary>
    /// Connected, confirming sends _leave_room and shows no message; disconnected, it sends nothing
    /// and shows one. The board scene stays in both cases, since asking to leave does not itself
    /// change the scene.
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

    /// <summary>
    /// The scene changes on the ROOM_LEAVE answer, without a request or question beforehand.
    /// </summary>
    [Fact]
    public void An_offline_board_that_left_its_room_goes_back_to_the_lobby()
    {
        BoardHarness h = new(online: false);
        h.Deliver("UPDATE_PLAYER_EVENT", Table());
        h.Deliver("ROOM_LEAVE", "{}");
        h.Host.Step();
        Assert.Equal(BoardScene.LobbySceneName, h.Host.Stage.Scenes.Current);
    }

    /// <summary>The offline referee's table: four players in seat order, the seats of a two-player game filled.</summary>
    private static GamePlayer Table(Player? a = null, Player? c = null) =>
        State(GameSubType.CLASSIC, a ?? OfflineSeat("A", 0, 1), OfflineSeat("B", 1, 5), c ?? OfflineSeat("C", 2, 9), OfflineSeat("D", 3, 13));

    /// <summary>A seat of the offline referee's table: user names "A" to "D", seat names "Player n".</summary>
    private static Player OfflineSeat(string user, int pos, int firstId, params int[] positions)
    {
        Player player = Player(user, pos, firstId, positions);
        // Replaces the name set by the shared helper; pos is zero-based, so 2 becomes "Player 3".
        player.Name = "Player " + (pos + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return player;
    }
}
