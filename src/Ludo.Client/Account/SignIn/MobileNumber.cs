using System.Text.RegularExpressions;

namespace Ludo.Client.Account.SignIn;

/// <summary>The check that decides when a typed mobile number may ask for an OTP.</summary>
public static partial class MobileNumber
{
    /// <summary>Exactly ten characters that match the number pattern: ten digits, the first 6, 7, 8 or 9.</summary>
    public static bool isValidMobile(string? text) =>
        text is { Length: 10 } && Pattern().IsMatch(text);

    /// <summary>What a typed number still needs before it can ask for an OTP; empty when it is ready (or nothing is typed yet).</summary>
    public static string Need(string? text)
    {
        int length = text?.Length ?? 0;
        if (length == 0 || isValidMobile(text))
        {
            return string.Empty;
        }

        if (!text!.All(char.IsAsciiDigit))
        {
            return SignInTexts.DigitsOnly;
        }

        return length < 10 ? SignInTexts.DigitsMore(10 - length) : SignInTexts.MobileFirstDigit;
    }

    [GeneratedRegex("^(0/91)?[6-9][0-9]{9}$")]
    private static partial Regex Pattern();
}
