/*
 * Plays complete games directly on LudoGame, without board, referee or timers, to test
 * ComputerChoice.Choose against the rules. Each pass of the inner loop rolls, asks for a choice,
 * checks it against the roll's movable tokens and then applies it. Seeded dice make a failing game
 * repeatable from the seed in its message.
 */
using Ludo.Client.Match.Offline;
using Ludo.Rules;

namespace Ludo.Client.Tests.Match.Offline;

/// <summary>
/// The computer's choices over 1,000 seeded games played on the rules alone, every seat a computer
/// drawing from its own dice bag, with the offline game's tables (2-4 seats, single and team-up).
/// </summary>
public sealed class ComputerLegalMoveTests
{
    [Fact]
    public void The_computer_never_makes_an_illegal_move_in_1000_seeded_games()
    {
        OfflineMode[] modes = [new(2, false, true), new(3, false, true), new(4, false, true), new(4, true, false)];
        int moves = 0;
        for (int seed = 0; seed < 1000; seed++)
        {
            OfflineMode mode = modes[seed % modes.Length];
            LudoGame game = new(GameSubType.CLASSIC, mode.Seats, GameEnd.PlayOn, mode.TeamUp);
            // Seeds run from seed * 4 to seed * 4 + 3, so no two bags share one: game 3 uses 12 to
            // 15. Bags are indexed by place, not by index in Seats.
            DiceBag[] bags = [.. Enumerable.Range(0, 4).Select(s => new DiceBag(new SeededRandom((seed * 4) + s)))];
            int turns = 0;
            while (!game.IsOver)
            {
                // The cap turns an endless game into a failure naming its seed.
                Assert.True(++turns < 10_000, $"seed {seed}: the game does not end");
                RollResult roll = game.Roll(bags[game.Seats[game.Turn].Place].Next());
                int? choice = ComputerChoice.Choose(game);
                if (roll.TurnPassed)
                {
                    Assert.Null(choice);
                    continue;
                }

                Assert.True(choice is int token && roll.Movable.Contains(token), $"seed {seed}: chose {choice} of [{string.Join(",", roll.Movable)}]");
                // Read before TryMove, which changes the position.
                int from = game.Seats[roll.MovingSeat].Positions[choice!.Value];
                MoveResult? move = game.TryMove(choice.Value);
                Assert.NotNull(move);
                Assert.True(move.To <= Rules.Board.Home && (from == Rules.Board.Yard ? move.To == 0 : move.To == from + roll.Dice), $"seed {seed}: {from} + {roll.Dice} went to {move.To}");
                moves++;
            }

            Assert.All(game.Seats, s => Assert.InRange(s.TokensHome, 0, 4));
        }

        // Guards against passing with hardly any moves checked: the games must average over 100
        // each.
        Assert.True(moves > 100_000);
    }
}
