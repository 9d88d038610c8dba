using System.Text.Json.Serialization;

namespace Ludo.Protocol.MatchRecords;

/// <summary>Money kind of a table; travels as its integer value.</summary>
public enum GameType
{
    /// <summary>Real money.</summary>
    CASH = 0,
    /// <summary>Practice chips.</summary>
    FUN = 1,
}

/// <summary>A table kind: one entry of the lobby's table list, and the game of a running match.</summary>
public class Game
{
    /// <summary>Table kind number, sent back when joining.</summary>
    [JsonPropertyName("id")]
    public int Id { get; set; }

    [JsonPropertyName("gameType")]
    public GameType GameType { get; set; }

    [JsonPropertyName("gameName")]
    public string? GameName { get; set; }

    /// <summary>Rule variant, one of the values of <see cref="Rules.GameSubType"/>.</summary>
    [JsonPropertyName("gameSubType")]
    public int GameSubType { get; set; }

    /// <summary>Entry fee in rupees.</summary>
    [JsonPropertyName("minAmount")]
    public float MinAmount { get; set; }

    /// <summary>Entry amount shown on the match information panel.</summary>
    [JsonPropertyName("maxAmount")]
    public float MaxAmount { get; set; }

    /// <summary>Prize of the match in rupees.</summary>
    [JsonPropertyName("winAmount")]
    public float WinAmount { get; set; }

    [JsonPropertyName("minPlayer")]
    public int MinPlayer { get; set; }

    [JsonPropertyName("maxPlayer")]
    public int MaxPlayer { get; set; }

    /// <summary>Computer players (declared as such at the table) may take the seats no person fills.</summary>
    [JsonPropertyName("bots")]
    public bool Bots { get; set; }

    /// <summary>The rule variant as the enumeration (unknown numbers read as themselves).</summary>
    [JsonIgnore]
    public Rules.GameSubType SubType => (Rules.GameSubType)GameSubType;

    /// <summary>The timed sub-types run a whole-game clock and show scores.</summary>
    [JsonIgnore]
    public bool IsTimed => SubType is Rules.GameSubType.TURBO or Rules.GameSubType.BITE;
}

/// <summary>Reply to "GameListRequest": the table kinds offered for the chosen game kind.</summary>
public sealed class GameListResponse
{
    [JsonPropertyName("GAME")]
    public List<Game>? Games { get; set; }
}
