using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ludo.Protocol.MatchRecords;

namespace Ludo.GameServer.Rooms;

/// <summary>
/// "DICE_TURN_EVENT" and "PIN_TURN_EVENT" as a room sends them: the turn start has no "status" and "DICE" 0 (the value
/// stays in the room until the roll); the roll carries "status" and the value. Both end with the number of the roll in
/// the seed's sequence.
/// </summary>
internal sealed class TurnWire
{
    [JsonPropertyName("status"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public bool? Status { get; set; }

    [JsonPropertyName("PLAYER")]
    public Player? Player { get; set; }

    [JsonPropertyName("MAX_TIME")]
    public int MaxTime { get; set; }

    [JsonPropertyName("CURRENT_TIME")]
    public int CurrentTime { get; set; }

    [JsonPropertyName("message")]
    public string? Message { get; set; }

    [JsonPropertyName("DICE")]
    public int Dice { get; set; }

    [JsonPropertyName("FAIR_ROLL")]
    public int FairRoll { get; set; }
}

/// <summary>The generated serializers of what rooms send, with the options of the match records (every field, texts unescaped).</summary>
[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(TurnWire))]
[JsonSerializable(typeof(PinClickResponceData))]
[JsonSerializable(typeof(GamePlayer))]
[JsonSerializable(typeof(Responce))]
internal sealed partial class RoomWireContext : JsonSerializerContext
{
    /// <summary>The context the rooms write with.</summary>
    public static RoomWireContext Wire { get; } = new(new JsonSerializerOptions
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });
}
