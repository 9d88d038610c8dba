/*
 * Feeds server events to a board built by BoardHarness and checks what seats, tokens, clock,
 * dialogs and outgoing requests show afterwards. Each test makes its own harness, delivers
 * UPDATE_PLAYER_EVENT first where it needs seated players, then delivers the event under test and
 * moves time on with Advance or Step where the effect is timed. The Player helper takes a name, a
 * server place, the first token id and then token positions; ids count up from the first, so place
 * 0 owns tokens 1 to 4. The class belongs to the OneBoardAtATime collection, which keeps xUnit
 * from running it in parallel with other classes there.
 */
using Ludo.Rules;
using Ludo.Client.Match.Board;
using Ludo.Client.Match.Board.Geometry;
using Ludo.Engine.UI;
using Ludo.Protocol.MatchRecords;

using static Ludo.Client.Tests.Match.Board.BoardHarness;

using PinColor = Ludo.Rules.PinColor;

namespace Ludo.Client.Tests.Match.Board;

/// <summary>How the board follows single server events: seating, resumed turns, refused moves, timed sub-types.</summary>
[Collection(nameof(OneBoardAtATime))]
public sealed class BoardEventTests
{
    /// <summary>
    /// The colour choice and the user's server place vary together, so each row needs a different
    /// rotation. With ownPos 1, place 1 lands on seat 0, place 2 on seat 1, and place 0 wraps round
    /// to seat 3.
    /// </summary>
    [Theory]
    [InlineData("RedPinToggle", 0, PinColor.RED)]
    [InlineData("GreenPinToggle", 1, PinColor.GREEN)]
    [InlineData("YellowPinToggle", 2, PinColor.YELLOW)]
    [InlineData("BluePinToggle", 3, PinColor.BLUE)]
    public void Places_rotate_so_the_local_user_takes_seat_0_in_the_local_colour(string choice, int ownPos, PinColor local)
    {
        BoardHarness h = new(choice, "4playerToggle");
        // First tokens stand at 0, 3, 6 and 9, one value per place, so a player put on the wrong
        // seat also shows a wrong position. The other three tokens stay in the yard at -1.
        Player[] players = [.. Enumerable.Range(0, 4).Select(pos =>
            Player(pos == ownPos ? Me : "p" + pos, pos, (4 * pos) + 1, pos * 3, -1, -1, -1))];
        h.Deliver("UPDATE_PLAYER_EVENT", State(GameSubType.CLASSIC, players));

        for (int pos = 0; pos < 4; pos++)
        {
            // C# keeps the sign of a remainder, so 4 is added first: place 0 with ownPos 3 gives
            // -3 + 4 = 1, where a bare remainder would give the invalid seat -3.
            int seat = ((pos - ownPos) + 4) % 4;
            PlayerView view = h.Seat(seat);
            Assert.Equal(pos == ownPos ? Me : "p" + pos, view.userName);
            Assert.Equal((PinColor)(((int)local + seat) % 4), view.diceColor);
            PinView first = view.pinViewList[0];
            Assert.Equal(view.diceColor, first.pinColor);
            Assert.Equal((4 * pos) + 1, first.id);
            h.AssertOn(first.id, pos * 3);
        }

        // The local yard is drawn bottom left, whatever the colour.
        PinView mine = h.Seat(0).pinViewList[1];
        // Y grows downwards, so bottom left means a small X and a large Y. The second token is
        // used because the first has already left the yard for the track.
        Assert.InRange(mine.hanger.X, 0, BoardView.BoardUnits / 2);
        Assert.InRange(mine.hanger.Y, BoardView.BoardUnits / 2, BoardView.BoardUnits);
    }

    /// <summary>
    /// Neither name is Me, so there is no own place to rotate by; places 0 and 2 keep their numbers
    /// as seats.
    /// </summary>
    [Fact]
    public void A_state_without_the_own_user_seats_players_as_if_the_user_had_place_0()
    {
        BoardHarness h = new();
        h.Deliver("UPDATE_PLAYER_EVENT", State(GameSubType.CLASSIC, Player("a", 0, 1), Player("b", 2, 9)));
        Assert.Equal("a", h.Seat(0).userName);
        Assert.Equal("b", h.Seat(2).userName);
    }

