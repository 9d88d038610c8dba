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

    public const string Host = "127.0.0.1";
    public const int TcpPort = 7933;
    public const int UdpPort = 7944;
    public const int WsPort = 7080;
    public const int WssPort = 7080;
}
