/*
 * Checks text shaping, font fallback, wrapping, alignment and styling by inspecting the runs,
 * glyphs and positions of a TextLayout, and for some tests the pixels TextRasterizer makes from
 * it. Most tests go through the Layout helper, which wraps a string in a single white span of size
 * 40. The fonts are loaded for each test instance and disposed after it, so layouts must be used
 * before then.
 */
using Ludo.Engine.Raylib.Text;

using SkiaSharp;

namespace Ludo.Engine.Raylib.Tests.Text;

public sealed class TextLayouterTests : IDisposable
{
    private readonly FontSet fonts = FontSet.Load();
    private readonly TextLayouter layouter;

    public TextLayouterTests() => layouter = new TextLayouter(fonts);

    public void Dispose() => fonts.Dispose();

    /// <summary>
    /// A wrap of 0 means no width limit, so lines then break only at line breaks in the text.
    /// </summary>
    private TextLayout Layout(string text, float wrap = 0, TextLineAlign align = TextLineAlign.Left, bool bold = false) =>
        layouter.Layout([new TextSpan(text, 40, bold, SKColors.White)], new TextBlockStyle(wrap, align));

    [Fact]
    public void Hindi_conjuncts_and_matras_shape_into_fewer_glyphs_than_code_points_and_draw_ink()
    {
        const string word = "क्षत्रिय";
        var layout = Layout(word);

        // The word has 8 code points; conjuncts merge several of them into one glyph, so an
        // unshaped layout with one glyph each would fail.
        Assert.True(layout.GlyphCount < word.EnumerateRunes().Count(), $"{layout.GlyphCount} glyphs for {word.Length} code points");
        Assert.All(layout.Runs, run => Assert.Equal("Noto Sans Devanagari", run.Typeface.FamilyName));
        using var bitmap = TextRasterizer.Rasterize(layout);
        Assert.NotNull(bitmap);
        Assert.True(InkFraction(bitmap) > 0.05, "the shaped word left almost no ink");
    }

    [Fact]
    public void The_i_matra_is_drawn_before_the_consonant_it_follows_in_the_text()
    {
        var ka = Layout("क").Runs[0].Glyphs.Single();
        var ki = Layout("कि").Runs[0];

        Assert.Equal(2, ki.Glyphs.Length);
        // Glyphs are in drawing order: the vowel sign is typed after the consonant but stands to
        // its left, so the consonant glyph comes second.
        Assert.Equal(ka, ki.Glyphs[1]);
        Assert.NotEqual(ka, ki.Glyphs[0]);
        Assert.True(ki.Positions[0].X < ki.Positions[1].X);
    }

    [Theory]
    [InlineData("₹1.5L")]
    [InlineData("₹1.23Cr")]
    [InlineData("कृपया अपना मोबाइल नंबर दर्ज करें।")]
    [InlineData("Win ₹500 आज ही जीतें!")]
    [InlineData("Leave Game?")]
    public void Every_character_finds_a_glyph_in_one_of_the_faces(string text)
    {
        var layout = Layout(text);

        Assert.NotEmpty(layout.Runs);
        // Glyph 0 is the font's missing-character glyph, so finding it would mean that no face
        // covered a character.
        Assert.All(layout.Runs, run => Assert.DoesNotContain((ushort)0, run.Glyphs));
    }

    [Fact]
    public void Mixed_text_falls_back_per_run_between_latin_and_devanagari()
    {
        // Distinct keeps the order of first appearance, so the Latin face is expected before the
        // Devanagari one.
        var families = Layout("Win ₹500 आज").Runs.Select(run => run.Typeface.FamilyName).Distinct().ToList();

        Assert.Equal(["Noto Sans", "Noto Sans Devanagari"], families);
    }

