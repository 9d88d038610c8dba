using Ludo.Engine.Hosting;
using Ludo.Engine.Input;

namespace Ludo.Client.Ui.Utilities;

/// <summary>Small text helpers: the clipboard, white-space-blind comparison and dictionary logging.</summary>
public static class Extension
{
    /// <summary>Puts <paramref name="s"/> on the system clipboard.</summary>
    public static void CopyToClipboard(this string s, IClipboard clipboard)
    {
        ArgumentNullException.ThrowIfNull(clipboard);
        clipboard.SetText(s ?? "");
    }

    /// <summary>The clipboard's text, or an empty string.</summary>
    public static string GetFromClipboard(IClipboard clipboard)
    {
        ArgumentNullException.ThrowIfNull(clipboard);
        return clipboard.GetText();
    }

    /// <summary>Compares two texts with every white-space character removed from both.</summary>
    public static bool EqualsExcludingWhitespace(string? a, string? b)
    {
        if (a is null || b is null)
        {
            return a is null && b is null;
        }

        return string.Equals(WithoutWhitespace(a), WithoutWhitespace(b), StringComparison.Ordinal);
    }

    /// <summary>Writes one line "Key = k, Value = v" per entry to <paramref name="log"/>.</summary>
    public static void print<TKey, TValue>(this IEnumerable<KeyValuePair<TKey, TValue>> dictionary, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        ArgumentNullException.ThrowIfNull(log);
        foreach (KeyValuePair<TKey, TValue> pair in dictionary)
        {
            log.Info("Key = " + pair.Key + ", Value = " + pair.Value);
        }
    }

    private static string WithoutWhitespace(string text)
    {
        return string.Concat(text.Where(static c => !char.IsWhiteSpace(c)));
    }
}
