using System.Text.Json.Serialization;

namespace Ludo.Protocol.MatchRecords;

/// <summary>The complete state of a match, sent with "UPDATE_PLAYER_EVENT" and written by the offline engine.</summary>
public sealed class GamePlayer : Responce
{
    /// <summary>The seated players in the server's order; result rows follow this order.</summary>
    [JsonPropertyName("PLAYER")]
    public List<Player>? Players { get; set; }

    [JsonPropertyName("GAME")]
    public Game? Game { get; set; }

    /// <summary>Seconds of the whole-game clock already used (timed sub-types only).</summary>
    [JsonPropertyName("GAME_CURRENT_TIME")]
    public int GameCurrentTime { get; set; }

    /// <summary>Length of the whole-game clock in seconds (timed sub-types only).</summary>
    [JsonPropertyName("GAME_MAX_TIME")]
    public int GameMaxTime { get; set; }

    /// <summary>Missed turns a player may accumulate; the board shows this many marks per seat (at most 5).</summary>
    [JsonPropertyName("MAX_SKIP")]
    public int MaxSkip { get; set; }
}
