using System.Globalization;

namespace Ludo.Client.Match.Board.Rules;

/// <summary>How the whole-game clock reads: minutes, a colon and two-digit seconds; hours are not shown.</summary>
public static class ClockText
{
    public const string Finished = "00:00";

    /// <summary>The text for <paramref name="secondsLeft"/> whole seconds left: 247 reads "4:07", 3725 reads "2:05".</summary>
    public static string Format(int secondsLeft)
    {
        if (secondsLeft <= 0)
        {
            return Finished;
        }

        TimeSpan span = TimeSpan.FromSeconds(secondsLeft);
        return span.Minutes.ToString(CultureInfo.InvariantCulture) + ":" + span.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }
}
