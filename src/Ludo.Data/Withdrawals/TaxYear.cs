using System.Globalization;

namespace Ludo.Data.Withdrawals;

/// <summary>
/// India's financial year, April to March on India's clock, named by the calendar year it starts in:
/// year 2026 runs from 1 April 2026 00:00 to 31 March 2027 23:59:59.999 India time.
/// </summary>
public static class TaxYear
{
    private static readonly TimeSpan IndiaOffset = TimeSpan.FromMinutes(330);

    public static int Of(DateTimeOffset instant)
    {
        var india = instant.ToOffset(IndiaOffset);
        return india.Month >= 4 ? india.Year : india.Year - 1;
    }

    public static int Of(long unixMilliseconds) => Of(DateTimeOffset.FromUnixTimeMilliseconds(unixMilliseconds));

    public static DateTimeOffset Start(int year) => new(year, 4, 1, 0, 0, 0, IndiaOffset);

    /// <summary>The first instant after the year, the start of the next one.</summary>
    public static DateTimeOffset End(int year) => Start(year + 1);

    /// <summary>"2026-27".</summary>
    public static string Label(int year) => string.Create(CultureInfo.InvariantCulture, $"{year}-{(year + 1) % 100:00}");
}
