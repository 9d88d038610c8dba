using SkiaSharp;

namespace Ludo.Engine.Raylib.Text;

/// <summary>
/// Shaped text placed in lines: glyph runs with absolute glyph positions (origin at the block's top-left,
/// y on each line's baseline) and the block's size. Drawing it needs no further shaping.
/// </summary>
public sealed class TextLayout
{
    public TextLayout(IReadOnlyList<GlyphRun> runs, float width, float advance, float height, int lineCount)
    {
        Runs = runs;
        Width = width;
        Advance = advance;
        Height = height;
        LineCount = lineCount;
    }

    public IReadOnlyList<GlyphRun> Runs { get; }

    /// <summary>Width of the widest line's ink box (trailing spaces left out).</summary>
    public float Width { get; }

    /// <summary>Pen advance of the widest line, trailing spaces included: what the next text would start after.</summary>
    public float Advance { get; }

    public float Height { get; }

    public int LineCount { get; }

    /// <summary>Number of glyphs after shaping (conjuncts and ligatures make it smaller than the code points).</summary>
    public int GlyphCount => Runs.Sum(run => run.Glyphs.Length);
}

/// <summary>Glyphs of one face, size and colour with their positions inside the block.</summary>
public sealed record GlyphRun(SKTypeface Typeface, float Size, SKColor Color, ushort[] Glyphs, SKPoint[] Positions);
