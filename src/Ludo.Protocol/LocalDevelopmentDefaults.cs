using Ludo.Protocol.Layers;

namespace Ludo.Protocol;

/// <summary>
/// The values the desktop client and the embedded servers share when nothing is configured: the servers
/// run on this machine, so both sides start from the same layer key and request secret. A real deployment
/// sets its own through configuration.
/// </summary>
public static class LocalDevelopmentDefaults
{
    /// <summary>Layer cipher key for a local run (16 characters, the whole AES-128 key).</summary>
    public const string EncryptKey = "ludo-local-layer";

    /// <summary>Request signature secret for a local run (10 decimal characters).</summary>
    public const string SecretKey = "5018273645";

    /// <summary>Both layers on, under <see cref="EncryptKey"/>, so a local run exercises the same wire as production.</summary>
    public const bool GZip = true;

    public const bool Encrypt = true;

    public const string Host = "127.0.0.1";

    /// <summary>Base address of the embedded web service, ending in "/".</summary>
    public const string ApiBaseUrl = "http://127.0.0.1:7980/";
    public const int TcpPort = 7933;
    public const int UdpPort = 7944;
    public const int WsPort = 7080;
    public const int WssPort = 7080;

    /// <summary>The layers of a local run.</summary>
    public static LayerOptions Layers { get; } = new(GZip, Encrypt, EncryptKey);
}
