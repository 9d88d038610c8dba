using Ludo.Rules;

namespace Ludo.Rules.Tests;

public class ComputerChoiceTests
{
    // Place 0 against place 2; place 2's token at its 4 stands on place 0's 30.
    [Theory]
    [InlineData(6, new[] { -1, -1, -1, -1 }, 0)]      // all in the yard: the first token
    [InlineData(6, new[] { -1, 24, 3, -1 }, 1)]       // a capture beats leaving the yard
    [InlineData(6, new[] { 2, -1, 20, -1 }, 1)]       // leaving the yard beats the safe landing at 8
    [InlineData(3, new[] { 20, 5, -1, -1 }, 1)]       // 5 → 8 is safe, 20 → 23 is not
    [InlineData(6, new[] { 50, 10, 11, 12 }, 0)]      // 50 → 56 home counts as homeward
    [InlineData(2, new[] { 49, 6, -1, -1 }, 0)]       // entering the home column beats a later safe landing
    [InlineData(1, new[] { 14, 30, -1, -1 }, 0)]      // otherwise the first movable token
    public void Preferences(int dice, int[] mine, int expected)
    {
        var game = GameFixture.At(GameSubType.CLASSIC, [0, 2], [mine, [4, -1, -1, -1]]);
        game.Roll(dice);
        Assert.Equal(expected, ComputerChoice.Choose(game));
    }

    [Fact]
    public void Nothing_to_choose_outside_a_move()
    {
        var game = new LudoGame(GameSubType.CLASSIC, [0, 2]);
        Assert.Null(ComputerChoice.Choose(game));
    }
}
