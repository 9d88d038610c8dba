using System.Globalization;

namespace Ludo.Client.Ui.Utilities;

/// <summary>Stateless helpers shared by the screens: amounts, time, e-mail addresses and the node tree.</summary>
public static partial class GameUtil
{
    private const string AmountPattern = "0.##";

    // Largest unit first; the first row whose threshold the value reaches decides the unit.
    private static readonly (decimal AtLeast, decimal Divisor, string Suffix)[] IndianUnits =
    [
        (1_000_000_000_000_000m, 1_000_000_000_000_000m, "K L Cr"),
        (1_000_000_000_000m, 1_000_000_000_000m, "L Cr"),
        (10_000_000m, 10_000_000m, "Cr"),
        (100_000m, 100_000m, "L"),
        (10_000m, 1_000m, "K"),
    ];

    /// <summary>
    /// Shortens an amount with Indian units (thousand, lakh, crore) and at most two decimals:
    /// 9999 stays "9999", 10 000 is "10K", 150 000 is "1.5L", 12 345 678 is "1.23Cr".
    /// </summary>
    public static string coinFormat(decimal value)
    {
        foreach ((decimal atLeast, decimal divisor, string suffix) in IndianUnits)
        {
            if (value >= atLeast)
            {
                return (value / divisor).ToString(AmountPattern, CultureInfo.InvariantCulture) + suffix;
            }
        }

        return value.ToString(AmountPattern, CultureInfo.InvariantCulture);
    }

    /// <inheritdoc cref="coinFormat(decimal)"/>
    public static string coinFormat(long value)
    {
        return coinFormat((decimal)value);
    }

    /// <inheritdoc cref="coinFormat(decimal)"/>
    /// <exception cref="ArgumentOutOfRangeException">The value is not a finite number or is beyond the decimal range.</exception>
    public static string coinFormat(double value)
    {
        if (!double.IsFinite(value) || Math.Abs(value) >= (double)decimal.MaxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "An amount must be a finite number within the decimal range.");
        }

        return coinFormat((decimal)value);
    }
}
