/*
 * Checks where a token may land and what a move reports. Positions count from the token's own
 * start: -1 is the yard, 0 the start cell, 56 home. Some tests ask Target directly, others play a
 * turn through Roll and TryMove.
 */
using Ludo.Rules;

namespace Ludo.Rules.Tests;

public class MovementTests
{
    /// <summary>
    /// Home needs an exact roll: 53 + 3 is 56, but 53 + 4 overshoots and gives null.
    /// </summary>
    [Theory]
    [InlineData(-1, 6, 0)]
    [InlineData(-1, 5, null)]
    [InlineData(10, 6, 16)]
    [InlineData(53, 4, null)]
    [InlineData(53, 3, 56)]
    [InlineData(50, 6, 56)]
    [InlineData(51, 6, null)]
    [InlineData(56, 1, null)]
    public void Targets_in_classic(int from, int dice, int? expected)
    {
        var game = GameFixture.At(GameSubType.CLASSIC, [0, 2], [[from, -1, -1, -1], GameFixture.Yard]);
        Assert.Equal(expected, game.Target(0, 0, dice));
    }

    [Fact]
    public void Six_with_all_tokens_in_the_yard_makes_all_movable_and_leaving_takes_one_step()
    {
        var game = new LudoGame(GameSubType.CLASSIC, [0, 2]);
        RollResult roll = game.Roll(6);
        Assert.Equal([0, 1, 2, 3], roll.Movable);
        MoveResult move = game.TryMove(2)!;
        Assert.Equal((-1, 0, 1), (move.From, move.To, move.Steps));
        Assert.True(move.AgainSameSeat);
        Assert.Equal(0, game.Turn);
    }

    /// <summary>
    /// Without a capture the path runs 50, -2, 0, skipping -1, which is the yard. So 48 with a 5
    /// goes 49, 50, -2, 0, 1.
    /// </summary>
    [Theory]
    [InlineData(48, 5, 1)]
    [InlineData(50, 1, -2)]
    [InlineData(-2, 1, 0)]
    [InlineData(47, 3, 50)]
    public void Bite_tokens_loop_past_fifty_until_the_seat_has_captured(int from, int dice, int expected)
    {
        var game = GameFixture.At(GameSubType.BITE, [0, 2], [[from, -1, -1, -1], GameFixture.Yard]);
        Assert.Equal(expected, game.Target(0, 0, dice));
    }

    [Fact]
    public void Bite_home_column_opens_after_a_capture()
    {
        var game = GameFixture.At(GameSubType.BITE, [0, 2], [[48, -1, -1, -1], GameFixture.Yard]);
        game.Seats[0].Captures = 1;
        Assert.Equal(53, game.Target(0, 0, 5));
    }

    [Fact]
    public void Refused_move_changes_nothing()
    {
        // With a 4, token 1 would overshoot to 57 and token 2 needs a six; token 0 can move, so
        // the roll does not pass the turn.
        var game = GameFixture.At(GameSubType.CLASSIC, [0, 2], [[5, 53, -1, -1], GameFixture.Yard]);
        game.Roll(4);
        Assert.Null(game.TryMove(1));
        Assert.Null(game.TryMove(2));
        Assert.Equal(TurnPhase.Move, game.Phase);
        Assert.Equal([5, 53, -1, -1], game.Seats[0].Positions);
    }
}
