using System.Globalization;
using System.Text;

namespace Ludo.Protocol.Chat;

/// <summary>
/// Makes a line a person typed safe to store and show to another: it must be well-formed (it travels as UTF-8),
/// loses its control characters and direction marks (tabs and line breaks become spaces), is trimmed, composed
/// (NFC) and cut to a number of characters as a reader counts them.
/// </summary>
public static class TypedText
{
    /// <summary>The cleaned line, or null when it is ill-formed or nothing is left of it.</summary>
    public static string? Clean(string message, int maxChars)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!IsWellFormed(message))
        {
            return null;
        }
        var clean = new StringBuilder(Math.Min(message.Length, 4 * maxChars));
        foreach (char c in message)
        {
            if (c is '\t' or '\n' or '\r')
            {
                clean.Append(' ');
            }
            else if (!char.IsControl(c) && !IsDirectionControl(c))
            {
                clean.Append(c);
            }
        }
        string text = clean.ToString().Trim().Normalize(NormalizationForm.FormC);
        if (text.Length == 0)
        {
            return null;
        }
        var elements = new StringInfo(text);
        return elements.LengthInTextElements > maxChars ? elements.SubstringByTextElements(0, maxChars).TrimEnd() : text;
    }

    /// <summary>No unpaired surrogate, so the text has a UTF-8 form.</summary>
    private static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Embedding, override and isolate marks, which would turn the rest of a bubble around.</summary>
    private static bool IsDirectionControl(char c) => c is (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}
