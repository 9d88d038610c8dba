using System.Text;

namespace Ludo.Engine.UI;

/// <summary>Decides which typed or pasted characters an input field keeps, given its content type and limit.</summary>
public static class InputFilter
{
    private const string EmailSymbols = "!#$%&'*+-/=?^_`{|}~";

    /// <summary>
    /// Inserts the acceptable characters of <paramref name="typed"/> into <paramref name="text"/> at
    /// <paramref name="position"/>, stopping at <paramref name="limit"/> characters (0 is unlimited).
    /// Returns the new text; <paramref name="inserted"/> is how many characters went in.
    /// </summary>
    public static string Insert(string text, int position, string typed, ContentType type, int limit, bool multiLine, out int inserted)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(typed);
        StringBuilder result = new(text);
        int at = Math.Clamp(position, 0, text.Length);
        inserted = 0;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (char.IsHighSurrogate(c) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]))
            {
                // A pair (emoji) goes in whole or not at all, so the limit never splits it.
                i++;
                if (PairAccepted(type) && (limit <= 0 || result.Length + 2 <= limit))
                {
                    result.Insert(at, typed.AsSpan(i - 1, 2));
                    at += 2;
                    inserted += 2;
                }

                continue;
            }

            if (limit > 0 && result.Length >= limit)
            {
                break;
            }

            if (!char.IsSurrogate(c) && Accepts(result, at, c, type, multiLine))
            {
                result.Insert(at, c);
                at++;
                inserted++;
            }
        }

        return result.ToString();
    }

    /// <summary>True when <paramref name="c"/> may go into <paramref name="text"/> at <paramref name="position"/>.</summary>
    public static bool Accepts(StringBuilder text, int position, char c, ContentType type, bool multiLine)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (c == '\n')
        {
            return multiLine && type is ContentType.Standard;
        }

        if (char.IsControl(c))
        {
            return false;
        }

        return type switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && position == 0 && !Contains(text, '-')),
            ContentType.DecimalNumber => char.IsAsciiDigit(c)
                || (c == '-' && position == 0 && !Contains(text, '-'))
                || (c == '.' && !Contains(text, '.')),
            ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            ContentType.Email => AcceptsEmail(text, position, c),
            ContentType.Phone => char.IsAsciiDigit(c) || (c == '+' && position == 0 && !Contains(text, '+')),
            ContentType.Digits => char.IsAsciiDigit(c),
            ContentType.Date => char.IsAsciiDigit(c) || c == '/',
            _ => true,
        };
    }

    private static bool PairAccepted(ContentType type)
    {
        return type is ContentType.Standard or ContentType.Password;
    }

    private static bool AcceptsEmail(StringBuilder text, int position, char c)
    {
        if (char.IsAsciiLetterOrDigit(c) || EmailSymbols.Contains(c, StringComparison.Ordinal))
        {
            return true;
        }

        if (c == '@')
        {
            return !Contains(text, '@');
        }

        if (c == '.')
        {
            bool afterDot = position > 0 && text[position - 1] == '.';
            bool beforeDot = position < text.Length && text[position] == '.';
            return position > 0 && !afterDot && !beforeDot;
        }

        return false;
    }

    private static bool Contains(StringBuilder text, char c)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == c)
            {
                return true;
            }
        }

        return false;
    }
}
