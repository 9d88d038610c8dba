using System.Text.Json.Serialization;

namespace Ludo.Protocol.MatchRecords.ListRooms;

/// <summary>One open table of "OpenRoomListEvent": a paid table someone waits at, joined by its game id.</summary>
public sealed class OpenRoomData
{
    /// <summary>Entry fee in rupees.</summary>
    [JsonPropertyName("amount")]
    public float Amount { get; set; }

    /// <summary>Rule variant, a value of <see cref="Rules.GameSubType"/>.</summary>
    [JsonPropertyName("GAME_SUB_TYPE")]
    public int GameSubType { get; set; }

    /// <summary>What a winner gains over the fee, in rupees.</summary>
    [JsonPropertyName("Profit")]
    public float Profit { get; set; }

    [JsonPropertyName("GAME_ID")]
    public int GameId { get; set; }
}
