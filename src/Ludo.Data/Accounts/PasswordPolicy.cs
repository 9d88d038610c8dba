using System.Collections.Frozen;
using System.Reflection;

namespace Ludo.Data.Accounts;

/// <summary>
/// What a new password must be: at least <see cref="MinLength"/> characters, at most
/// <see cref="PasswordHasher.MaxLength"/>, not one of the commonly used passwords that guessing lists try first
/// (compared without letter case), and not the account's own e-mail address or user name.
/// </summary>
public static class PasswordPolicy
{
    public const int MinLength = 8;

    public const string TooShortMessage = "Please choose a password of at least 8 characters.";
    public const string TooLongMessage = "Please choose a password of at most 128 characters.";
    public const string CommonMessage = "This password is too common and easy to guess. Please choose another.";
    public const string OwnNameMessage = "Please do not use your e-mail address or user name as your password.";

    private static readonly FrozenSet<string> Common = LoadCommon();

    /// <summary>Why <paramref name="password"/> is refused for the account named <paramref name="names"/>, or null when it is fine.</summary>
    public static string? Refusal(string password, params string?[] names)
    {
        ArgumentNullException.ThrowIfNull(password);
        ArgumentNullException.ThrowIfNull(names);
        if (password.Length < MinLength)
        {
            return TooShortMessage;
        }

        if (password.Length > PasswordHasher.MaxLength)
        {
            return TooLongMessage;
        }

        if (Common.Contains(password.ToLowerInvariant()))
        {
            return CommonMessage;
        }

        foreach (var name in names)
        {
            if (string.IsNullOrEmpty(name))
            {
                continue;
            }

            var at = name.IndexOf('@', StringComparison.Ordinal);
            if (string.Equals(password, name, StringComparison.OrdinalIgnoreCase)
                || (at > 0 && string.Equals(password, name[..at], StringComparison.OrdinalIgnoreCase)))
            {
                return OwnNameMessage;
            }
        }

        return null;
    }

    private static FrozenSet<string> LoadCommon()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Ludo.Data.Accounts.common-passwords.txt")
            ?? throw new InvalidOperationException("The common-password list is not built in.");
        using var reader = new StreamReader(stream);
        var words = new List<string>();
        while (reader.ReadLine() is { } line)
        {
            if (line.Trim() is { Length: > 0 } word)
            {
                words.Add(word.ToLowerInvariant());
            }
        }

        return words.ToFrozenSet(StringComparer.Ordinal);
    }
}
