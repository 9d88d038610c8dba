using Ludo.Client.Net.Realtime;

namespace Ludo.Client.Platform;

/// <summary>Where a device's location service is in its start-up.</summary>
public enum LocationServiceStatus
{
    Stopped,
    Initializing,
    Running,
    Failed,
}

/// <summary>
/// The device's location service: whether the user allows it, starting and stopping it, and the last fix
/// once it runs. The location routine polls <see cref="status"/> while the service initialises.
/// </summary>
public interface ILocationService
{
    /// <summary>The user has location services switched on.</summary>
    bool isEnabledByUser { get; }

    LocationServiceStatus status { get; }

    /// <summary>The last fix; meaningful while <see cref="status"/> is <see cref="LocationServiceStatus.Running"/>.</summary>
    LocationFix? lastData { get; }

    void StartService();

    void StopService();
}
