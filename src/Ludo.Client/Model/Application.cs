using Ludo.Protocol.Web;

namespace Ludo.Client.Model;

/// <summary>
/// The process-wide values the whole app shares. Each is replaced whole when a new reply arrives.
/// </summary>
public static class Application
{
    /// <summary>The signed-in player; null when nobody is signed in.</summary>
    public static User? user { get; set; }

    /// <summary>The player's balances; null means the next wallet request fetches them again.</summary>
    public static Wallet? wallet { get; set; }

    /// <summary>The server-side settings of the last settings fetch.</summary>
    public static GameSettingData? gameSettingData { get; set; }
}
