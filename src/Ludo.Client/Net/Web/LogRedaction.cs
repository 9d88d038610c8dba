using System.Text.RegularExpressions;

namespace Ludo.Client.Net.Web;

/// <summary>
/// Masks credentials in reply texts before they are written to the log, which the developer console
/// shows and problem reports carry: the values of "token", "accessToken" and "password" keys.
/// </summary>
public static partial class LogRedaction
{
    public static string Redact(string? text) =>
        string.IsNullOrEmpty(text) ? text ?? "" : Secret().Replace(text, "\"${key}\":\"***\"");

    [GeneratedRegex("""
        "(?<key>token|accessToken|password)"\s*:\s*"(?:[^"\\]|\\.)*"
        """, RegexOptions.CultureInvariant | RegexOptions.IgnoreCase)]
    private static partial Regex Secret();
}
