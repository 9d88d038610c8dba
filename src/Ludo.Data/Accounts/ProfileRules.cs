using System.Globalization;
using System.Text.RegularExpressions;

namespace Ludo.Data.Accounts;

/// <summary>What a player may put in a profile, the same whichever server takes it.</summary>
public static partial class ProfileRules
{
    public const int MaxNameLength = 50;

    /// <summary>True for the name of a built-in avatar picture (a short plain name, never an address).</summary>
    public static bool IsBuiltInAvatar(string image)
    {
        ArgumentNullException.ThrowIfNull(image);
        return BuiltInAvatar().IsMatch(image);
    }

    /// <summary>The referrer id the app sends: "1" (or anything that is not a number above 1) means none.</summary>
    public static long? ReferrerId(string text) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id > 1 ? id : null;

    [GeneratedRegex("^[A-Za-z0-9_-]{1,40}$", RegexOptions.CultureInvariant)]
    private static partial Regex BuiltInAvatar();
}
