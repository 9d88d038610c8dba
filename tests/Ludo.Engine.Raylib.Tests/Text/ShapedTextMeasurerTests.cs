/*
 * Checks that ShapedTextMeasurer gives widths and line heights that agree with what TextLayouter
 * lays out. Both work on one FontSet, which each test instance loads and disposes, so the layouter
 * and measurer must not be used after Dispose.
 */
using Ludo.Engine.Raylib.Text;

using SkiaSharp;

namespace Ludo.Engine.Raylib.Tests.Text;

public sealed class ShapedTextMeasurerTests : IDisposable
{
    private readonly FontSet _fonts = FontSet.Load();
    private readonly TextLayouter _layouter;
    private readonly ShapedTextMeasurer _measurer;

    public ShapedTextMeasurerTests()
    {
        _layouter = new TextLayouter(_fonts);
        _measurer = new ShapedTextMeasurer(_layouter);
    }

    public void Dispose() => _fonts.Dispose();

    [Theory]
    [InlineData("Play ", "Now")]
    [InlineData("लूडो ", "खेलें")]
    [InlineData("Win ", "₹1.5L")]
    public void Widths_of_words_add_up_to_the_width_of_the_line_so_labels_can_wrap_word_by_word(string first, string second)
    {
        var whole = _measurer.MeasureWidth(first + second, 48, false);

        // Wrapping word by word sums separate widths, so the sum may differ from the whole line by
        // at most about one pixel. The trailing space stays with the first word and must be
        // counted.
        Assert.Equal(whole, _measurer.MeasureWidth(first, 48, false) + _measurer.MeasureWidth(second, 48, false), 1.0);
        Assert.True(_measurer.MeasureWidth(first, 48, false) > _measurer.MeasureWidth(first.TrimEnd(), 48, false), "a trailing space has no width");
    }

    [Fact]
    public void Width_scales_with_size_and_weight_and_the_line_height_is_the_drawn_line_box()
    {
        Assert.Equal(2 * _measurer.MeasureWidth("Deposit", 30, false), _measurer.MeasureWidth("Deposit", 60, false), 1.0);
        Assert.True(_measurer.MeasureWidth("Deposit", 30, true) > _measurer.MeasureWidth("Deposit", 30, false));
        // Mixing Devanagari and Latin makes the drawn line cover both scripts, and its height must
        // still equal LineHeight for that size.
        var drawn = _layouter.Layout([new TextSpan("जीतें Win", 50, false, SKColors.White)], new TextBlockStyle(0, TextLineAlign.Left));
        Assert.Equal(drawn.Height, _measurer.LineHeight(50), 0.01);
        Assert.Equal(0f, _measurer.MeasureWidth("", 50, false));
    }
}
