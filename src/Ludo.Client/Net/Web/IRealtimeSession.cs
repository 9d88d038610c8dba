using Ludo.Protocol.Web;

namespace Ludo.Client.Net.Web;

/// <summary>What the account calls ask of the realtime session once a reply arrives.</summary>
public interface IRealtimeSession
{
    /// <summary>Chooses the game server from the settings just received.</summary>
    void setServer(GameSettingData? settings);

    /// <summary>Connects (again) to the chosen game server.</summary>
    void reConnection();

    /// <summary>Asks the game server for the player's profile, whose answer refreshes the wallet.</summary>
    void getUserProfile();
}