    [Fact]
    public void A_turn_resumed_after_a_reconnect_starts_its_ring_part_filled_and_runs_it_out()
    {
        BoardHarness h = new();
        Player me = Player(Me, 0, 1);
        h.Deliver("UPDATE_PLAYER_EVENT", State(GameSubType.CLASSIC, me, Player("opp", 2, 9)));
        // Two rooms are offered, and the request that must follow names the first one in the list.
        h.Deliver("ReconnectGameEvent", """{"rooms":["R-9","R-3"]}""");
        Assert.Contains(h.Link.Sent, s => s.Command == "PlayerUpdateRequest" && s.Param.GetUtfString("ROOM_NAME") == "R-9");

        // Five of the ten seconds are already used, so the ring starts near 0.5. Another 2.5
        // seconds bring it to about 0.75, and 2.6 more pass the limit. The ranges leave room for
        // the frame that Step runs.
        h.Deliver("DICE_TURN_EVENT", Turn(me, 4, maxTime: 10, currentTime: 5));
        h.Host.Step();
        Image ring = h.Seat(0).timeFinishImage;
        Assert.InRange(ring.FillAmount, 0.49f, 0.53f);
        Assert.Equal(PlayerView.RollRingTint, ring.Tint);
        h.Host.Advance(2.5);
        Assert.InRange(ring.FillAmount, 0.74f, 0.78f);
        h.Host.Advance(2.6);
        // A ring that has run out goes back to empty instead of staying full, and the expiry makes
        // exactly one connection check.
        Assert.Equal(0f, ring.FillAmount);
        Assert.Equal(1, h.Link.ConnectionChecks);
    }

    [Fact]
    public void A_reconnect_without_rooms_says_the_game_is_gone()
    {
        BoardHarness h = new();
        h.Deliver("ReconnectGameEvent", """{"rooms":[]}""");
        Assert.True(h.Host.Find("NotFoundDialog").ActiveSelf);
        Assert.Equal(BoardView.NoGameText, h.Host.Find<Label>("NotFoundDialog/Card/Message").Text);
        // Requests for the harness's own Room are left out of the check, so the test fails only if
        // the empty list leads to a request for some other room.
        Assert.DoesNotContain(h.Link.Sent, s => s.Command == "PlayerUpdateRequest" && s.Param.GetUtfString("ROOM_NAME") != Room);
    }

    /// <summary>
    /// The rows are a refused move, a token id nobody owns, and a target equal to the token's
    /// present position.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 10, 14)]
    [InlineData(true, 99, 10, 14)]
    [InlineData(true, 1, 10, 10)]
    public void Moves_that_draw_nothing(bool status, int pinId, int from, int pinPos)
    {
        BoardHarness h = new();
        h.Deliver("UPDATE_PLAYER_EVENT", State(GameSubType.CLASSIC, Player(Me, 0, 1, from, -1, -1, -1), Player("opp", 2, 9)));
        h.Host.Advance(0.4);
        h.Deliver("PinClickRequest", Move(pinId, 4, pinPos, status: status));
        Assert.False(h.Board.isMovePinAnim);
        // A walk that began late would escape the flag check above, so a second passes before the
        // position is compared.
        h.Host.Advance(1.0);
        h.AssertOn(1, from);
    }

    [Fact]
    public void Outside_the_bite_board_a_target_behind_the_token_is_taken_at_once()
    {
        BoardHarness h = new();
        h.Deliver("UPDATE_PLAYER_EVENT", State(GameSubType.CLASSIC, Player(Me, 0, 1, 30, -1, -1, -1), Player("opp", 2, 9)));
        // The target 12 is behind 30. No time is advanced before the assertion, so the token has
        // to be placed while the event is handled, without a walk.
        h.Deliver("PinClickRequest", Move(1, 4, 12));
        h.AssertOn(1, 12);
    }

