using System.Text.Json.Serialization;

namespace Ludo.Protocol.MatchRecords;

/// <summary>
/// Payload of "PLAYER_WAITING_STATE" and "GAME_WAITING_STATE": a countdown of
/// <see cref="MaxTime"/> - <see cref="CurrentTime"/> seconds.
/// </summary>
public sealed class GameWatingData
{
    [JsonPropertyName("MAX_TIME")]
    public int MaxTime { get; set; }

    [JsonPropertyName("CURRENT_TIME")]
    public int CurrentTime { get; set; }
}
