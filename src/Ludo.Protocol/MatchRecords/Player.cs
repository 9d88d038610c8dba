using System.Text.Json.Serialization;

namespace Ludo.Protocol.MatchRecords;

/// <summary>State of one seated player; travels as its integer value.</summary>
public enum PlayerStatus
{
    ACTIVE = 0,
    DISCONNECT = 1,
    LEAVE = 2,
    WINNER = 3,
    LOSS = 4,
    CANCEL = 5,
}

/// <summary>One seat of a match: who sits there, their money, rank, missed turns and tokens.</summary>
public sealed class Player
{
    /// <summary>Account user name; the key by which the board finds a seat.</summary>
    [JsonPropertyName("userName")]
    public string? UserName { get; set; }

    /// <summary>Display name.</summary>
    [JsonPropertyName("name")]
    public string? Name { get; set; }

    /// <summary>The player's balance as the server reports it, in rupees.</summary>
    [JsonPropertyName("chips")]
    public float Chips { get; set; }

    /// <summary>A web address of the avatar, or the name of a built-in avatar picture.</summary>
    [JsonPropertyName("image")]
    public string? Image { get; set; }

    [JsonPropertyName("level")]
    public int Level { get; set; }

    /// <summary>Turns the player has missed so far.</summary>
    [JsonPropertyName("noOfSkipTurn")]
    public int NoOfSkipTurn { get; set; }

    /// <summary>The player's place 0-3 at the server's table, before the board turns it to the local seat.</summary>
    [JsonPropertyName("pos")]
    public int Pos { get; set; }

    /// <summary>Finishing rank, 1 for the first player home; 0 while unranked.</summary>
    [JsonPropertyName("winPos")]
    public int WinPos { get; set; }

    /// <summary>Money won in this match, in rupees.</summary>
    [JsonPropertyName("winAmount")]
    public float WinAmount { get; set; }

    [JsonPropertyName("status")]
    public PlayerStatus Status { get; set; }

    /// <summary>The player's tokens; the board reads at most four.</summary>
    [JsonPropertyName("pins")]
    public List<Pin>? Pins { get; set; }

    /// <summary>Points in the timed sub-types.</summary>
    [JsonPropertyName("score")]
    public short Score { get; set; }

    /// <summary>
    /// The seat is played by the machine: a bot the game server seats in an empty place, or the computer
    /// of an offline game, so the client can mark it; false for human players.
    /// </summary>
    [JsonPropertyName("bot")]
    public bool Bot { get; set; }
}
