namespace Ludo.Client.Ui.Utilities;

/// <summary>Small text helpers.</summary>
public static class Extension
{
    /// <summary>Compares two texts with every white-space character removed from both.</summary>
    public static bool EqualsExcludingWhitespace(string? a, string? b)
    {
        if (a is null || b is null)
        {
            return a is null && b is null;
        }

        return string.Equals(WithoutWhitespace(a), WithoutWhitespace(b), StringComparison.Ordinal);
    }

    private static string WithoutWhitespace(string text)
    {
        return string.Concat(text.Where(c => !char.IsWhiteSpace(c)));
    }
}
