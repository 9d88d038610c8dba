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

/// <summary>
/// The generated serializers of what rooms send, every field written. Rooms write with <see cref="JsonSerializerContext"/>'s
/// own default options, so the generated writers run straight onto the message's writer, whose encoder leaves texts
/// unescaped; options of their own would send every record through the serializer's slower path and its frame stack.
/// </summary>
[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(TurnWire))]
[JsonSerializable(typeof(PinClickResponceData))]
[JsonSerializable(typeof(GamePlayer))]
[JsonSerializable(typeof(Responce))]
internal sealed partial class RoomWireContext : JsonSerializerContext;
