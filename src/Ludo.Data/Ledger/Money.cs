using System.Globalization;

namespace Ludo.Data.Ledger;

/// <summary>Money is kept as whole paise; rupees with two decimals exist only at the edges.</summary>
public static class Money
{
    public const long PaisePerRupee = 100;

    /// <summary>Rupees to paise; an amount with a fraction of a paisa is refused rather than rounded.</summary>
    public static long ToPaise(decimal rupees)
    {
        var paise = rupees * PaisePerRupee;
        if (paise != decimal.Truncate(paise))
        {
            throw new ArgumentException("An amount has at most two decimals.", nameof(rupees));
        }

        return decimal.ToInt64(paise);
    }

    /// <summary>Reads a rupee amount as the app writes it ("100", "12.5"); null when it is not one.</summary>
    public static long? TryParseRupees(string? text)
    {
        if (!decimal.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var rupees)
            || rupees > 10_000_000m)
        {
            return null;
        }

        var paise = rupees * PaisePerRupee;
        return paise == decimal.Truncate(paise) ? decimal.ToInt64(paise) : null;
    }

    public static decimal ToRupees(long paise) => paise / (decimal)PaisePerRupee;

    /// <summary>"₹" and the amount with two decimals and Indian digit grouping: ₹12,34,567.50.</summary>
    public static string Format(long paise)
    {
        var negative = paise < 0;
        var whole = Math.Abs(paise / PaisePerRupee).ToString(CultureInfo.InvariantCulture);
        var fraction = Math.Abs(paise % PaisePerRupee).ToString("00", CultureInfo.InvariantCulture);
        var grouped = whole.Length <= 3 ? whole : GroupIndian(whole);
        return (negative ? "-₹" : "₹") + grouped + "." + fraction;
    }

    private static string GroupIndian(string digits)
    {
        var lastThree = digits[^3..];
        var rest = digits[..^3];
        var groups = new List<string>();
        while (rest.Length > 2)
        {
            groups.Insert(0, rest[^2..]);
            rest = rest[..^2];
        }

        if (rest.Length > 0)
        {
            groups.Insert(0, rest);
        }

        return string.Join(',', groups) + "," + lastThree;
    }
}