    [Fact]
    public void On_the_bite_board_a_token_goes_round_its_loop_cell_onto_a_second_lap()
    {
        BoardHarness h = new();
        h.Deliver("UPDATE_PLAYER_EVENT", State(GameSubType.BITE, Player(Me, 0, 1, 48, -1, -1, -1), Player("opp", 2, 9)));
        h.Deliver("PinClickRequest", Move(1, 5, 1));
        // Five steps from 48, one per StepSeconds. The loop cell counts as a step between 50 and
        // 0, so the token ends on 1.
        int[] expected = [49, 50, BoardPaths.OnLoopCell, 0, 1];
        foreach (int position in expected)
        {
            h.Host.Advance(BoardView.StepSeconds);
            h.AssertOn(1, position);
        }

        // Position 51 and cell 51 differ: for red, position 51 is the first home column cell,
        // while cell 51 is the loop cell. The token has already moved on, so the point is asked
        // for by position.
        Assert.Equal(h.Board.CellPoint(51), h.Board.PointOf(h.Pin(1), BoardPaths.OnLoopCell));
    }

    [Fact]
    public void A_token_at_50_walks_into_its_home_column()
    {
        BoardHarness h = new();
        h.Deliver("UPDATE_PLAYER_EVENT", State(GameSubType.CLASSIC, Player(Me, 0, 1, 50, -1, -1, -1), Player("opp", 2, 9)));
        h.Deliver("PinClickRequest", Move(1, 3, 53));
        foreach (int position in new[] { 51, 52, 53 })
        {
            h.Host.Advance(BoardView.StepSeconds);
            h.AssertOn(1, position);
            // Red's home column starts at cell 52, so positions 51, 52 and 53 are cells 52, 53 and
            // 54. The small tolerance allows for rounding in the animated position.
            Assert.True(System.Numerics.Vector2.Distance(h.Board.CellPoint(52 + (position - 51)), h.Pin(1).Node.Position) < 0.05f);
        }
    }

    [Fact]
    public void Turbo_shows_the_whole_game_clock_and_position_scores()
    {
        BoardHarness h = new();
        GamePlayer state = State(GameSubType.TURBO, Player(Me, 0, 1), Player("opp", 2, 9, 10, 56, -1, 0));
        // The clock shows what is left: 600 - 30 = 570 seconds, or 9:30.
        state.GameMaxTime = 600;
        state.GameCurrentTime = 30;
        h.Deliver("UPDATE_PLAYER_EVENT", state);
        Label clock = h.Host.Find<Label>("ClockPanel/GameTimer");
        Assert.True(clock.Node.Parent!.ActiveSelf);
        Assert.Equal("9:30", clock.Text);
        h.Host.Advance(1.0);
        Assert.Equal("9:29", clock.Text);
        Assert.Equal("0", h.Seat(0).scoreText.Text);
        // The test gives the opponent no Score, so 121 has to come from the token positions; the
        // label and getScore must agree on it.
        Assert.Equal("121", h.Seat(2).scoreText.Text);
        Assert.True(h.Seat(2).scoreText.Node.Parent!.ActiveSelf);
        Assert.Equal(121, h.Seat(2).getScore());

        // A turn start stops the board's routines but not the game clock.
        h.Deliver("DICE_TURN_EVENT", Turn(Player("opp", 2, 9, 10, 56, -1, 0), 3));
        h.Host.Advance(1.0);
        Assert.Equal("9:28", clock.Text);
    }

    [Fact]
    public void Tokens_of_one_colour_on_one_cell_stand_as_one_counted_and_a_token_walking_off_goes_alone()
    {
        BoardHarness h = new();
        h.Deliver("UPDATE_PLAYER_EVENT", State(GameSubType.CLASSIC, Player(Me, 0, 1, 20, 20, 20, -1), Player("opp", 2, 9)));
        h.Host.Advance(0.35);
        // Each token in the stack carries the full count of 3, and the one in the yard has no
        // badge and an empty text.
        Assert.Equal([(true, "3"), (true, "3"), (true, "3"), (false, "")], Enumerable.Range(1, 4).Select(id => (h.Pin(id).stackBadge.ActiveSelf, h.Pin(id).stackCount.Text)));

        h.Deliver("PinClickRequest", Move(1, 2, 22));
        h.Host.Advance(2.0);

        h.AssertOn(1, 22);
        Assert.False(h.Pin(1).stackBadge.ActiveSelf);
        // The tokens left on 20 are counted again once token 1 has gone.
        Assert.Equal("2", h.Pin(2).stackCount.Text);
    }

