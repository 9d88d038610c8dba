using System.Text.RegularExpressions;

namespace Ludo.Client.Ui.Utilities;

public static partial class GameUtil
{
    /// <summary>True when <paramref name="text"/> looks like an e-mail address (a name, "@", then a domain or a bracketed IP address).</summary>
    public static bool IsValidEmail(string? text)
    {
        if (text is null)
        {
            return false;
        }

        try
        {
            return EmailPattern().IsMatch(text);
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }

    [GeneratedRegex(@"^([a-zA-Z0-9_\-\.]+)@((\[[0-9]{1,3}\.[0-9]{1,3}\.[0-9]{1,3}\.)|(([a-zA-Z0-9\-]+\.)+))([a-zA-Z]{2,4}|[0-9]{1,3})(\]?)$",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, matchTimeoutMilliseconds: 1000)]
    private static partial Regex EmailPattern();
}
