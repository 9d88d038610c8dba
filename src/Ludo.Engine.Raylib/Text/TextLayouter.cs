/*
 * Layout works in three steps: Shape cuts the spans into pieces at whitespace, line breaks, script
 * changes and span ends, and has ShapePiece shape each one; BreakLines gathers pieces into words
 * and words into lines; Layout then gives the glyphs their absolute positions. Pieces keep
 * positions relative to their own start until that last step, so wrapping and alignment need no
 * second shaping. Metrics supplies the line heights and keeps its results in a dictionary shared
 * by the calls on one instance.
 */
using System.Text;

using SkiaSharp;

namespace Ludo.Engine.Raylib.Text;

/// <summary>
/// Turns styled spans into a <see cref="TextLayout"/>: picks a face per run (Latin or Devanagari), shapes
/// each run with HarfBuzz, wraps at spaces to the block's width and aligns the lines.
/// </summary>
public sealed class TextLayouter
{
    /// <summary>
    /// The layouter does not dispose this set, and the runs it returns point at the set's
    /// typefaces, so the set has to outlive the layouts still to be drawn.
    /// </summary>
    private readonly FontSet _fonts;
    private readonly Dictionary<(float Size, bool Bold), (float Ascent, float Descent)> _metrics = [];

    public TextLayouter(FontSet fonts) => _fonts = fonts;

    public TextLayout Layout(IReadOnlyList<TextSpan> spans, TextBlockStyle block)
    {
        var lines = BreakLines(Shape(spans), block.WrapWidth);
        var runs = new List<GlyphRun>();
        var width = lines.Count == 0 ? 0f : lines.Max(line => line.VisibleWidth);
        var fallbackSize = spans.Count > 0 ? spans[0].Size : 0f;
        var top = 0f;
        foreach (var line in lines)
        {
            // Ascent and descent are maximised separately because pieces of mixed sizes share one
            // baseline. A line without pieces, such as the one after a final line break, takes the
            // first span's size in regular weight.
            var (ascent, descent) = line.Pieces.Count == 0
                ? Metrics(fallbackSize, false)
                : line.Pieces.Select(p => Metrics(p.Span.Size, p.Span.Bold)).Aggregate((a, b) => (Math.Max(a.Ascent, b.Ascent), Math.Max(a.Descent, b.Descent)));
            var baseline = top + ascent;
            // Lines align against the widest line, not the wrap width: beside a line of 100, one
            // of 60 starts at 20 when centred and at 40 when right-aligned.
            var x = block.Align switch
            {
                TextLineAlign.Center => (width - line.VisibleWidth) / 2f,
                TextLineAlign.Right => width - line.VisibleWidth,
                _ => 0f,
            };
            foreach (var piece in line.Pieces)
            {
                var positions = new SKPoint[piece.Glyphs.Length];
                for (var i = 0; i < positions.Length; i++)
                {
                    positions[i] = new SKPoint(x + piece.Positions[i].X, baseline + piece.Positions[i].Y);
                }
                if (piece.Glyphs.Length > 0)
                {
                    runs.Add(new GlyphRun(_fonts.Typeface(piece.Script, piece.Span.Bold), piece.Span.Size, piece.Span.Color, piece.Glyphs, positions));
                }
                x += piece.Advance;
            }
            // Ascent 10, descent 4 and spacing 1.5 move the top down by 21. The last line adds its
            // spacing too, so the block's height includes it.
            top += (ascent + descent) * block.LineSpacing;
        }
        return new TextLayout(runs, width, lines.Count == 0 ? 0f : lines.Max(line => line.Advance), top, lines.Count);
    }

    /// <summary>The line ascent and descent used for a size: the larger of both families, so Hindi and
    /// Latin labels of one size have one line height.</summary>
    public (float Ascent, float Descent) Metrics(float size, bool bold)
    {
        if (_metrics.TryGetValue((size, bold), out var known))
        {
            return known;
        }
        var ascent = 0f;
        var descent = 0f;
        foreach (var script in new[] { FontScript.Latin, FontScript.Devanagari })
        {
            using var font = new SKFont(_fonts.Typeface(script, bold), size);
            var metrics = font.Metrics;
            // Skia gives the ascent as a negative number, hence the sign change.
            ascent = Math.Max(ascent, -metrics.Ascent);
            descent = Math.Max(descent, metrics.Descent + metrics.Leading);
        }
        // Once 1024 entries are held, new sizes are measured on each call, which bounds the
        // dictionary.
        if (_metrics.Count < 1024)
        {
            _metrics[(size, bold)] = (ascent, descent);
        }
        return (ascent, descent);
    }

