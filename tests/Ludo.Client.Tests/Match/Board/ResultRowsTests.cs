/*
 * Checks how a finished table becomes the rows of a result sheet, with no board or host involved.
 * Each test builds players through P, seats them through Table, hands the record to
 * ResultRows.Online or ResultRows.Offline and compares whole columns of the sheet, so row order is
 * tested together with the text. Online takes the viewer's user name, a congratulation flag and a
 * score function; Offline takes the number of seats, a team flag and a seat-to-colour function.
 */
using Ludo.Rules;
using Ludo.Client.Match.Board.Results;
using Ludo.Protocol.MatchRecords;

using PinColor = Ludo.Rules.PinColor;

namespace Ludo.Client.Tests.Match.Board;

public sealed class ResultRowsTests
{
    /// <summary>
    /// The name is the user name in capitals, so an assertion shows which of the two a row
    /// displays.
    /// </summary>
    private static Player P(string user, PlayerStatus status, float won = 0, int winPos = 0) =>
        new() { UserName = user, Name = user.ToUpperInvariant(), Status = status, WinAmount = won, WinPos = winPos, Image = "2" };

    private static GamePlayer Table(GameSubType subType, params Player[] players) =>
        new() { Game = new Game { GameSubType = (int)subType }, Players = [.. players] };

    [Fact]
    public void Every_status_reads_as_the_screens_show_it()
    {
        GamePlayer state = Table(GameSubType.CLASSIC,
            P("a", PlayerStatus.ACTIVE), P("b", PlayerStatus.DISCONNECT), P("c", PlayerStatus.LEAVE), P("d", PlayerStatus.CANCEL));
        ResultSheet lose = ResultRows.Online(state, "me", congratulation: false, _ => 0);
        // Only the cancelled player depends on the congratulation flag: "Cancel" on the losing
        // sheet, an empty amount on the winning one.
        Assert.Equal(["Playing", "Disconnect", "Left", "Cancel"], lose.Rows.Select(r => r.Amount));
        ResultSheet win = ResultRows.Online(state, "me", congratulation: true, _ => 0);
        Assert.Equal(["Playing", "Disconnect", "Left", ""], win.Rows.Select(r => r.Amount));
        Assert.All(win.Rows, row => Assert.Null(row.Score));
        Assert.Equal("Avtar/2", win.Rows[0].Picture);
    }

    [Fact]
    public void A_losing_player_reads_lose_on_their_own_row_even_after_leaving()
    {
        GamePlayer state = Table(GameSubType.CLASSIC, P("w", PlayerStatus.WINNER, 17.5f, 1), P("me", PlayerStatus.LEAVE));
        ResultSheet sheet = ResultRows.Online(state, "me", congratulation: false, _ => 0);
        Assert.Equal(["+₹17.5", "Lose"], sheet.Rows.Select(r => r.Amount));
        Assert.False(sheet.Rows[0].Crown);

        // Without a winner in the table the same LEAVE status reads "Left", even on the player's
        // own row.
        ResultSheet alone = ResultRows.Online(Table(GameSubType.CLASSIC, P("me", PlayerStatus.LEAVE)), "me", false, _ => 0);
        Assert.Equal("Left", Assert.Single(alone.Rows).Amount);
    }

    [Fact]
    public void Winners_come_first_by_place_every_row_is_named_and_the_headline_is_the_players_own_prize()
    {
        // An empty name falls back to the user name; with neither, the row is named from Pos plus
        // one, so Pos 3 gives "Player 4".
        Player nameless = P("bot7", PlayerStatus.LOSS);
        nameless.Name = "";
        Player unnamed = new() { Pos = 3, Status = PlayerStatus.LOSS };
        GamePlayer state = Table(GameSubType.TURBO, nameless, P("x", PlayerStatus.WINNER, 12, 2), unnamed, P("me", PlayerStatus.WINNER, 30, 1));
        // The winners are passed in as places 2 and 1, so the order proves sorting by WinPos. The
        // TURBO table shows scores: "me" has two letters, hence 2 * 10 = 20.
        ResultSheet sheet = ResultRows.Online(state, "me", congratulation: true, p => (p.UserName?.Length ?? 0) * 10);

        Assert.Equal(["ME", "X", "bot7", "Player 4"], sheet.Rows.Select(r => r.Name));
        Assert.Equal(["+₹30", "+₹12", "Lose", "Lose"], sheet.Rows.Select(r => r.Amount));
        Assert.Equal([true, true, false, false], sheet.Rows.Select(r => r.Crown));
        Assert.Equal("You have Won ₹30", sheet.Headline);
        Assert.Equal("Score:20", sheet.Rows[0].Score);
    }

    [Fact]
    public void Offline_rows_rank_the_seats()
    {
        static PinColor Colour(int seat) => (PinColor)seat;
        // Two players occupy seats 0 and 2, so B and D get no row although they are in the record.
        GamePlayer two = Table(GameSubType.CLASSIC, P("A", PlayerStatus.ACTIVE), P("B", PlayerStatus.ACTIVE), P("C", PlayerStatus.WINNER, 0, 1), P("D", PlayerStatus.ACTIVE));
        ResultSheet sheet = ResultRows.Offline(two, 2, teamUp: false, Colour);
        Assert.Equal([("1", "Winner", "Token/Yellow"), ("2", "Loser", "Token/Red")], sheet.Rows.Select(r => (r.Name, r.Amount, r.Picture)));

        // Losers share the last rank instead of being numbered 2, 3, 4.
        GamePlayer four = Table(GameSubType.CLASSIC, P("A", PlayerStatus.WINNER, 0, 1), P("B", PlayerStatus.ACTIVE), P("C", PlayerStatus.ACTIVE), P("D", PlayerStatus.ACTIVE));
        Assert.Equal(["1", "4", "4", "4"], ResultRows.Offline(four, 4, teamUp: false, Colour).Rows.Select(r => r.Name));

        // Partners sit opposite each other, here seats 1 and 3. Team rows are named by seat number
        // plus one rather than by rank.
        GamePlayer team = Table(GameSubType.CLASSIC, P("A", PlayerStatus.ACTIVE), P("B", PlayerStatus.WINNER), P("C", PlayerStatus.ACTIVE), P("D", PlayerStatus.WINNER));
        Assert.Equal(
            [("Player 2", "Winner"), ("Player 4", "Winner"), ("Player 1", "Loser"), ("Player 3", "Loser")],
            ResultRows.Offline(team, 4, teamUp: true, Colour).Rows.Select(r => (r.Name, r.Amount)));
    }
}
