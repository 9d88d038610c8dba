/*
 * Checks the parsing of inline markup into styled runs, and the stripping of tags to plain text.
 * Parse takes a base style that applies wherever no tag is open, and each closing tag returns to
 * the style before its opening one. Tags that cannot be applied remain in the text as ordinary
 * characters.
 */
using Ludo.Engine.Rendering;
using Ludo.Engine.UI;

namespace Ludo.Engine.Tests.UI;

public sealed class RichTextTests
{
    private static readonly TextStyle s_base = new(40, Colour.White);

    [Fact]
    public void Colour_size_and_bold_tags_nest_and_restore()
    {
        List<TextRun> runs = RichText.Parse("Win <color=#FFD700>₹<size=60>500</size></color> <b>now</b>", s_base);

        // Runs compare by value. The inner size tag keeps the surrounding colour, and the lone
        // space between the two tagged parts is a base-style run of its own.
        Assert.Equal(
            [
                new TextRun("Win ", s_base),
                new TextRun("₹", s_base with { Colour = new Colour(255, 215, 0) }),
                new TextRun("500", s_base with { Colour = new Colour(255, 215, 0), FontSize = 60 }),
                new TextRun(" ", s_base),
                new TextRun("now", s_base with { Bold = true }),
            ],
            runs);
    }

    /// <summary>
    /// The first two rows are valid tags and vanish. In the others an unknown colour, a zero size,
    /// an unsupported tag or a closer without an opener keeps its markup, closing tags included.
    /// </summary>
    [Theory]
    [InlineData("<color=red>x</color>", "x")]
    [InlineData("<color=#11223380>x</color>", "x")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<color=nosuch>x</color>", "<color=nosuch>x</color>")]
    [InlineData("x</color></size></b>", "x</color></size></b>")]
    [InlineData("<size=0>x</size>", "<size=0>x</size>")]
    [InlineData("<i>x</i>", "<i>x</i>")]
    public void Unknown_or_unbalanced_tags_stay_literal(string text, string plain)
    {
        Assert.Equal(plain, RichText.Strip(text));
    }

    [Fact]
    public void Named_and_alpha_colours_are_read()
    {
        List<TextRun> runs = RichText.Parse("<color=green>a</color><color=#11223380>b</color>", s_base);

        Assert.Equal(Colour.Green, runs[0].Style.Colour);
        // In eight-digit colours the last pair is the alpha, here 0x80.
        Assert.Equal(new Colour(0x11, 0x22, 0x33, 0x80), runs[1].Style.Colour);
    }
}
