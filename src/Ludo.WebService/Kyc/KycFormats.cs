using System.Globalization;
using System.Text.RegularExpressions;

namespace Ludo.WebService.Kyc;

/// <summary>
/// The format checks the players' banks and the tax department apply, so a record that cannot be valid
/// never reaches a reviewer. Inputs are upper-cased (PAN, IFSC) or lower-cased (UPI) before the test.
/// </summary>
public static partial class KycFormats
{
    /// <summary>Five letters, four digits, a letter; the fourth letter is "P" for a person.</summary>
    public static bool IsPan(string pan) => Pan().IsMatch(pan);

    /// <summary>Four letters for the bank, a zero, six letters or digits for the branch.</summary>
    public static bool IsIfsc(string ifsc) => Ifsc().IsMatch(ifsc);

    /// <summary>Nine to eighteen digits.</summary>
    public static bool IsAccountNumber(string number) => AccountNumber().IsMatch(number);

    /// <summary>"handle@bank": a handle of letters, digits, dots, hyphens or underscores, and a bank of letters.</summary>
    public static bool IsUpi(string upi) => Upi().IsMatch(upi);

    /// <summary>A date of birth as day "/" month "/" four-digit year that exists.</summary>
    public static bool IsDateOfBirth(string dob) =>
        DateOnly.TryParseExact(dob, "dd/MM/yyyy", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date) && date.Year >= 1900;

    /// <summary>
    /// True when two names are the same person's as banks compare them: case, punctuation, order and
    /// extra spaces do not count, and a single letter stands for any word it begins (initials).
    /// </summary>
    public static bool SameName(string first, string second)
    {
        var a = Words(first);
        var b = Words(second);
        if (a.Count == 0 || a.Count != b.Count)
        {
            return false;
        }

        foreach (var word in a.ToList())
        {
            if (b.Remove(word))
            {
                a.Remove(word);
            }
        }

        // What is left on each side pairs an initial with a word it begins.
        foreach (var word in a)
        {
            var match = b.FirstOrDefault(other => (other.Length == 1 || word.Length == 1) && other[0] == word[0]);
            if (match is null)
            {
                return false;
            }

            b.Remove(match);
        }

        return true;
    }

    private static List<string> Words(string name) =>
        NotLetter().Replace(name.ToUpperInvariant(), " ").Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();

    [GeneratedRegex("^[A-Z]{3}P[A-Z][0-9]{4}[A-Z]$", RegexOptions.CultureInvariant)]
    private static partial Regex Pan();

    [GeneratedRegex("^[A-Z]{4}0[A-Z0-9]{6}$", RegexOptions.CultureInvariant)]
    private static partial Regex Ifsc();

    [GeneratedRegex("^[0-9]{9,18}$", RegexOptions.CultureInvariant)]
    private static partial Regex AccountNumber();

    [GeneratedRegex("^[a-z0-9][a-z0-9._-]{1,63}@[a-z]{2,32}$", RegexOptions.CultureInvariant)]
    private static partial Regex Upi();

    [GeneratedRegex("[^A-Z]+", RegexOptions.CultureInvariant)]
    private static partial Regex NotLetter();
}
