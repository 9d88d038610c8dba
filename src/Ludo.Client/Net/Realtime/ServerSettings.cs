using System.Globalization;
using System.Text;
using Ludo.Protocol;

namespace Ludo.Client.Net.Realtime;

/// <summary>
/// The settings of the realtime session, filled by the desktop configuration (command line, the settings
/// file in the user's data folder, environment). Unset values fall back to a local run against the
/// embedded servers, whose layer key and request secret are the shared local-development defaults.
/// Printing the settings never shows the key or the secret.
/// </summary>
public sealed record ServerSettings
{
    /// <summary>Use <see cref="apiBaseUrlLocal"/> and <see cref="hostLocal"/> instead of the main addresses.</summary>
    public bool isLocal { get; init; }

    /// <summary>Base of every web endpoint, ending in "/".</summary>
    public string apiBaseUrl { get; init; } = LocalDevelopmentDefaults.ApiBaseUrl;

    /// <summary>The game server's host until the server-side settings name one.</summary>
    public string host { get; init; } = LocalDevelopmentDefaults.Host;

    public string apiBaseUrlLocal { get; init; } = LocalDevelopmentDefaults.ApiBaseUrl;

    public string hostLocal { get; init; } = LocalDevelopmentDefaults.Host;

    public int tcpPort { get; init; } = LocalDevelopmentDefaults.TcpPort;

    public int udpPort { get; init; } = LocalDevelopmentDefaults.UdpPort;

    public int wsPort { get; init; } = LocalDevelopmentDefaults.WsPort;

    public int wssPort { get; init; } = LocalDevelopmentDefaults.WssPort;

    /// <summary>TLS on the game server's TCP link.</summary>
    public bool sslEnable { get; init; }

    /// <summary>The game server certificate's public key (lower-case hexadecimal) for TLS; empty: normal validation.</summary>
    public string? tcpPinnedPublicKey { get; init; }

    /// <summary>Paid tables are offered.</summary>
    public bool cashGame { get; init; } = true;

    public bool isGZip { get; init; } = LocalDevelopmentDefaults.GZip;

    public bool isEncrypt { get; init; } = LocalDevelopmentDefaults.Encrypt;

    /// <summary>Key text of the message cipher; must match the game server's.</summary>
    public string encryptKey { get; init; } = LocalDevelopmentDefaults.EncryptKey;

    /// <summary>Shared secret of the web request signature.</summary>
    public string secretKey { get; init; } = LocalDevelopmentDefaults.SecretKey;

    /// <summary>Developer build: shows the log console and lets screens offer developer tools.</summary>
    public bool master { get; init; }

    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append(CultureInfo.InvariantCulture,
            $"isLocal = {isLocal}, apiBaseUrl = {apiBaseUrl}, host = {host}, apiBaseUrlLocal = {apiBaseUrlLocal}, hostLocal = {hostLocal}, ");
        builder.Append(CultureInfo.InvariantCulture,
            $"tcpPort = {tcpPort}, udpPort = {udpPort}, wsPort = {wsPort}, wssPort = {wssPort}, sslEnable = {sslEnable}, cashGame = {cashGame}, ");
        builder.Append(CultureInfo.InvariantCulture,
            $"isGZip = {isGZip}, isEncrypt = {isEncrypt}, encryptKey = ***, secretKey = ***, master = {master}");
        return true;
    }
}
