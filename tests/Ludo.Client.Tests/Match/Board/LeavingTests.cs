/*
 * Checks what a started online match tells the player when it is about to end early. Started
 * brings a board into play with a chosen game type, and the tests then close the window, press
 * back or deliver a cancellation. The game type decides whether an entry fee is at stake, which
 * changes both the question's wording and whether the window may close at once.
 */
using Ludo.Client.Match.Board;
using Ludo.Client.Ui.Dialogs;
using Ludo.Protocol.MatchRecords;
using Ludo.Rules;

using static Ludo.Client.Tests.Match.Board.BoardHarness;

namespace Ludo.Client.Tests.Match.Board;

/// <summary>What the player is told when leaving or closing the window costs the entry, and when a match is called off.</summary>
public sealed class LeavingTests
{
    private static BoardHarness Started(GameType type)
    {
        BoardHarness h = new();
        GamePlayer state = State(GameSubType.CLASSIC, Player(Me, 0, 1), Player("opp", 2, 9));
        // Must be set before the state is delivered. The amount of 10 from State is the fee quoted
        // in the questions.
        state.Game!.GameType = type;
        // Waiting, start and player state are delivered in this order to bring the board into a
        // running match.
        h.Deliver("GAME_WAITING_STATE", new GameWatingData { MaxTime = 3 });
        h.Deliver("INIT_GAME_STATE", new Responce { Status = true });
        h.Deliver("UPDATE_PLAYER_EVENT", state);
        return h;
    }

    /// <summary>
    /// Null when no question is on screen, including when the dialog exists but is hidden.
    /// </summary>
    private static string? Question(BoardHarness h) =>
        ConfirmView.On(h.Host.Stage) is { IsShowing: true } dialog ? dialog.messageText.Text : null;

    [Fact]
    public void Closing_the_window_in_a_paid_match_asks_first_and_says_the_entry_is_lost()
    {
        BoardHarness h = Started(GameType.CASH);

        // False holds the close back; the window starts closing only after the player confirms,
        // and the room is left in the same step.
        Assert.False(h.Host.Stage.WindowClosing.Requested());
        h.Host.Step();
        Assert.Equal(BoardView.LeaveQuestionText + " Your entry fee of ₹10 will be lost.", Question(h));
        Assert.False(h.Host.Stage.WindowClosing.IsClosing);

        h.Host.Click("PositiveButton");

        Assert.Contains(h.Link.Sent, s => s.Command == "_leave_room");
        Assert.True(h.Host.Stage.WindowClosing.IsClosing);
    }

    [Fact]
    public void Leaving_a_paid_match_by_the_back_key_says_the_entry_is_lost_and_a_free_one_asks_plainly()
    {
        BoardHarness paid = Started(GameType.CASH);
        paid.Host.PressBack();
        Assert.EndsWith("Your entry fee of ₹10 will be lost.", Question(paid), StringComparison.Ordinal);

        BoardHarness free = Started(GameType.FUN);
        // With nothing at stake, closing is allowed without a question, yet the back key still
        // asks.
        Assert.True(free.Host.Stage.WindowClosing.Requested());
        free.Host.PressBack();
        Assert.Equal(BoardView.LeaveQuestionText, Question(free));
    }

    /// <summary>
    /// The server's message is shown as it came; an empty one is replaced by CancelledText.
    /// </summary>
    [Theory]
    [InlineData("The game was cancelled. Your entry fee of ₹10.00 has been returned to your wallet.")]
    [InlineData("A player could not cover the entry fee. Please join again.")]
    [InlineData("")]
    public void A_called_off_match_says_why_instead_of_showing_a_result(string message)
    {
        BoardHarness h = Started(GameType.CASH);

        h.Deliver("GAME_EXIT", new Responce { Status = false, RoomName = Room, Message = message });
        h.Host.Advance(2);

        Assert.True(h.Host.Find("NotFoundDialog").ActiveSelf);
        Assert.Equal(message.Length > 0 ? message : BoardView.CancelledText, h.Host.Find<Ludo.Engine.UI.Label>("NotFoundDialog/Card/Message").Text);
        // Neither result view may appear, since the match has no winner or loser.
        Assert.False(h.Host.Find("LoseView").ActiveSelf || h.Host.Find("CongratulationView").ActiveSelf);
        // The same paid match would have refused to close before GAME_EXIT.
        Assert.True(h.Host.Stage.WindowClosing.Requested(), "nothing is at stake any more");
    }
}
