using System.Text.Json.Serialization;

namespace Ludo.Protocol.MatchRecords;

/// <summary>One token of a match as the game server (or the offline engine) reports it.</summary>
public sealed class Pin
{
    /// <summary>Token number, unique within the match; 0 means no token.</summary>
    [JsonPropertyName("id")]
    public int Id { get; set; }

    /// <summary>
    /// Steps along the owner's path: -1 in the yard, 0-50 on the shared track, 51-55 in the home column,
    /// 56 home, -2 on the loop cell of the bite sub-type.
    /// </summary>
    [JsonPropertyName("currentPosition")]
    public int CurrentPosition { get; set; }

    /// <summary>The token may move with the dice just rolled.</summary>
    [JsonPropertyName("moveble")]
    public bool Moveble { get; set; }
}
