using Ludo.Engine.Nodes;

namespace Ludo.Client.Ui.Utilities;

/// <summary>
/// Saves the preference store to disk whenever its node is hidden (a screen closing, the app pausing), and
/// offers the epoch conversions in whole seconds.
/// </summary>
public sealed class Timer : Behaviour
{
    /// <summary>Milliseconds since 1970-01-01 UTC cut to whole seconds, so always a multiple of 1000.</summary>
    public static long milliSecond(TimeProvider? clock = null)
    {
        return GameUtil.milliSecond(clock) / 1000 * 1000;
    }

    /// <inheritdoc cref="GameUtil.dateTimeFromMilliSeconds(long)"/>
    public static DateTime dateTimeFromMilliSeconds(long ms)
    {
        return GameUtil.dateTimeFromMilliSeconds(ms);
    }

    /// <inheritdoc cref="GameUtil.dateTimeFromMilliSeconds(string)"/>
    public static DateTime dateTimeFromMilliSeconds(string ms)
    {
        return GameUtil.dateTimeFromMilliSeconds(ms);
    }

    protected override void OnDisabled()
    {
        if (Stage is not { } stage)
        {
            return;
        }

        try
        {
            stage.Preferences.Save();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            stage.Log.Error($"Saving preferences failed: {error.Message}");
        }
    }
}
