using System.Globalization;

namespace Ludo.Protocol.Web;

/// <summary>Only adults play: a date of birth as players type it (DD/MM/YYYY) or as stored (YYYY-MM-DD), and the 18 years it must show.</summary>
public static class AgeRule
{
    public const int AdultAge = 18;
    public const string EnterDateOfBirth = "Please enter your date of birth as DD/MM/YYYY.";
    public const string UnderAge = "You must be 18 or older to play.";

    private static readonly string[] Formats = ["dd/MM/yyyy", "yyyy-MM-dd", "d/M/yyyy"];
    private static readonly TimeSpan IndiaOffset = TimeSpan.FromMinutes(330);

    /// <summary>The date the text names, or null when it names none.</summary>
    public static DateOnly? Parse(string? text) =>
        DateOnly.TryParseExact(text?.Trim(), Formats, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateOnly date) ? date : null;

    /// <summary>Whether someone born on <paramref name="born"/> is 18 on India's calendar at <paramref name="now"/>.</summary>
    public static bool IsAdult(DateOnly born, DateTimeOffset now) =>
        born.AddYears(AdultAge) <= DateOnly.FromDateTime(now.ToOffset(IndiaOffset).DateTime);

    /// <summary>Why the typed date of birth does not let its owner play, or null when it shows an adult.</summary>
    public static string? Refusal(string? text, DateTimeOffset now) =>
        Parse(text) is not { } born || born.Year < 1900 ? EnterDateOfBirth : IsAdult(born, now) ? null : UnderAge;

    /// <summary>The stored form of a date of birth.</summary>
    public static string Stored(DateOnly born) => born.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
