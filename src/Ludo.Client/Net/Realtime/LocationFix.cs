namespace Ludo.Client.Net.Realtime;

/// <summary>The last position fix, whose six numbers travel with room joins and challenge tables.</summary>
public sealed record LocationFix(
    double altitude,
    double horizontalAccuracy,
    double latitude,
    double longitude,
    double timestamp,
    double verticalAccuracy);
