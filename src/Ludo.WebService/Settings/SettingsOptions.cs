namespace Ludo.WebService.Settings;

/// <summary>What the settings endpoint tells the app, bound from the "AppSetting" configuration section.</summary>
public sealed record SettingsOptions
{
    public const string Section = "AppSetting";

    public float MinVersion { get; init; } = 1.0f;

    public float MaxVersion { get; init; } = 1.0f;

    /// <summary>Text of the update or maintenance dialog.</summary>
    public string Message { get; init; } = "";

    public string ApkUrl { get; init; } = "";

    public string IpaUrl { get; init; } = "";

    public bool Maintenance { get; init; }

    public decimal MinWithdraw { get; init; } = 100m;

    public decimal BonusUsedPercent { get; init; } = 10m;

    public int PingInterval { get; init; } = 5;

    public int MaxSkipPong { get; init; } = 3;

    public int MaxPongTimeout { get; init; } = 10;

    /// <summary>The newest desktop build offered for self-update (version, address, SHA-256, signature); unset offers none.</summary>
    public Protocol.Web.DesktopBuild? DesktopBuild { get; init; }
}

/// <summary>
/// The address players reach the game server at, read from the same "GameServer" section the game
/// server binds its own options from.
/// </summary>
public sealed record GameServerAddress
{
    public const string Section = "GameServer";

    /// <summary>Host name or address players connect to; unset, the host the settings call itself reached.</summary>
    public string? PublicHost { get; init; }

    public int TcpPort { get; init; } = Protocol.LocalDevelopmentDefaults.TcpPort;

    public int UdpPort { get; init; } = Protocol.LocalDevelopmentDefaults.UdpPort;

    /// <summary>
    /// The other game-server processes players move on to when this one does not answer, in the order they try
    /// them; empty for a single process.
    /// </summary>
    public IReadOnlyList<GameServerPeer> Peers { get; init; } = [];
}

/// <summary>Where players reach one other game-server process.</summary>
public sealed record GameServerPeer
{
    public string Host { get; init; } = "";

    public int TcpPort { get; init; } = Protocol.LocalDevelopmentDefaults.TcpPort;

    public int UdpPort { get; init; } = Protocol.LocalDevelopmentDefaults.UdpPort;
}
