using Ludo.Client.Match.Offline;
using Ludo.Protocol.MatchRecords;
using Ludo.Rules;

using Board = Ludo.Rules.Board;

namespace Ludo.Client.Tests.Match.Offline;

/// <summary>
/// Watches an offline table frame by frame and checks every move as it is applied: sixteen tokens with
/// their numbers, positions in range, the record and the rules agreeing, one token moved forward at a
/// time by exactly the roll, and a landing on a lone opponent token on a cell that is not safe always
/// capturing it (while a landing on a safe cell or on two or more tokens never does).
/// </summary>
internal sealed class OfflineInvariants
{
    private readonly OfflineHarness _h;
    private int[] _before;

    public OfflineInvariants(OfflineHarness h)
    {
        _h = h;
        _before = Snapshot();
    }

    public int Moves { get; private set; }

    /// <summary>Called after every frame: checks the table once for each move applied.</summary>
    public void AfterFrame()
    {
        int[] now = Snapshot();
        if (now.SequenceEqual(_before))
        {
            return;
        }

        CheckTable();
        CheckMove(_before, now);
        _before = now;
        Moves++;
    }

    /// <summary>While a person is asked to act nothing walks, so every token is drawn where the rules hold it.</summary>
    public void CheckBoardAgrees()
    {
        foreach (Seat seat in _h.Game.Seats)
        {
            for (int k = 0; k < Rules.Board.TokensPerSeat; k++)
            {
                int id = Rules.Board.TokenId(seat.Place, k);
                Assert.True(seat.Positions[k] == _h.Pin(id).currentPositon, $"after move {Moves} token {id} is drawn at {_h.Pin(id).currentPositon}, the rules hold {seat.Positions[k]}");
            }
        }
    }

    /// <summary>Finished players hold ranks 1, 2, ... once each; a game played out ranks every player 1..n.</summary>
    public void CheckResults()
    {
        LocalBoardViewMode mode = new(_h.Referee.Mode.Seats, _h.Referee.Mode.TeamUp, _h.Referee.Mode.AgainstComputer);
        List<Player> seated = [.. mode.Seats.Select(s => _h.Referee.gamePlayer.Players![s])];
        List<int> ranks = [.. seated.Where(p => p.Status == PlayerStatus.WINNER).Select(p => p.WinPos).Order()];
        Assert.NotEmpty(ranks);
        Assert.Equal(Enumerable.Range(1, ranks.Count), ranks);
        LudoGame game = _h.Game;
        if (mode.TeamUp)
        {
            Assert.True(game.Seats.Any(s => s.Finished && game.Seats[game.SeatOfPlace((s.Place + 2) % 4)].Finished), "no team is home");
        }
        else if (!mode.AgainstComputer || seated[0].Status != PlayerStatus.WINNER)
        {
            // Played out: everybody but the last is ranked by finishing, the last takes rank n.
            Assert.Equal(seated.Count - 1, ranks.Count);
            Assert.Equal(Enumerable.Range(1, seated.Count), game.Standings().Select(s => s.Rank).Order());
        }
    }

    private void CheckTable()
    {
        List<Player> players = _h.Referee.gamePlayer.Players!;
        Assert.Equal(4, players.Count);
        Assert.Equal(Enumerable.Range(1, 16), players.SelectMany(p => p.Pins!).Select(p => p.Id).Order());
        Assert.Equal(16, _h.Board.pinList.Count);
        foreach (Seat seat in _h.Game.Seats)
        {
            for (int k = 0; k < Rules.Board.TokensPerSeat; k++)
            {
                Assert.InRange(seat.Positions[k], Rules.Board.Yard, Rules.Board.Home);
                Assert.Equal(seat.Positions[k], players[seat.Place].Pins![k].CurrentPosition);
            }
        }

        foreach (int seat in Enumerable.Range(0, 4).Where(s => !_h.Referee.Mode.Seats.Contains(s)))
        {
            Assert.All(players[seat].Pins!, pin => Assert.Equal(Rules.Board.Yard, pin.CurrentPosition));
        }
    }

    private void CheckMove(int[] before, int[] after)
    {
        int[] forward = [.. Enumerable.Range(0, 16).Where(i => after[i] > before[i])];
        int[] sentBack = [.. Enumerable.Range(0, 16).Where(i => after[i] < before[i])];
        Assert.Single(forward);
        int mover = forward[0];
        int place = mover / 4;
        int from = before[mover];
        int to = after[mover];
        int dice = _h.Referee.numberGot;
        Assert.True(from == Rules.Board.Yard ? to == 0 && dice == 6 : to - from == dice, $"token {mover + 1} went from {from} to {to} with a {dice}");

        int[] lone = [];
        if (from != Rules.Board.Yard && to <= Rules.Board.LastTrackStep && !Rules.Board.IsSafeCell(Rules.Board.AbsoluteCell(place, to)))
        {
            int cell = Rules.Board.AbsoluteCell(place, to);
            int[] there = [.. Enumerable.Range(0, 16).Where(i => i / 4 != place && Opponents(place, i / 4) && Rules.Board.IsOnTrack(before[i]) && Rules.Board.AbsoluteCell(i / 4, before[i]) == cell)];
            lone = there.Length == 1 ? there : [];
        }

        Assert.Equal(lone, sentBack);
        foreach (int victim in sentBack)
        {
            Assert.Equal(Rules.Board.Yard, after[victim]);
        }
    }

    private bool Opponents(int a, int b) => !_h.Game.TeamUp || a % 2 != b % 2;

    private int[] Snapshot() =>
        [.. _h.Referee.gamePlayer.Players is { } players ? players.SelectMany(p => p.Pins!).Select(p => p.CurrentPosition) : Enumerable.Repeat(Rules.Board.Yard, 16)];

    private sealed record LocalBoardViewMode(IReadOnlyList<int> Seats, bool TeamUp, bool AgainstComputer);
}