    [Fact]
    public void A_timed_match_clock_runs_from_the_start_even_before_any_time_is_used()
    {
        BoardHarness h = new();
        GamePlayer state = State(GameSubType.TURBO, Player(Me, 0, 1), Player("opp", 2, 9));
        state.GameMaxTime = 600;
        h.Deliver("UPDATE_PLAYER_EVENT", state);
        // Before INIT_GAME_STATE the clock only displays the full length; these five seconds are
        // not taken off later.
        h.Host.Advance(5.0);
        Label clock = h.Host.Find<Label>("ClockPanel/GameTimer");
        Assert.Equal("10:00", clock.Text);

        // The same state is delivered again after the start event, and only then do ten seconds
        // turn 10:00 into 9:50.
        h.Deliver("INIT_GAME_STATE", new Responce { Status = true });
        h.Deliver("UPDATE_PLAYER_EVENT", state);
        h.Host.Advance(10.0);

        Assert.Equal("9:50", clock.Text);
    }

    [Fact]
    public void Bite_shows_the_server_score_and_captured_tokens_return_to_their_start_cell()
    {
        BoardHarness h = new();
        Player opp = Player("opp", 2, 9, 31, -1, -1, -1);
        opp.Score = 37;
        GamePlayer state = State(GameSubType.BITE, Player(Me, 0, 1, 3, -1, -1, -1), opp);
        state.GameMaxTime = 300;
        h.Deliver("UPDATE_PLAYER_EVENT", state);
        // On the bite board the label shows the Score that was sent, whereas the turbo test gets
        // its number from token positions.
        Assert.Equal("37", h.Seat(2).scoreText.Text);
        Assert.Equal("5:00", h.Host.Find<Label>("ClockPanel/GameTimer").Text);

        // My token at red 3 captures nothing; the opponent at yellow 31 (red 5) is walked back by BYTE_PIN.
        h.Deliver("PinClickRequest", Move(1, 2, 5, bytePin: 9));
        // Yellow starts at cell 26, so its position 31 is cell 57 - 52 = 5, the cell red reaches
        // by moving from 3 to 5. The token returns to position 0, its start cell, and not to the
        // yard at -1.
        h.Host.Advance(2.0);
        h.AssertOn(9, 0);
    }

    /// <summary>
    /// The sub-type decides whether the clock panel is shown; a GameMaxTime of 600 does not bring
    /// it up.
    /// </summary>
    [Fact]
    public void Classic_hides_the_clock_even_when_a_length_is_sent()
    {
        BoardHarness h = new();
        GamePlayer state = State(GameSubType.CLASSIC, Player(Me, 0, 1), Player("opp", 2, 9));
        state.GameMaxTime = 600;
        h.Deliver("UPDATE_PLAYER_EVENT", state);
        Assert.False(h.Host.Find("ClockPanel").ActiveSelf);
    }

    [Fact]
    public void Skip_marks_show_max_skip_and_paint_missed_turns()
    {
        BoardHarness h = new();
        Player opp = Player("opp", 2, 9);
        opp.NoOfSkipTurn = 1;
        h.Deliver("UPDATE_PLAYER_EVENT", State(GameSubType.CLASSIC, Player(Me, 0, 1), opp));
        Assert.Equal([true, true, true, false, false], h.Seat(2).skipTrunImage.Select(m => m.Node.ActiveSelf));

        h.Deliver("DICE_TURN_EVENT", Turn(opp, 2));
        // Marks below the skip count are white, and the next one has the MissedMark tint. With a
        // count of 1 that is index 0 against index 1; when the count reaches 2, index 1 turns
        // white too.
        Assert.Equal(Ludo.Engine.Colour.White, h.Seat(2).skipTrunImage[0].Tint);
        Assert.Equal(PlayerView.MissedMark, h.Seat(2).skipTrunImage[1].Tint);

        // The opponent never rolled: the next turn start for me counts a missed turn on its seat.
        h.Deliver("DICE_TURN_EVENT", Turn(Player(Me, 0, 1), 2));
        Assert.Equal(2, h.Seat(2).noOfSkip);
        Assert.Equal(Ludo.Engine.Colour.White, h.Seat(2).skipTrunImage[1].Tint);
    }

