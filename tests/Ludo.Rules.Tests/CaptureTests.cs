using Ludo.Rules;

namespace Ludo.Rules.Tests;

public class CaptureTests
{
    // Place 0 moves its first token from `from` with `dice`; place 2 (26 cells ahead) stands at `theirs`.
    [Theory]
    [InlineData(GameSubType.CLASSIC, 28, 2, new[] { 4, -1, -1, -1 }, true, -1)]    // 30 is their 4
    [InlineData(GameSubType.TURBO, 28, 2, new[] { 4, -1, -1, -1 }, true, 0)]       // timed: back to start
    [InlineData(GameSubType.BITE, 28, 2, new[] { 4, -1, -1, -1 }, true, 0)]
    [InlineData(GameSubType.CLASSIC, 28, 2, new[] { 4, 4, -1, -1 }, false, 0)]     // two tokens share the cell
    [InlineData(GameSubType.CLASSIC, 10, 3, new[] { 39, -1, -1, -1 }, false, 0)]   // relative 13 is safe
    [InlineData(GameSubType.CLASSIC, 5, 3, new[] { 34, -1, -1, -1 }, false, 0)]    // relative 8 is safe
    [InlineData(GameSubType.CLASSIC, 48, 4, new[] { 26, -1, -1, -1 }, false, 0)]   // home column never captures
    public void Landing_on_an_opponent(GameSubType subType, int from, int dice, int[] theirs, bool captured, int sentTo)
    {
        var game = GameFixture.At(subType, [0, 2], [[from, -1, -1, -1], theirs]);
        game.Roll(dice);
        MoveResult move = game.TryMove(0)!;
        Assert.Equal(captured, move.Captured is not null);
        if (captured)
        {
            Assert.Equal(sentTo, game.Seats[1].Positions[0]);
            Assert.True(move.AgainSameSeat);
        }
    }

    [Fact]
    public void Leaving_the_yard_onto_an_opponent_captures_nothing()
    {
        var game = GameFixture.At(GameSubType.CLASSIC, [0, 2], [GameFixture.Yard, [26, -1, -1, -1]]);
        game.Roll(6);
        Assert.Null(game.TryMove(0)!.Captured);
        Assert.Equal(26, game.Seats[1].Positions[0]);
    }

    [Fact]
    public void Team_play_never_captures_the_partner()
    {
        // Place 2's token at its 4 is place 0's 30.
        var game = GameFixture.At(GameSubType.CLASSIC, [0, 1, 2, 3], [[28, -1, -1, -1], GameFixture.Yard, [4, -1, -1, -1], GameFixture.Yard], GameEnd.PlayOn, teamUp: true);
        game.Roll(2);
        Assert.Null(game.TryMove(0)!.Captured);
    }

    [Fact]
    public void A_capture_by_the_last_place_with_a_low_roll_gives_it_another_turn()
    {
        // Place 3's 5 is absolute 44 = place 1's 31.
        var game = GameFixture.At(GameSubType.CLASSIC, [0, 1, 2, 3], [GameFixture.Yard, [31, -1, -1, -1], GameFixture.Yard, [2, -1, -1, -1]]);
        game.MissTurn();
        game.MissTurn();
        game.MissTurn();
        Assert.Equal(3, game.Turn);
        game.Roll(3);
        Assert.NotNull(game.TryMove(0)!.Captured);
        Assert.Equal(3, game.Turn);
        Assert.Equal(-1, game.Seats[1].Positions[0]);
    }
}
