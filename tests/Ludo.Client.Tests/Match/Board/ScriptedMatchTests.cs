using Ludo.Rules;
using Ludo.Client.Match.Board;
using Ludo.Client.Match.Board.Geometry;
using Ludo.Client.Match.Board.Results;
using Ludo.Client.Ui.Sounds;
using Ludo.Protocol.MatchRecords;

using static Ludo.Client.Tests.Match.Board.BoardHarness;

using PinColor = Ludo.Rules.PinColor;

namespace Ludo.Client.Tests.Match.Board;

/// <summary>A whole two-player match, scripted as the game server would send it, from waiting to the result screen.</summary>
[Collection(nameof(OneBoardAtATime))]
public sealed class ScriptedMatchTests
{
    [Fact]
    public void Two_player_match_plays_from_waiting_to_the_result_screen()
    {
        BoardHarness h = new();
        Assert.Contains(h.Link.Sent, s => s.Command == "PlayerUpdateRequest" && s.Param.GetUtfString("ROOM_NAME") == Room);

        // Waiting for players: the countdown reads the seconds left once a second.
        h.Deliver("PLAYER_WAITING_STATE", new GameWatingData { MaxTime = 10, CurrentTime = 4 });
        Assert.Equal("Please Wait For Players 6 Sec.", h.Host.Find<Ludo.Engine.UI.Label>("MessagePanel/Text").Text);
        h.Host.Advance(1.0);
        Assert.Equal("Please Wait For Players 5 Sec.", h.Host.Find<Ludo.Engine.UI.Label>("MessagePanel/Text").Text);

        // The table: me at server place 1 sits at seat 0 (red), the opponent at place 3 faces me at seat 2 (yellow).
        Player me = Player(Me, 1, 1, -1, -1, 20, 20);
        Player opp = Player("opp", 3, 9, 28, -1, -1, -1);
        h.Deliver("UPDATE_PLAYER_EVENT", State(GameSubType.CLASSIC, me, opp));
        Assert.Equal(Me, h.Seat(0).userName);
        Assert.Equal("opp", h.Seat(2).userName);
        Assert.Equal("₹120.5", h.Seat(0).chipsText.Text);
        Assert.Equal("₹18", h.Host.Find<Ludo.Engine.UI.Label>("Prize/Amount").Text);
        Assert.Equal("₹10", h.Host.Find<Ludo.Engine.UI.Label>("Entry/Amount").Text);
        Assert.False(h.Seat(1).Node.ActiveSelf);
        Assert.False(h.Seat(3).Node.ActiveSelf);
        Assert.Equal(PinColor.YELLOW, h.Pin(9).pinColor);
        h.AssertOn(9, 28);

        // Two of my tokens share cell 20: after the regroup they stand as one full-size token counted "2".
        h.Host.Advance(0.35);
        System.Numerics.Vector2 shared = h.Board.CellPoint(CellOf(PinColor.RED, 20));
        Assert.Equal(shared, h.Pin(3).Node.Position);
        Assert.Equal(shared, h.Pin(4).Node.Position);
        Assert.Equal(1f, h.Pin(3).Node.Scale.X, 3);
        Assert.Equal((true, "2"), (h.Pin(3).stackBadge.ActiveSelf, h.Pin(3).stackCount.Text));
        Assert.False(h.Pin(9).stackBadge.ActiveSelf);

        // My turn: the server has drawn a 6; the tap rolls for 0.7 s and shows it.
        h.Deliver("DICE_TURN_EVENT", Turn(me, 6));
        Assert.True(h.Seat(0).numbreDiceHolder.Node.Parent!.ActiveSelf);
        Assert.False(h.Seat(2).numbreDiceHolder.Node.Parent!.ActiveSelf);
        h.Host.Click("Seat0/DiceBox");
        Assert.Contains(h.Link.Sent, s => s.Command == "DiceClickRequest" && s.Param.GetUtfString("ROOM_NAME") == Room);
        Assert.True(h.Seat(0).rollingDiceAnim.ActiveSelf);
        h.Host.Advance(0.75);
        Assert.Equal("Dice/6", h.Seat(0).numbreDiceHolder.SpriteName);

        // The roll marks tokens 1 and 2 movable; after 0.6 s they are offered and a tap asks the server.
        h.Deliver("PIN_TURN_EVENT", Roll(me, 6, 1, 2));
        Assert.False(h.Pin(1).intractable);
        h.Host.Advance(0.65);
        Assert.True(h.Pin(1).intractable);
        Assert.True(h.Pin(2).intractable);
        Assert.False(h.Pin(3).intractable);
        h.Host.ClickAt(h.Pin(1).Node.WorldCentre);
        Assert.Contains(h.Link.Sent, s => s.Command == "PinClickRequest" && s.Param.GetInt("PIN_ID") == 1);

        // The reply walks token 1 out of its yard onto its start cell.
        h.Deliver("PinClickRequest", Move(1, 6, 0));
        h.Host.Advance(0.21);
        h.AssertOn(1, 0);
        Assert.False(h.Pin(1).intractable);

        // Bonus turn after the six: my seat rolls again, a 5, and the token walks cell by cell.
        me.Pins![0].CurrentPosition = 0;
        h.Deliver("DICE_TURN_EVENT", Turn(me, 5));
        Assert.True(h.Seat(0).diceTrunForSkip);
        Assert.True(h.Seat(0).numbreDiceHolder.Node.Parent!.ActiveSelf);
        h.Deliver("PIN_TURN_EVENT", Roll(me, 5, 1));
        h.Host.Advance(0.65);
        h.Deliver("PinClickRequest", Move(1, 5, 5));
        for (int step = 1; step <= 5; step++)
        {
            h.Host.Advance(0.2);
            h.AssertOn(1, step);
        }

        h.Host.Advance(0.05);
        Assert.False(h.Board.isMovePinAnim);

        // The opponent lands on my token (yellow 31 is red 5) and captures it: it walks back, then to the yard.
        me.Pins[0].CurrentPosition = 5;
        h.Host.Audio.Clear();
        h.Deliver("DICE_TURN_EVENT", Turn(opp, 3));
        Assert.False(h.Seat(0).diceTrunForSkip);
        h.Deliver("PIN_TURN_EVENT", Roll(opp, 3, 9));
        h.Host.Advance(0.65);
        Assert.False(h.Pin(9).intractable);
        h.Deliver("PinClickRequest", Move(9, 3, 31, bytePin: 1));
        h.Host.Advance(0.2);
        h.AssertOn(9, 29);
        h.Host.Advance(0.2);
        h.AssertOn(9, 30);
        h.Host.Advance(0.2);
        h.AssertOn(9, 31);
        Assert.Equal(h.Board.CellPoint(CellOf(PinColor.RED, 5)), h.Pin(9).Node.Position);
        h.Host.Advance(0.1);
        Assert.Contains(SoundNames.BiteSound, h.Host.Audio.Effects);
        Assert.InRange(h.Pin(1).currentPositon, 0, 4);
        h.Host.Advance(0.25);
        Assert.Equal(0, h.Pin(1).currentPositon);
        h.Host.Advance(0.25);
        h.AssertOn(1, -1);
        Assert.Equal(h.Pin(1).hanger, h.Pin(1).Node.Position);

        // I finish first: the final state, the badges, then the result screen a second after the game exit.
        me.Status = PlayerStatus.WINNER;
        me.WinPos = 1;
        me.WinAmount = 18;
        opp.Status = PlayerStatus.LOSS;
        h.Deliver("UPDATE_PLAYER_EVENT", State(GameSubType.CLASSIC, me, opp));
        h.Deliver("WINNER_EVENT", "{}");
        Assert.Same(h.Seat(0).winnerImageHolder, h.Host.Find("Winner1").Parent);
        Assert.True(h.Host.Find("Winner1").ActiveSelf);
        h.Deliver("GAME_EXIT", new Responce { Status = true, Message = "done" });
        Assert.False(h.Host.Find<CongratulationView>("CongratulationView").IsShowing);
        h.Host.Advance(1.05);
        CongratulationView result = h.Host.Find<CongratulationView>("CongratulationView");
        Assert.True(result.IsShowing);
        Assert.Equal("You have Won ₹18", result.winChips.Text);
        Assert.Equal(["Asha", "Ravi"], result.playersName.Take(2).Select(l => l.Text));
        Assert.Equal(["+₹18", "Lose"], result.playersChips.Take(2).Select(l => l.Text));
        Assert.True(result.crownImage[0].ActiveSelf);
        Assert.False(result.noOfPlayersWinPanel[2].ActiveSelf);

        h.Host.Click("CongratulationView/Card/BackButton");
        h.Host.Step();
        Assert.Equal(BoardScene.LobbySceneName, h.Host.Stage.Scenes.Current);
    }
}