    [Theory]
    [InlineData("Are you sure want to leave the game? Your entry fee will not be refunded.")]
    [InlineData("आपकी प्रविष्टि शुल्क वापस नहीं की जाएगी और आप यह खेल हार जाएंगे")]
    public void Wrapping_keeps_every_line_within_the_width(string text)
    {
        var single = Layout(text);
        var wrapped = Layout(text, wrap: 300);

        Assert.Equal(1, single.LineCount);
        Assert.True(wrapped.LineCount > 1);
        Assert.True(wrapped.Width <= 300, $"widest line {wrapped.Width}");
        // Half a line of slack is allowed: four lines must be taller than 3.5 single lines.
        Assert.True(wrapped.Height > single.Height * (wrapped.LineCount - 0.5));
        // A position is where a glyph starts, so this bounds the start of each run's last glyph,
        // not its right edge.
        Assert.All(wrapped.Runs, run => Assert.True(run.Positions[^1].X <= wrapped.Width + 0.5f, "a glyph starts past the block's width"));
        Assert.True(single.Width > Layout(text.Split(' ')[0]).Width * 4, "the block is narrower than its words");
    }

    [Fact]
    public void Line_breaks_in_the_text_start_new_lines_including_empty_ones()
    {
        // The middle line holds only a space and must still count.
        Assert.Equal(3, Layout("Connection lost \n\n Please check").LineCount);
    }

    [Theory]
    [InlineData(TextLineAlign.Left, 0.0)]
    [InlineData(TextLineAlign.Center, 0.5)]
    [InlineData(TextLineAlign.Right, 1.0)]
    public void Short_lines_are_placed_by_the_alignment(TextLineAlign align, double factor)
    {
        var layout = Layout("Ok\nA much longer second line", align: align);
        // The short line comes first in the text, so its run is run 0 and the remaining runs
        // belong to the long line.
        var shortLine = layout.Runs[0];
        var longLineStart = layout.Runs.Skip(1).Min(run => run.Positions[0].X);
        var shortWidth = Layout("Ok").Width;

        Assert.Equal(0, longLineStart, 0.5);
        // The free space is the block width less the short line's width, and the factor says how
        // much of it lies to the left: with 400 free, the line starts at 0, 200 or 400.
        Assert.Equal((layout.Width - shortWidth) * factor, shortLine.Positions[0].X, 1.0);
    }

    [Fact]
    public void Bold_uses_the_bold_faces()
    {
        Assert.True(Layout("Play Now", bold: true).Width > Layout("Play Now").Width);
        Assert.Contains(Layout("खेलें", bold: true).Runs, run => run.Typeface.FontStyle.Weight >= 700);
    }

    [Fact]
    public void Spans_keep_their_own_colour_and_size()
    {
        var layout = layouter.Layout(
            [new TextSpan("Total ", 30, false, SKColors.White), new TextSpan("₹250", 60, true, SKColors.Gold)],
            new TextBlockStyle(0, TextLineAlign.Left));

        // One run per span is expected, in span order, so the rupee sign and its digits must share
        // a face.
        Assert.Equal([SKColors.White, SKColors.Gold], layout.Runs.Select(run => run.Color));
        Assert.Equal([30f, 60f], layout.Runs.Select(run => run.Size));
        using var bitmap = TextRasterizer.Rasterize(layout)!;
        // Gold is red 255, green 215, blue 0; the limits leave room for blending at glyph edges.
        Assert.Contains(Pixels(bitmap), p => p.Red > 200 && p.Green > 150 && p.Blue < 60 && p.Alpha > 200);
    }

    [Fact]
    public void Empty_text_has_a_line_height_but_nothing_to_draw()
    {
        var layout = Layout("");

        Assert.Equal(0, layout.GlyphCount);
        Assert.True(layout.Height > 0);
        // With no glyphs the rasterizer returns null instead of an empty bitmap, so callers must
        // handle that.
        Assert.Null(TextRasterizer.Rasterize(layout));
    }

    private static IEnumerable<SKColor> Pixels(SKBitmap bitmap)
    {
        for (var y = 0; y < bitmap.Height; y++)
        {
            for (var x = 0; x < bitmap.Width; x++)
            {
                yield return bitmap.GetPixel(x, y);
            }
        }
    }

    /// <summary>
    /// Only pixels more than half opaque count as ink, which leaves out faint glyph edges.
    /// </summary>
    private static double InkFraction(SKBitmap bitmap) =>
        Pixels(bitmap).Count(p => p.Alpha > 128) / (double)(bitmap.Width * bitmap.Height);
}
