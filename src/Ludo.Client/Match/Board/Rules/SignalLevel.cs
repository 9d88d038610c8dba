namespace Ludo.Client.Match.Board.Rules;

/// <summary>The connection indicator's pictures.</summary>
public enum SignalLevel
{
    None,
    Low,
    Middle,
    Full,
}

/// <summary>Picks the connection indicator's picture from a measured latency.</summary>
public static class SignalLevels
{
    /// <summary>Latency a fresh connection counts as.</summary>
    public const int ConnectedLatency = 400;

    /// <summary>
    /// The picture for a latency in milliseconds, or null to leave the current one: at most 0 or above
    /// 6000 no signal, below 400 full, below 1200 middle, up to 3000 low.
    /// </summary>
    public static SignalLevel? ForLatency(int milliseconds)
    {
        return milliseconds switch
        {
            <= 0 or > 6000 => SignalLevel.None,
            < 400 => SignalLevel.Full,
            < 1200 => SignalLevel.Middle,
            <= 3000 => SignalLevel.Low,
            _ => null,
        };
    }
}
