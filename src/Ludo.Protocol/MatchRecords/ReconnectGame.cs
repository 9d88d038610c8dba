using System.Text.Json.Serialization;

namespace Ludo.Protocol.MatchRecords;

/// <summary>Payload of "ReconnectGameEvent": the rooms in which the user still has a running match.</summary>
public sealed class ReconnectGame
{
    /// <summary>The first entry is the one resumed; an empty or missing list means no running match.</summary>
    [JsonPropertyName("rooms")]
    public List<string>? Rooms { get; set; }
}