    [Fact]
    public void A_game_exit_at_a_one_player_table_shows_the_servers_message()
    {
        BoardHarness h = new();
        h.Deliver("UPDATE_PLAYER_EVENT", State(GameSubType.CLASSIC, Player(Me, 0, 1)));
        h.Deliver("GAME_EXIT", new Responce { Message = "Room closed" });
        // The dialog is read only after 1.1 seconds, and the result screen must still be hidden
        // then.
        h.Host.Advance(1.1);
        Assert.Equal("Room closed", h.Host.Find<Label>("NotFoundDialog/Card/Message").Text);
        Assert.False(h.Host.Find("LoseView").ActiveSelf);
    }

    [Fact]
    public void Leaving_needs_the_link_and_ends_on_the_result_screen()
    {
        BoardHarness h = new();
        // The same button is pressed with the link down and then up, so the connection alone
        // decides whether _leave_room goes out.
        h.Link.IsConnected = false;
        h.Board.yesButtonClick();
        Assert.DoesNotContain(h.Link.Sent, s => s.Command == "_leave_room");
        h.Link.IsConnected = true;
        h.Board.yesButtonClick();
        Assert.Contains(h.Link.Sent, s => s.Command == "_leave_room");

        h.Deliver("ROOM_LEAVE", "{}");
        Assert.True(h.Host.Find("LoseView").ActiveSelf);
    }

    [Fact]
    public void Only_the_local_players_own_dice_answers_a_tap()
    {
        BoardHarness h = new();
        Player opp = Player("opp", 2, 9);
        h.Deliver("UPDATE_PLAYER_EVENT", State(GameSubType.CLASSIC, Player(Me, 0, 1), opp));
        // It is the opponent's turn and the opponent's dice box is tapped, so ownership of the
        // seat, not the turn, has to block the request and the rolling animation.
        h.Deliver("DICE_TURN_EVENT", Turn(opp, 3));
        h.Host.Click("Seat2/DiceBox");
        Assert.DoesNotContain(h.Link.Sent, s => s.Command == "DiceClickRequest");
        Assert.False(h.Seat(2).rollingDiceAnim.ActiveSelf);
    }

    [Theory]
    [InlineData("250", Ludo.Client.Match.Board.Rules.SignalLevel.Full)]
    [InlineData("2000", Ludo.Client.Match.Board.Rules.SignalLevel.Low)]
    [InlineData("4500", Ludo.Client.Match.Board.Rules.SignalLevel.Middle)]
    public void Ping_answers_set_the_signal_bars(string latency, Ludo.Client.Match.Board.Rules.SignalLevel level)
    {
        BoardHarness h = new();
        // An earlier answer of 800 comes first in each row, so the level checked is the one left
        // after a second answer.
        h.Link.Ping("800");
        h.Link.Ping(latency);
        Assert.Equal(level, h.Host.Find<SignalView>("TopBar/Signal").Level);
    }

    [Fact]
    public void The_information_panel_shows_the_tables_amounts()
    {
        BoardHarness h = new();
        GamePlayer state = State(GameSubType.CLASSIC, Player(Me, 0, 1), Player("opp", 2, 9));
        state.Game!.GameName = "Classic";
        state.Game.MaxAmount = 10;
        h.Deliver("UPDATE_PLAYER_EVENT", state);
        h.Host.Click("TopBar/InfoButton");
        Ludo.Client.Match.Board.Results.InformationView info = h.Host.Find<Ludo.Client.Match.Board.Results.InformationView>("InformationView");
        Assert.True(info.Node.ActiveSelf);
        // The win amount of 18 is less than the 20 that two entries of 10 add up to, so it is not
        // simply entry times players.
        Assert.Equal(("Classic", "₹10", "₹18", "2", "2"), (info.gameName.Text, info.entryAmount.Text, info.winAmount.Text, info.minplayer.Text, info.Maxplayer.Text));
    }
}
