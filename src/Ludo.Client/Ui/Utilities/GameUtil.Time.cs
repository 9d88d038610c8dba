using System.Globalization;

namespace Ludo.Client.Ui.Utilities;

public static partial class GameUtil
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC, read from <paramref name="clock"/> (the system clock when none is given).</summary>
    public static long milliSecond(TimeProvider? clock = null)
    {
        return (clock ?? TimeProvider.System).GetUtcNow().ToUnixTimeMilliseconds();
    }

    /// <summary>1970-01-01 plus <paramref name="ms"/> milliseconds, as a date-time of unspecified kind.</summary>
    public static DateTime dateTimeFromMilliSeconds(double ms)
    {
        return Epoch.AddMilliseconds(ms);
    }

    /// <summary>1970-01-01 plus <paramref name="ms"/> milliseconds, as a date-time of unspecified kind.</summary>
    public static DateTime dateTimeFromMilliSeconds(long ms)
    {
        return Epoch.AddMilliseconds(ms);
    }

    /// <summary>1970-01-01 plus the milliseconds written in <paramref name="ms"/> (a decimal number).</summary>
    /// <exception cref="FormatException">The text is not a decimal number.</exception>
    public static DateTime dateTimeFromMilliSeconds(string ms)
    {
        if (!decimal.TryParse(ms, NumberStyles.Number, CultureInfo.InvariantCulture, out decimal value))
        {
            throw new FormatException($"\"{ms}\" is not a number of milliseconds.");
        }

        return Epoch.AddMilliseconds((double)value);
    }
}
