using System.Text.Json.Serialization;

namespace Ludo.Protocol.MatchRecords;

/// <summary>Payload of "DICE_TURN_EVENT": a player's turn begins, with the value the server already drew.</summary>
public sealed class DiceTrunData
{
    /// <summary>The player whose turn it is, with that player's tokens, missed turns and score.</summary>
    [JsonPropertyName("PLAYER")]
    public Player? Player { get; set; }

    /// <summary>Length of the turn in seconds.</summary>
    [JsonPropertyName("MAX_TIME")]
    public int MaxTime { get; set; }

    /// <summary>Seconds of the turn already used; non-zero after a reconnect.</summary>
    [JsonPropertyName("CURRENT_TIME")]
    public int CurrentTime { get; set; }

    [JsonPropertyName("message")]
    public string? Message { get; set; }

    /// <summary>The value 1-6 drawn for this turn; the seat shows it when the player taps the dice.</summary>
    [JsonPropertyName("DICE")]
    public int Dice { get; set; }
}
