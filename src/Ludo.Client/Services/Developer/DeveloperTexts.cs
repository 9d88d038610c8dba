/*
 * Holds the English wording of the developer screen, its settings row and the diagnostics scene as
 * constants.
 */
namespace Ludo.Client.Services.Developer;

/// <summary>The texts of the developer screen and the diagnostics scene.</summary>
public static class DeveloperTexts
{
    /// <summary>
    /// Heads both the developer panel and the diagnostics scene, so a change shows in both.
    /// </summary>
    public const string Title = "Developer";
    public const string SettingsRow = "Developer settings";
    public const string ApiBaseUrl = "Web service (empty: the built-in servers)";
    public const string Host = "Game server host (empty: as the service says)";
    /// <summary>
    /// For all four port fields, an empty or invalid entry is saved as 0.
    /// </summary>
    public const string TcpPort = "TCP port";
    public const string UdpPort = "UDP port";
    public const string WsPort = "WS port";
    public const string WssPort = "WSS port";
    public const string Ssl = "TLS on the game link";
    public const string CashGame = "Cash tables";
    public const string Reporter = "Keep the log for problem reports";
    public const string Save = "Save and restart";
    public const string Diagnostics = "Server diagnostics";
    public const string Refresh = "Refresh";
    public const string Close = "Close";
}
