using System.Globalization;

using Ludo.Client.Net.Realtime;

namespace Ludo.Client.Platform;

/// <summary>
/// A desktop has no position sensor, so its location comes from a setting: a latitude and longitude
/// ("19.0760,72.8777"), "off" for location services switched off, or "none" for a service that cannot
/// get a fix. The default is a point in Mumbai, Maharashtra.
/// </summary>
public sealed record LocationSetting
{
    public const string Default = "19.0760,72.8777";

    public bool Enabled { get; init; } = true;

    /// <summary>The configured position; null when the service is to fail.</summary>
    public (double Latitude, double Longitude)? Position { get; init; } = (19.0760, 72.8777);

    /// <summary>Reads the setting's text; a text that is none of its forms gives null.</summary>
    public static LocationSetting? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var value = text.Trim();
        if (value.Equals("off", StringComparison.OrdinalIgnoreCase))
        {
            return new LocationSetting { Enabled = false, Position = null };
        }

        if (value.Equals("none", StringComparison.OrdinalIgnoreCase))
        {
            return new LocationSetting { Position = null };
        }

        var parts = value.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length == 2
            && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var latitude)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var longitude)
            && latitude is >= -90 and <= 90
            && longitude is >= -180 and <= 180)
        {
            return new LocationSetting { Position = (latitude, longitude) };
        }

        return null;
    }
}

/// <summary>The desktop's location service: reports the configured position as its fix, stamped with the current time.</summary>
public sealed class ConfiguredLocationService(LocationSetting setting, TimeProvider clock) : ILocationService
{
    // What a phone reports for a fix from the network rather than satellites, in metres.
    private const double AccuracyMetres = 50;

    public bool isEnabledByUser => setting.Enabled;

    public LocationServiceStatus status { get; private set; } = LocationServiceStatus.Stopped;

    public LocationFix? lastData { get; private set; }

    public void StartService()
    {
        if (setting.Position is not { } position)
        {
            status = LocationServiceStatus.Failed;
            return;
        }

        var seconds = clock.GetUtcNow().ToUnixTimeMilliseconds() / 1000.0;
        lastData = new LocationFix(0, AccuracyMetres, position.Latitude, position.Longitude, seconds, AccuracyMetres);
        status = LocationServiceStatus.Running;
    }

    public void StopService() => status = LocationServiceStatus.Stopped;
}
