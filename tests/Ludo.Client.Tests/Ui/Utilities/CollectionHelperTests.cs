/*
 * Checks the collection, text and property-copy helpers by their effect on small in-memory
 * objects, with an eye to missing keys, null arguments and mismatched types.
 */
using Ludo.Client.Ui.Utilities;

namespace Ludo.Client.Tests.Ui.Utilities;

public class CollectionHelperTests
{
    [Fact]
    public void Reading_an_absent_first_key_leaves_it_present_with_an_empty_map()
    {
        var map = new MultiKeyDictionary<string, int, string>();

        // The read itself inserts the entry, so "room" exists afterwards although nothing was
        // stored under it.
        Dictionary<int, string> inner = map["room"];

        Assert.Empty(inner);
        Assert.True(map.ContainsKey("room"));
        Assert.False(map.ContainsKey("room", 1));
    }

    [Fact]
    public void Both_keys_must_be_present_for_ContainsKey()
    {
        var map = new MultiKeyDictionary<string, int, string>();
        map["room", 1] = "red";

        Assert.True(map.ContainsKey("room", 1));
        Assert.False(map.ContainsKey("room", 2));
        Assert.False(map.ContainsKey("other", 1));
        // Runs after the two-key lookup of "other", so it also shows that ContainsKey, unlike the
        // indexer, does not create the outer entry.
        Assert.False(map.ContainsKey("other"));
        Assert.Equal("red", map["room"][1]);
    }

    [Fact]
    public void Append_adds_new_keys_and_replaces_existing_ones()
    {
        var first = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 };

        first.Append(new Dictionary<string, int> { ["b"] = 20, ["c"] = 30 });
        // Appending null must neither throw nor change the entries merged just before.
        first.Append(null);

        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 20, ["c"] = 30 }, first);
    }

    [Fact]
    public void Color_wraps_text_in_the_colour_tag()
    {
        Assert.Equal("<color='#FF0000'>Lost</color>", "Lost".Color("#FF0000"));
    }

    /// <summary>
    /// White space is dropped wherever it stands, so both texts in the first row reduce to "abc".
    /// Null equals null but not empty text.
    /// </summary>
    [Theory]
    [InlineData("ab c", " a b\tc\n", true)]
    [InlineData("abc", "abd", false)]
    [InlineData("", " \t", true)]
    [InlineData(null, null, true)]
    [InlineData(null, "", false)]
    public void Texts_compare_without_white_space(string? a, string? b, bool equal)
    {
        Assert.Equal(equal, Extension.EqualsExcludingWhitespace(a, b));
    }

    private sealed class Source
    {
        public string Name { get; set; } = "Asha";
        public int Coins { get; set; } = 500;
        public string? Note { get; set; }
        public string OnlySource { get; set; } = "x";
    }

    /// <summary>
    /// Paired with Source to cover the copy rules: Coins differs in type (int to long) and is not
    /// widened, so it stays 7; Note accepts null, which overwrites "kept?"; ReadOnly has no setter
    /// and no counterpart.
    /// </summary>
    private sealed class Target
    {
        public string Name { get; set; } = "";
        public long Coins { get; set; } = 7;
        public string? Note { get; set; } = "kept?";
        public string ReadOnly { get; } = "fixed";
    }

    [Fact]
    public void CopyTo_copies_same_named_properties_that_accept_the_value()
    {
        var target = new Target();

        GameUtil.CopyTo(new Source(), target);

        Assert.Equal("Asha", target.Name);
        Assert.Null(target.Note);
        Assert.Equal(7, target.Coins);
        Assert.Equal("fixed", target.ReadOnly);
    }
}
