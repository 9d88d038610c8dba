using Ludo.Engine.Rendering;

using SkiaSharp;

namespace Ludo.Engine.Raylib.Text;

/// <summary>
/// Measures text exactly as the window draws it (shaped with HarfBuzz, Latin and Devanagari faces), in
/// design units. Widths are cached by text, size and weight, since labels measure the same words often.
/// </summary>
public sealed class ShapedTextMeasurer : ITextMeasurer
{
    private readonly TextLayouter _layouter;
    private readonly LruCache<(string Text, float Size, bool Bold), float> _widths = new(4096, static _ => { });

    public ShapedTextMeasurer(TextLayouter layouter) => _layouter = layouter;

    public float MeasureWidth(string text, float fontSize, bool bold)
    {
        ArgumentNullException.ThrowIfNull(text);
        var key = (text, fontSize, bold);
        if (!_widths.TryGet(key, out var width))
        {
            width = _layouter.Layout([new TextSpan(text, fontSize, bold, SKColors.White)], new TextBlockStyle(0, TextLineAlign.Left)).Advance;
            _widths.Add(key, width);
        }
        return width;
    }

    public float LineHeight(float fontSize)
    {
        var (ascent, descent) = _layouter.Metrics(fontSize, false);
        return ascent + descent;
    }
}
