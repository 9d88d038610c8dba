namespace Ludo.Protocol.Web;

/// <summary>
/// The reply of the settings endpoint: the common reply fields followed by the server-side settings,
/// fetched at start-up and kept while the app runs.
/// </summary>
public class GameSettingData
{
    public bool status { get; set; }

    public string? message { get; set; }

    public Data? data { get; set; }
}

/// <summary>The server-side settings: version gate, maintenance, money limits, game servers and ping settings.</summary>
public class Data
{
    public int id { get; set; }

    /// <summary>Lowest app version still allowed to play.</summary>
    public float minVersion { get; set; }

    /// <summary>Newest app version available.</summary>
    public float maxVersion { get; set; }

    /// <summary>Text of the update or maintenance dialog.</summary>
    public string? message { get; set; }

    /// <summary>Download address of the newest package.</summary>
    public string? apkUrl { get; set; }

    public string? ipaUrl { get; set; }

    public bool maintenance { get; set; }

    /// <summary>Smallest withdrawal, in rupees.</summary>
    public decimal minWithdraw { get; set; }

    /// <summary>Share of an entry fee, in percent, that may be paid from bonus money.</summary>
    public decimal bonusUsedPercent { get; set; }

    public List<Server>? servers { get; set; }

    public int pingInterval { get; set; }

    public int maxSkipPong { get; set; }

    public int maxPongTimeout { get; set; }

    /// <summary>The newest desktop build, announced for self-update; null when none is offered.</summary>
    public DesktopBuild? desktopBuild { get; set; }

    /// <summary>The operator's mode: "cash", "chips-only" (no deposits, no paid tables) or "withdraw-only" (no deposits, no new stakes).</summary>
    public string? complianceMode { get; set; }
}

/// <summary>A desktop build the program may download: its version, address, SHA-256 and the release key's signature.</summary>
public class DesktopBuild
{
    /// <summary>The build's version text, a decimal number such as "1.5".</summary>
    public string version { get; set; } = "";

    public string url { get; set; } = "";

    /// <summary>The package's SHA-256 in hexadecimal.</summary>
    public string sha256 { get; set; } = "";

    /// <summary>The release key's signature of the version and the hash, in Base64.</summary>
    public string signature { get; set; } = "";
}

/// <summary>One realtime game server with its port per transport (0 = not offered).</summary>
public class Server
{
    public int id { get; set; }

    public string? name { get; set; }

    public string? code { get; set; }

    public string? host { get; set; }

    public int tcp { get; set; }

    public int udp { get; set; }

    public int ws { get; set; }

    public int wss { get; set; }

    public bool maintenance { get; set; }

    public bool status { get; set; }
}
