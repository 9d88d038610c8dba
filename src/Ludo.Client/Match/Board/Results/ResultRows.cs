using System.Globalization;

using Ludo.Client.Match.Board.Geometry;
using Ludo.Client.Ui.Utilities;
using Ludo.Protocol.MatchRecords;
using Ludo.Client.Ui.Pictures;
using PinColor = Ludo.Rules.PinColor;

namespace Ludo.Client.Match.Board.Results;

/// <summary>Builds the rows of the result screens from the final table state.</summary>
public static class ResultRows
{
    /// <summary>
    /// The online rows, one per player: the winners first by their place, then the others in the server's
    /// order. Every row names its player (the name, else the user name, else the seat), amounts carry the
    /// rupee sign ("+₹9"), and a winning player's headline is their own prize. <paramref name="finalScore"/>
    /// gives a player's final score and is only asked in the timed sub-types.
    /// </summary>
    public static ResultSheet Online(GamePlayer state, string? signedInUser, bool congratulation, Func<Player, int> finalScore)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(finalScore);
        List<Player> players = state.Players ?? [];
        bool timed = state.Game?.IsTimed == true;
        List<Player> ranked = [.. players.OrderBy(Place)];
        Player? prized = players.Find(p => p.UserName == signedInUser && p.Status == PlayerStatus.WINNER) ?? ranked.LastOrDefault(p => p.Status == PlayerStatus.WINNER);
        string headline = congratulation && prized is not null ? "You have Won " + CurrencyManager.getCurrency() + BoardView.ShortAmount(prized.WinAmount) : "";
        List<ResultRow> rows = [];
        foreach (Player player in ranked)
        {
            string? score = timed ? "Score:" + finalScore(player).ToString(CultureInfo.InvariantCulture) : null;
            string picture = BoardPictures.Avatar(player.Image);
            string won = "+" + CurrencyManager.getCurrency() + BoardView.ShortAmount(player.WinAmount);
            bool own = player.UserName == signedInUser;
            string amount;
            bool crown = false;
            if (!congratulation && own)
            {
                amount = players.Count == 1 ? "Left" : "Lose";
            }
            else
            {
                amount = player.Status switch
                {
                    PlayerStatus.ACTIVE => "Playing",
                    PlayerStatus.DISCONNECT => "Disconnect",
                    PlayerStatus.LEAVE => "Left",
                    PlayerStatus.WINNER => won,
                    PlayerStatus.LOSS => "Lose",
                    PlayerStatus.CANCEL => congratulation ? "" : "Cancel",
                    _ => "",
                };
                crown = congratulation && player.Status == PlayerStatus.WINNER;
            }

            rows.Add(new ResultRow(NameOf(player), amount, picture, crown, score, AvatarPictures.IsWebAddress(player.Image) ? player.Image : null));
        }

        return new ResultSheet(rows, headline);
    }

    // Winners by their place, everybody else after them.
    private static int Place(Player player) =>
        player.Status == PlayerStatus.WINNER ? (player.WinPos > 0 ? player.WinPos : ResultPanel.MaxRows) : ResultPanel.MaxRows + 1;

    private static string NameOf(Player player) =>
        !string.IsNullOrWhiteSpace(player.Name) ? player.Name
        : !string.IsNullOrWhiteSpace(player.UserName) ? player.UserName
        : "Player " + (player.Pos + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The offline rows: ranks instead of names, and each row's picture the seat's colour.
    /// <paramref name="seatColor"/> gives the colour of a seat.
    /// </summary>
    public static ResultSheet Offline(GamePlayer state, int players, bool teamUp, Func<int, PinColor> seatColor)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(seatColor);
        List<Player> seats = state.Players ?? [];
        Player Seat(int i) => i < seats.Count ? seats[i] : new Player();
        string Picture(int seat) => BoardPictures.Token(seatColor(seat));
        List<ResultRow> rows = [];
        if (players == 2)
        {
            int winner = Seat(2).Status == PlayerStatus.WINNER && Seat(0).Status != PlayerStatus.WINNER ? 2 : 0;
            int loser = winner == 0 ? 2 : 0;
            rows.Add(new ResultRow("1", "Winner", Picture(winner)));
            rows.Add(new ResultRow("2", "Loser", Picture(loser)));
        }
        else if (teamUp)
        {
            bool evenWon = Seat(0).Status == PlayerStatus.WINNER && Seat(2).Status == PlayerStatus.WINNER;
            int[] order = evenWon ? [0, 2, 1, 3] : [1, 3, 0, 2];
            for (int i = 0; i < 4; i++)
            {
                int seat = order[i];
                string name = "Player " + (seat + 1).ToString(CultureInfo.InvariantCulture);
                rows.Add(new ResultRow(name, i < 2 ? "Winner" : "Loser", Picture(seat)));
            }
        }
        else
        {
            for (int i = 0; i < players; i++)
            {
                Player player = Seat(i);
                rows.Add(player.Status == PlayerStatus.WINNER
                    ? new ResultRow(player.WinPos.ToString(CultureInfo.InvariantCulture), "Winner", Picture(i))
                    : new ResultRow(players.ToString(CultureInfo.InvariantCulture), "Loser", Picture(i)));
            }
        }

        return new ResultSheet(rows, "");
    }
}
