using Ludo.Client.Net.Realtime;

namespace Ludo.Client.Services.Location;

/// <summary>The outcome of one location reading: a fix, or the reason there is none.</summary>
public sealed record LocationData
{
    public const int SUCCESS = 0;
    public const int FAILED = 1;

    public int result { get; init; }

    /// <summary>Why no fix was read; empty on success.</summary>
    public string error { get; init; } = "";

    /// <summary>The fix; null on failure.</summary>
    public LocationFix? locationInfo { get; init; }

    public static LocationData Failure(string error) => new() { result = FAILED, error = error };
}
