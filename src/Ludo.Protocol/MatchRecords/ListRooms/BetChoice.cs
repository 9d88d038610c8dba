using System.Text.Json.Serialization;

namespace Ludo.Protocol.MatchRecords.ListRooms;

/// <summary>
/// One challenge: a one-against-one paid table whose stake its creator set. It waits for an opponent until
/// <see cref="RTime"/> runs out; once accepted it carries the <see cref="Opponent"/>.
/// </summary>
public sealed class BetChoice
{
    [JsonPropertyName("createdBy")]
    public ChallengePlayer? CreatedBy { get; set; }

    /// <summary>The table: its id names the challenge, <c>maxAmount</c> is the stake, <c>winAmount</c> the prize.</summary>
    [JsonPropertyName("game")]
    public Game? Game { get; set; }

    /// <summary>When it was posted, as ISO 8601 text.</summary>
    [JsonPropertyName("createdAt")]
    public string? CreatedAt { get; set; }

    /// <summary>Seconds left before it is withdrawn.</summary>
    [JsonPropertyName("rTime")]
    public long RTime { get; set; }

    /// <summary>Its whole waiting time in seconds.</summary>
    [JsonPropertyName("mTime")]
    public long MTime { get; set; }

    /// <summary>The player who accepted it; null while it waits.</summary>
    [JsonPropertyName("opponent")]
    public ChallengePlayer? Opponent { get; set; }
}

/// <summary>A player as a challenge shows them, under the keys of the web service's user record.</summary>
public sealed class ChallengePlayer
{
    [JsonPropertyName("id")]
    public long Id { get; set; }

    [JsonPropertyName("fullName")]
    public string? FullName { get; set; }

    /// <summary>A picture address, or the name of a built-in avatar.</summary>
    [JsonPropertyName("image")]
    public string? Image { get; set; }
}
