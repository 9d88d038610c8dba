namespace Ludo.Data.Database;

/// <summary>Text about to be stored, held to its column's length.</summary>
internal static class StoredText
{
    /// <summary>At most <paramref name="max"/> UTF-16 units, never ending in half a surrogate pair.</summary>
    public static string Cut(string text, int max) =>
        text.Length <= max ? text : text[..(char.IsHighSurrogate(text[max - 1]) ? max - 1 : max)];
}
