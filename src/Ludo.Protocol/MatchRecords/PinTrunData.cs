using System.Globalization;
using System.Text.Json.Serialization;

namespace Ludo.Protocol.MatchRecords;

/// <summary>Payload of "PIN_TURN_EVENT": the roll is known and the roller's movable tokens are marked.</summary>
public sealed class PinTrunData
{
    [JsonPropertyName("status")]
    public bool Status { get; set; }

    /// <summary>The roller; each of its pins carries <see cref="Pin.Moveble"/>.</summary>
    [JsonPropertyName("PLAYER")]
    public Player? Player { get; set; }

    /// <summary>Seconds allowed for choosing a token.</summary>
    [JsonPropertyName("MAX_TIME")]
    public int MaxTime { get; set; }

    [JsonPropertyName("CURRENT_TIME")]
    public int CurrentTime { get; set; }

    [JsonPropertyName("message")]
    public string? Message { get; set; }

    /// <summary>The rolled value as text; a JSON number is accepted too and read as its digits.</summary>
    [JsonPropertyName("DICE"), JsonConverter(typeof(TextOrNumberConverter))]
    public string? Dice { get; set; }

    /// <summary>The rolled value as an integer, 0 when absent or not a number.</summary>
    [JsonIgnore]
    public int DiceValue => int.TryParse(Dice, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;
}
