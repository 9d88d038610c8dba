using System.Text.Json.Serialization;

namespace Ludo.Protocol.MatchRecords;

/// <summary>Payload of the "PinClickRequest" reply: one move, and the token it captured if any.</summary>
public sealed class PinClickResponceData
{
    /// <summary>The mover; the board copies its score. Offline payloads may leave it out.</summary>
    [JsonPropertyName("PLAYER")]
    public Player? Player { get; set; }

    /// <summary>False when the move was refused; the board then draws nothing.</summary>
    [JsonPropertyName("status")]
    public bool Status { get; set; }

    [JsonPropertyName("ROOM_NAME")]
    public string? RoomName { get; set; }

    /// <summary>The token that moves.</summary>
    [JsonPropertyName("PIN_ID")]
    public int PinId { get; set; }

    /// <summary>The token captured by this move, 0 for none.</summary>
    [JsonPropertyName("BYTE_PIN")]
    public int BytePin { get; set; }

    [JsonPropertyName("message")]
    public string? Message { get; set; }

    /// <summary>Number of steps to walk.</summary>
    [JsonPropertyName("DICE")]
    public int Dice { get; set; }

    /// <summary>The token's position after the move (absent in offline payloads).</summary>
    [JsonPropertyName("PIN_POS")]
    public int PinPos { get; set; }
}
