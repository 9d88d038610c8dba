using Ludo.Client.Net.Realtime;
using Ludo.Client.Platform;
using Ludo.Engine.Nodes;
using Ludo.Engine.Routines;

namespace Ludo.Client.Services.Location;

/// <summary>
/// Reads one position fix from the device's location service and keeps it for the whole run, until a
/// screen drops it (the lobby does at each start). Failures are not kept, so the next call tries again.
/// </summary>
public sealed class LocationUtility(ILocationService service, Action<string>? log = null)
{
    public const string PermissionDenied = "Permission Denied";
    public const string TimedOut = "Timed out.";
    public const string ConnectionLost = "Connection lost.";
    public const string UnableToGetLocation = "Unable to get location.";

    // One-second waits allowed while the service initialises.
    private const int MaxInitialisingWaits = 5;

    private readonly Action<string> _log = log ?? (_ => { });

    /// <summary>The kept successful reading; null until the first success and after <see cref="DropCachedFix"/>.</summary>
    public LocationData? locationData { get; set; }

    /// <summary>The user has location services switched on.</summary>
    public bool LocationEnabled => service.isEnabledByUser;

    /// <summary>The kept fix, for the numbers that travel with table joins.</summary>
    public LocationFix? HeldFix => locationData?.locationInfo;

    public void DropCachedFix() => locationData = null;

    /// <summary>
    /// Calls <paramref name="callback"/> with the kept fix at once, or else reads a new one in a routine
    /// on <paramref name="host"/> (a live node; the reading ends with it) and calls it when that ends.
    /// </summary>
    public void GetLocation(Node host, Action<LocationData> callback)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(callback);
        if (locationData is { } held)
        {
            callback(held);
            return;
        }

        host.StartRoutine(Read(callback));
    }

    private IEnumerable<Wait> Read(Action<LocationData> callback)
    {
        if (!service.isEnabledByUser)
        {
            _log("Location Permission Denied");
            callback(LocationData.Failure(PermissionDenied));
            yield break;
        }

        service.StartService();
        var waits = 0;
        while (service.status == LocationServiceStatus.Initializing && waits < MaxInitialisingWaits)
        {
            _log("Location Intializing");
            yield return Wait.Seconds(1);
            waits++;
        }

        if (service.status == LocationServiceStatus.Initializing)
        {
            _log("Location Timed Out");
            callback(LocationData.Failure(TimedOut));
            yield break;
        }

        switch (service.status)
        {
            case LocationServiceStatus.Stopped:
                _log("Location Stopped");
                callback(LocationData.Failure(ConnectionLost));
                yield break;
            case LocationServiceStatus.Failed:
                _log("Location Failed");
                callback(LocationData.Failure(UnableToGetLocation));
                yield break;
        }

        if (service.lastData is not { } fix)
        {
            // A running service without a fix is a failed reading, not a fix at 0,0.
            _log("Location Failed");
            service.StopService();
            callback(LocationData.Failure(UnableToGetLocation));
            yield break;
        }

        var reading = new LocationData { result = LocationData.SUCCESS, locationInfo = fix };
        locationData = reading;
        callback(reading);
        service.StopService();
    }
}
