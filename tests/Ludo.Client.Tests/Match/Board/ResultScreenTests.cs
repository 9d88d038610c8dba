/*
 * Drives a board through the end of an online cash match and inspects the losing screen that
 * follows. Finished delivers the closing server events and returns the harness with the result
 * already open; each test starts from its own copy. One test reads the texts and slots, the other
 * follows "Play again" from the click through the join request and its answer to the new room's
 * board.
 */
using Ludo.Client.Match.Board;
using Ludo.Client.Match.Board.Results;
using Ludo.Client.Model;
using Ludo.Engine.UI;
using Ludo.Protocol.MatchRecords;
using Ludo.Rules;

using static Ludo.Client.Tests.Match.Board.BoardHarness;

namespace Ludo.Client.Tests.Match.Board;

/// <summary>The result screen of an online match: its title, its rows, the fairness slot and "Play again".</summary>
public sealed class ResultScreenTests
{
    /// <summary>
    /// The final state goes first because the rows show its statuses and prize; the exit event then
    /// opens the result after about a second, which the 1.5 s advance covers.
    /// </summary>
    private static BoardHarness Finished()
    {
        BoardHarness h = new();
        GamePlayer state = State(GameSubType.TURBO, Player(Me, 0, 1), Player("opp", 2, 9));
        // Play again must send this id back as GAME_ID.
        state.Game!.Id = 42;
        state.Game.GameType = GameType.CASH;
        state.Players![1].Status = PlayerStatus.WINNER;
        state.Players[1].WinPos = 1;
        state.Players[1].WinAmount = 18;
        state.Players[0].Status = PlayerStatus.LOSS;
        h.Deliver("UPDATE_PLAYER_EVENT", state);
        h.Deliver("WINNER_EVENT", new Responce { Status = true });
        h.Deliver("GAME_EXIT", new Responce { Status = true, RoomName = Room, Message = "Game over" });
        h.Host.Advance(1.5);
        return h;
    }

    [Fact]
    public void The_result_names_the_table_puts_the_winner_first_and_keeps_a_slot_for_the_fairness_check()
    {
        BoardHarness h = Finished();
        ResultPanel lose = h.Host.Find<LoseView>("LoseView");

        Assert.True(lose.IsShowing);
        Assert.Equal("Timer · Entry ₹10", lose.roomNameText.Text);
        Assert.Equal("Timer · Entry ₹10", h.Host.Find<Label>("TopBar/RoomName").Text);
        // The state lists the local player first, so finding Ravi in row 0 shows that the winner
        // was moved up.
        Assert.Equal(("Ravi", "+₹18"), (lose.playersName[0].Text, lose.playersChips[0].Text));
        Assert.Equal(("Asha", "Lose"), (lose.playersName[1].Text, lose.playersChips[1].Text));
        Assert.Empty(lose.FairnessSlot.Children);
        Assert.Equal(ResultPanel.FairnessSlotName, lose.FairnessSlot.Name);
        Assert.True(lose.playAgainButton.Node.ActiveInHierarchy);
    }

    [Fact]
    public void Play_again_joins_the_same_table_and_opens_its_new_room()
    {
        BoardHarness h = Finished();
        h.Host.Advance(1);

        h.Host.Click("LoseView/Card/PlayAgainButton");
        var join = Assert.Single(h.Link.Sent, s => s.Command == "JoinRoomRequest");
        Assert.Equal(42, join.Param.GetInt("GAME_ID"));

        // The join stays pending until the link invokes the stored callback with this reply, so
        // "R-2" below can only come from the answer.
        h.Link.AnswerJoin("""{"status":true,"ROOM_NAME":"R-2","roomCategory":0}""");
        h.Host.Step(2);

        Assert.Equal("R-2", h.Host.Preferences.GetString(Constants.PKeys.ROOM_NAME));
        Assert.Contains(h.Link.Sent, s => s.Command == "PlayerUpdateRequest" && s.Param.GetUtfString("ROOM_NAME") == "R-2");
        Assert.False(h.Host.Find<LoseView>("LoseView").IsShowing, "the new room's board opened");
    }
}
