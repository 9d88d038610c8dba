using Ludo.Client.Net.Realtime;
using Ludo.Client.Platform;

namespace Ludo.Client.Tests.Services.Location;

/// <summary>
/// A location service that initialises for a set number of game seconds after each start and then settles
/// on <see cref="Outcome"/>; every successful start reports a new fix (its latitude counts the starts).
/// </summary>
internal sealed class ScriptedLocationService(Func<double> now) : ILocationService
{
    private double _startedAt;

    public bool isEnabledByUser { get; init; } = true;

    public double InitialisingSeconds { get; init; }

    public LocationServiceStatus Outcome { get; init; } = LocationServiceStatus.Running;

    public int Starts { get; private set; }

    public bool Running { get; private set; }

    public LocationServiceStatus status =>
        !Running ? LocationServiceStatus.Stopped
        : now() - _startedAt < InitialisingSeconds ? LocationServiceStatus.Initializing
        : Outcome;

    public LocationFix? lastData => status == LocationServiceStatus.Running ? new LocationFix(0, 5, 19 + Starts, 72.8, now(), 5) : null;

    public void StartService()
    {
        Starts++;
        Running = true;
        _startedAt = now();
    }

    public void StopService() => Running = false;
}
