using System.Text.RegularExpressions;

using Ludo.Client.Model;
using Ludo.Engine.Preferences;

namespace Ludo.Client.Services.Links;

/// <summary>
/// Invitation links ("ludo://invite?code=AB12&amp;agent=7"; on the desktop given with --open): the referring player's code
/// ("code") and the agent's ("agent") are kept for the sign-up screens, which send them with a new account. Every
/// link writes both, so a later link without a code clears an earlier one; a link that repeats a key is ignored, and
/// a value that is not a short run of letters and digits stores nothing.
/// </summary>
public static partial class DeepLinks
{
    public const string Scheme = "ludo";

    private const int MaxCodeLength = 32;

    /// <summary>Keeps the codes of <paramref name="link"/>; false when it is no invitation link of this app or repeats a key.</summary>
    public static bool Receive(string link, PreferenceStore preferences)
    {
        ArgumentNullException.ThrowIfNull(link);
        ArgumentNullException.ThrowIfNull(preferences);
        if (!Uri.TryCreate(link, UriKind.Absolute, out var address) || address.Scheme != Scheme || Pairs(link) is not { } pairs)
        {
            return false;
        }

        preferences.SetString(Constants.PKeys.ReferCode, Code(pairs, "code"));
        preferences.SetString(Constants.PKeys.AgentCode, Code(pairs, "agent"));
        return true;
    }

    /// <summary>The address read as key and value pairs; null when a key comes twice.</summary>
    public static Dictionary<string, string>? Pairs(string link)
    {
        ArgumentNullException.ThrowIfNull(link);
        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (System.Text.RegularExpressions.Match pair in Pair().Matches(link))
        {
            if (!pairs.TryAdd(pair.Groups[1].Value, pair.Groups[3].Value))
            {
                return null;
            }
        }

        return pairs;
    }

    private static string Code(Dictionary<string, string> pairs, string key)
    {
        string value = pairs.TryGetValue(key, out var text) ? Uri.UnescapeDataString(text) : "";
        return value.Length <= MaxCodeLength && value.All(char.IsAsciiLetterOrDigit) ? value : "";
    }

    [GeneratedRegex("([^?=&]+)(=([^&]*))?")]
    private static partial Regex Pair();
}
