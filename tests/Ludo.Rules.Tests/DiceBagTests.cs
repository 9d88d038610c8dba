using Ludo.Rules;

namespace Ludo.Rules.Tests;

public class DiceBagTests
{
    /// <summary>Answers the indexes it was given, in order, so a test decides what the bag draws.</summary>
    private sealed class ScriptedSource(params int[] picks) : IRandomSource
    {
        private int _next;

        public int Pick(int count) => Math.Min(picks[_next++ % picks.Length], count - 1);
    }

    [Fact]
    public void Two_low_rolls_make_the_third_a_six_without_touching_the_bag()
    {
        // Bag order 6 6 5 5 4 4 3 3 2 2 1 1: index 6 is a 3, then index 8 of the shrunk bag is a 2.
        var bag = new DiceBag(new ScriptedSource(6, 8, 9));
        Assert.Equal(3, bag.Next());
        Assert.Equal(2, bag.Next());
        Assert.Equal(6, bag.Next());
        Assert.Equal(10, bag.Remaining);
    }

    [Fact]
    public void Never_three_sixes_in_a_row()
    {
        var bag = new DiceBag(new ScriptedSource(0, 0, 0, 5));
        Assert.Equal([6, 6], new[] { bag.Next(), bag.Next() });
        Assert.NotEqual(6, bag.Next());
    }
}
