/*
 * Turns styled runs into positioned lines that a label can align and draw. Build splits each run
 * at newlines and then into words, feeding them to one LineBuilder that carries its position
 * across runs, so a style change does not start a new line. The builder gathers text of one style
 * in a pending buffer, moves it to the current line's runs when the style or line ends, and closes
 * lines in BreakLine. Finish must come last, as it closes the line still open.
 */
using System.Text;
using Ludo.Engine.Rendering;

namespace Ludo.Engine.UI;

/// <summary>A run placed on a line, <see cref="X"/> from the line's left edge.</summary>
public readonly record struct PlacedRun(string Text, TextStyle Style, float X, float Width);

/// <summary>One laid-out line.</summary>
public sealed record TextLine(IReadOnlyList<PlacedRun> Runs, float Width, float Height);

/// <summary>
/// Breaks styled runs into lines: at explicit newlines, and (when a width is given) between words,
/// falling back to breaking inside a word that is wider than a whole line.
/// </summary>
public sealed class TextLayout
{
    private TextLayout(IReadOnlyList<TextLine> lines)
    {
        Lines = lines;
        // Max throws on an empty sequence, and text with no characters produces no lines.
        Width = lines.Count == 0 ? 0 : lines.Max(static l => l.Width);
        Height = lines.Sum(static l => l.Height);
    }

    public IReadOnlyList<TextLine> Lines { get; }

    public float Width { get; }

    public float Height { get; }

    /// <param name="runs">Styled text in reading order.</param>
    /// <param name="measurer">Measures text as it will be drawn.</param>
    /// <param name="maxWidth">Wrap width in design units; 0 or less disables wrapping.</param>
    /// <param name="baseFontSize">Sets the height of empty lines.</param>
    public static TextLayout Build(IReadOnlyList<TextRun> runs, ITextMeasurer measurer, float maxWidth, float baseFontSize)
    {
        ArgumentNullException.ThrowIfNull(runs);
        ArgumentNullException.ThrowIfNull(measurer);
        LineBuilder builder = new(measurer, maxWidth, baseFontSize);
        foreach (TextRun run in runs)
        {
            // "a\n\nb" splits into "a", "" and "b", which makes two breaks and so an empty line
            // between the letters.
            string[] paragraphs = run.Text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
            for (int p = 0; p < paragraphs.Length; p++)
            {
                if (p > 0)
                {
                    builder.BreakLine();
                }

                foreach (string word in SplitWords(paragraphs[p]))
                {
                    builder.AddWord(word, run.Style);
                }
            }
        }

        return new TextLayout(builder.Finish());
    }

    /// <summary>Words with their trailing spaces, so joining them gives back the text.</summary>
    private static IEnumerable<string> SplitWords(string text)
    {
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            // Only the last space of a group ends a word, so "one  two" gives "one  " and "two".
            if (text[i] == ' ' && (i + 1 == text.Length || text[i + 1] != ' '))
            {
                yield return text[start..(i + 1)];
                start = i + 1;
            }
        }

        if (start < text.Length)
        {
            yield return text[start..];
        }
    }

    private sealed class LineBuilder(ITextMeasurer measurer, float maxWidth, float baseFontSize)
    {
        private readonly List<TextLine> _lines = [];
        private readonly List<PlacedRun> _runs = [];
        private readonly StringBuilder _pending = new();
        private TextStyle _pendingStyle;
        private float _pendingX;
        /// <summary>
        /// Where the next text starts, counting trailing spaces; 0 means nothing with width is on
        /// the line yet.
        /// </summary>
        private float _x;
        private float _height;

        public void AddWord(string word, TextStyle style)
        {
            float width = measurer.MeasureWidth(word, style.FontSize, style.Bold);
            float inkWidth = measurer.MeasureWidth(word.TrimEnd(' '), style.FontSize, style.Bold);
            // Trailing spaces may hang over the edge. With a limit of 100 and the line at 60, a
            // word of 40 plus a space of 5 still fits and moves the position to 105, so the next
            // visible word wraps.
            if (maxWidth > 0 && _x > 0 && _x + inkWidth > maxWidth)
            {
                BreakLine();
            }

            // Checked after the possible break above, so an overlong word is cut up only from the
            // start of a line.
            if (maxWidth > 0 && _x == 0 && inkWidth > maxWidth)
            {
                AddLongWord(word, style);
                return;
            }

            Append(word, style, width);
        }

        public void BreakLine()
        {
            // The pending text belongs to this line, so it must join the runs before the width is
            // taken and the list cleared.
            FlushPending();
            // The last run is measured without its trailing spaces, so they do not push
            // right-aligned or centred text aside.
            float width = _runs.Count == 0 ? 0 : _runs[^1].X + measurer.MeasureWidth(_runs[^1].Text.TrimEnd(' '), _runs[^1].Style.FontSize, _runs[^1].Style.Bold);
            _lines.Add(new TextLine([.. _runs], width, _height > 0 ? _height : measurer.LineHeight(baseFontSize)));
            _runs.Clear();
            _x = 0;
            _height = 0;
        }

        public List<TextLine> Finish()
        {
            // Once a line exists, another is closed even if empty, so "a\n" gives two lines.
            if (_pending.Length > 0 || _runs.Count > 0 || _lines.Count > 0)
            {
                BreakLine();
            }

            return _lines;
        }

        private void AddLongWord(string word, TextStyle style)
        {
            StringBuilder piece = new();
            // Walking runes rather than chars keeps surrogate pairs whole.
            foreach (Rune rune in word.EnumerateRunes())
            {
                string candidate = piece.ToString() + rune.ToString();
                // Requiring a non-empty piece puts at least one rune on each line, however narrow
                // the limit. With a limit of 100 and runes 30 wide, "abcdefgh" becomes "abc",
                // "def" and "gh".
                if (piece.Length > 0 && measurer.MeasureWidth(candidate.TrimEnd(' '), style.FontSize, style.Bold) > maxWidth)
                {
                    string text = piece.ToString();
                    Append(text, style, measurer.MeasureWidth(text, style.FontSize, style.Bold));
                    BreakLine();
                    piece.Clear();
                }

                piece.Append(rune.ToString());
            }

            string rest = piece.ToString();
            // The remainder leaves its line open, so following words can continue after it.
            Append(rest, style, measurer.MeasureWidth(rest, style.FontSize, style.Bold));
        }

        private void Append(string text, TextStyle style, float width)
        {
            // Neighbouring words of equal style merge into one placed run, even when they came
            // from separate input runs.
            if (_pending.Length > 0 && style != _pendingStyle)
            {
                FlushPending();
            }

            if (_pending.Length == 0)
            {
                _pendingStyle = style;
                _pendingX = _x;
            }

            _pending.Append(text);
            _x += width;
            // The tallest style on the line sets its height.
            _height = MathF.Max(_height, measurer.LineHeight(style.FontSize));
        }

        private void FlushPending()
        {
            if (_pending.Length == 0)
            {
                return;
            }

            string text = _pending.ToString();
            _runs.Add(new PlacedRun(text, _pendingStyle, _pendingX, measurer.MeasureWidth(text, _pendingStyle.FontSize, _pendingStyle.Bold)));
            _pending.Clear();
        }
    }
}
