using Ludo.Client.Match.Board;
using Ludo.Client.Match.Board.Results;
using Ludo.Client.Tests.Match.Board;

namespace Ludo.Client.Tests.Match.Offline;

/// <summary>
/// Whole offline games on the headless board, each played to its results from seeded dice bags: people
/// tap their dice and a seeded choice of token, the computer plays its own seats. The table is checked
/// after every move.
/// </summary>
[Collection(nameof(OneBoardAtATime))]
public sealed class WholeOfflineGameTests
{
    [Theory]
    [InlineData(2, false, false, 11)]
    [InlineData(3, false, false, 12)]
    [InlineData(4, false, false, 13)]
    [InlineData(4, true, false, 14)]
    [InlineData(2, false, true, 15)]
    [InlineData(3, false, true, 16)]
    [InlineData(4, false, true, 17)]
    public void Game_runs_to_its_results(int players, bool teamUp, bool againstComputer, int seed)
    {
        OfflineHarness h = new(players, teamUp, againstComputer, seed: seed);
        OfflineInvariants invariants = new(h);
        SeededRandom taps = new(seed);
        while (!h.Referee.IsOver)
        {
            h.RunUntilInput(limitSeconds: 60, invariants.AfterFrame);
            invariants.CheckBoardAgrees();
            if (h.AwaitsRoll(out PlayerView seat))
            {
                h.Roll(seat);
            }
            else if (h.AwaitsChoice())
            {
                IReadOnlyList<int> movable = h.Game.Movable;
                int token = movable[taps.Pick(movable.Count)];
                h.Tap(Ludo.Rules.Board.TokenId(h.Game.Seats[h.Game.MovingSeat].Place, token));
            }

            Assert.True(invariants.Moves < 5000, "the game does not end");
        }

        h.Host.Advance(1);
        invariants.AfterFrame();
        invariants.CheckResults();
        Assert.True(invariants.Moves > 20);
        Assert.True(h.Host.Find<ResultPanel>("CongratulationView").IsShowing);
        invariants.CheckBoardAgrees();
    }
}
