/*
 * Turns label text with inline tags into a flat list of runs, each holding text and its resolved
 * style, which TextLayout then breaks into lines. Parse walks the characters once: at a '<' it has
 * TryReadTag cut out a candidate and Apply decide whether it counts. Open tags live in one stack
 * for colours, one for sizes and a counter for bold, and Current recomputes the style from them
 * after each accepted tag. Strip runs the same parser, so the plain text drops exactly the tags
 * that Parse would act on.
 */
using System.Globalization;
using System.Text;
using Ludo.Engine.Rendering;

namespace Ludo.Engine.UI;

/// <summary>A piece of text in one style.</summary>
public readonly record struct TextRun(string Text, TextStyle Style);

/// <summary>
/// The rich-text subset labels understand: &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt; or
/// &lt;color=name&gt; ... &lt;/color&gt;, &lt;size=N&gt; ... &lt;/size&gt; and &lt;b&gt; ... &lt;/b&gt;, nested.
/// Anything else that looks like a tag, and closing tags with nothing open, stay as literal text.
/// </summary>
public static class RichText
{
    /// <summary>Splits <paramref name="text"/> into styled runs starting from <paramref name="baseStyle"/>.</summary>
    public static List<TextRun> Parse(string text, TextStyle baseStyle)
    {
        ArgumentNullException.ThrowIfNull(text);
        List<TextRun> runs = [];
        Stack<Colour> colours = new();
        Stack<float> sizes = new();
        int boldDepth = 0;
        StringBuilder current = new();
        TextStyle style = baseStyle;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryReadTag(text, i, out string tag, out int end))
            {
                TextStyle before = style;
                if (Apply(tag, baseStyle, colours, sizes, ref boldDepth))
                {
                    // The collected text came before the tag, so it must be flushed with the old
                    // style before the new one is computed. Jumping to end then keeps the tag
                    // itself out of the output.
                    Flush(runs, current, before);
                    style = Current(baseStyle, colours, sizes, boldDepth);
                    i = end;
                    continue;
                }
            }

            // A rejected tag loses only its '<' to the literal text, and scanning resumes at the
            // next character. In "1 < 2 <b>x</b>" the first candidate is " 2 <b", which fails, yet
            // the real <b> inside it is still found.
            current.Append(text[i]);
            i++;
        }

        Flush(runs, current, style);
        return runs;
    }

    /// <summary>The text with every recognised tag removed.</summary>
    public static string Strip(string text)
    {
        StringBuilder plain = new();
        // The size and colour are placeholders, since only the text of each run is read.
        foreach (TextRun run in Parse(text, new TextStyle(1, Colour.White)))
        {
            plain.Append(run.Text);
        }

        return plain.ToString();
    }

    private static bool TryReadTag(string text, int start, out string tag, out int end)
    {
        int close = text.IndexOf('>', start + 1);
        // The limit allows at most 39 characters between the brackets, so a stray '<' does not
        // pair with a '>' far along the text.
        if (close < 0 || close - start > 40)
        {
            tag = "";
            end = start;
            return false;
        }

        tag = text[(start + 1)..close];
        end = close + 1;
        return true;
    }

    /// <summary>
    /// Returns true only when the tag changed the open-tag state; on false nothing was touched and
    /// the caller keeps the tag as text. Names are matched case-sensitively. Each kind closes
    /// independently, so overlapping pairs such as &lt;b&gt;&lt;size=20&gt;&lt;/b&gt;&lt;/size&gt;
    /// work.
    /// </summary>
    private static bool Apply(string tag, TextStyle baseStyle, Stack<Colour> colours, Stack<float> sizes, ref int boldDepth)
    {
        switch (tag)
        {
            case "b":
                boldDepth++;
                return true;
            case "/b":
                if (boldDepth == 0)
                {
                    return false;
                }

                boldDepth--;
                return true;
            case "/color":
                return colours.TryPop(out _);
            case "/size":
                return sizes.TryPop(out _);
        }

        if (tag.StartsWith("color=", StringComparison.Ordinal)
            && Colour.TryParse(tag["color=".Length..].Trim('"', '\''), out Colour colour))
        {
            colours.Push(colour);
            return true;
        }

        if (tag.StartsWith("size=", StringComparison.Ordinal))
        {
            string value = tag["size=".Length..].Trim('"', '\'');
            bool percent = value.EndsWith('%');
            if (float.TryParse(percent ? value[..^1] : value, NumberStyles.Float, CultureInfo.InvariantCulture, out float size) && size > 0)
            {
                // A percentage refers to the base style, not to the enclosing size: with a base of
                // 36, 150% gives 54 even inside <size=20>.
                sizes.Push(percent ? baseStyle.FontSize * size / 100f : size);
                return true;
            }
        }

        return false;
    }

    private static TextStyle Current(TextStyle baseStyle, Stack<Colour> colours, Stack<float> sizes, int boldDepth)
    {
        return baseStyle with
        {
            Colour = colours.Count > 0 ? colours.Peek() : baseStyle.Colour,
            FontSize = sizes.Count > 0 ? sizes.Peek() : baseStyle.FontSize,
            Bold = baseStyle.Bold || boldDepth > 0,
        };
    }

    private static void Flush(List<TextRun> runs, StringBuilder current, TextStyle style)
    {
        // Adjacent tags leave nothing between them, and skipping here keeps empty runs out of the
        // list.
        if (current.Length == 0)
        {
            return;
        }

        runs.Add(new TextRun(current.ToString(), style));
        current.Clear();
    }
}