    private List<Piece> Shape(IReadOnlyList<TextSpan> spans)
    {
        var pieces = new List<Piece>();
        FontScript? current = null;
        foreach (var span in spans)
        {
            var text = new StringBuilder();
            // The script carries over from the previous span, so a neutral start such as a comma
            // keeps the face of the text before it. With nothing before, it takes the first script
            // met in the same piece, or else Latin.
            FontScript? runScript = current;
            void Flush(bool breakAfter, bool spaceAfter)
            {
                // A line break with no text still makes an empty piece, so "a\n\nb" gives three
                // lines and the blank one takes its height from its span.
                if (text.Length > 0 || breakAfter)
                {
                    pieces.Add(ShapePiece(text.ToString(), span, runScript ?? FontScript.Latin, breakAfter, spaceAfter));
                }
                text.Clear();
            }
            foreach (var rune in span.Text.EnumerateRunes())
            {
                if (rune.Value == '\n')
                {
                    Flush(breakAfter: true, spaceAfter: false);
                    continue;
                }
                if (rune.Value == '\r')
                {
                    continue;
                }
                var script = _fonts.ScriptOf(rune.Value);
                if (script is { } s && runScript is { } r && s != r && text.Length > 0)
                {
                    Flush(breakAfter: false, spaceAfter: false);
                }
                if (script is not null)
                {
                    runScript = script;
                }
                text.Append(rune.ToString());
                if (Rune.IsWhiteSpace(rune))
                {
                    Flush(breakAfter: false, spaceAfter: true);
                }
            }
            Flush(breakAfter: false, spaceAfter: false);
            current = runScript;
        }
        return pieces;
    }

    private Piece ShapePiece(string text, TextSpan span, FontScript script, bool breakAfter, bool spaceAfter)
    {
        if (text.Length == 0)
        {
            return new Piece(span, script, [], [], 0f, 0f, breakAfter, spaceAfter);
        }
        using var font = new SKFont(_fonts.Typeface(script, span.Bold), span.Size);
        var result = _fonts.Shaper(script, span.Bold).Shape(text, font);
        var glyphs = Array.ConvertAll(result.Codepoints, id => (ushort)id);
        // HarfBuzz reports clusters as UTF-8 byte offsets; glyphs at or past the trimmed length are trailing spaces.
        var trimmed = Encoding.UTF8.GetByteCount(text.TrimEnd());
        var visible = result.Width;
        for (var i = 0; i < glyphs.Length; i++)
        {
            if (result.Clusters[i] >= trimmed)
            {
                // The leftmost trailing space marks where the ink ends: a letter advancing 10 and
                // a space of 4 give a width of 14 but a visible width of 10.
                visible = Math.Min(visible, result.Points[i].X);
            }
        }
        return new Piece(span, script, glyphs, result.Points, result.Width, visible, breakAfter, spaceAfter);
    }

    private static List<Line> BreakLines(List<Piece> pieces, float wrapWidth)
    {
        var lines = new List<Line>();
        var line = new Line();
        var word = new List<Piece>();
        void PlaceWord()
        {
            if (word.Count == 0)
            {
                return;
            }
            // The space after the word may hang past the edge: with a wrap width of 100 and a line
            // at 60, a word of 38 plus a space of 5 still fits. A word wider than the wrap width
            // is not split but gets a line to itself.
            var wordWidth = word.Take(word.Count - 1).Sum(p => p.Advance) + word[^1].VisibleWidth;
            if (wrapWidth > 0 && line.Pieces.Count > 0 && line.Advance + wordWidth > wrapWidth)
            {
                lines.Add(line);
                line = new Line();
            }
            foreach (var piece in word)
            {
                // An empty piece from a line break must not touch the visible width, or the space
                // before it would count as ink.
                if (piece.Glyphs.Length > 0)
                {
                    line.VisibleWidth = line.Advance + piece.VisibleWidth;
                }
                line.Advance += piece.Advance;
                line.Pieces.Add(piece);
            }
            word.Clear();
        }
        foreach (var piece in pieces)
        {
            word.Add(piece);
            if (piece.SpaceAfter || piece.BreakAfter)
            {
                PlaceWord();
            }
            if (piece.BreakAfter)
            {
                lines.Add(line);
                line = new Line();
            }
        }
        PlaceWord();
        lines.Add(line);
        return lines;
    }

    private sealed record Piece(TextSpan Span, FontScript Script, ushort[] Glyphs, SKPoint[] Positions, float Advance, float VisibleWidth, bool BreakAfter, bool SpaceAfter);

    private sealed class Line
    {
        public List<Piece> Pieces { get; } = [];

        public float Advance { get; set; }

        public float VisibleWidth { get; set; }
    }
}
