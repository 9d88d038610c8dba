using System.Text.RegularExpressions;

namespace Ludo.Data.Accounts;

/// <summary>How e-mail addresses are checked, stored and compared: trimmed and in lower case.</summary>
public static partial class EmailAddresses
{
    public const int MaxLength = 254;

    public static string Normal(string email)
    {
        ArgumentNullException.ThrowIfNull(email);
        return email.Trim().ToLowerInvariant();
    }

    /// <summary>One "@" between a name and a dotted domain, no blanks, within the length an address can have.</summary>
    public static bool IsValid(string email)
    {
        ArgumentNullException.ThrowIfNull(email);
        var address = email.Trim();
        return address.Length <= MaxLength && Shape().IsMatch(address);
    }

    [GeneratedRegex(@"^[^@\s]{1,64}@[^@\s.]+(\.[^@\s.]+)+$", RegexOptions.CultureInvariant)]
    private static partial Regex Shape();
}
