using System.Text.Json.Serialization;

using Ludo.Protocol.MatchRecords.PrivateTables;

namespace Ludo.Protocol.MatchRecords;

/// <summary>One player who has joined a private table.</summary>
public sealed class PrivatePlayer
{
    /// <summary>Avatar: a web address or the name of a built-in avatar picture.</summary>
    [JsonPropertyName("image")]
    public string? Image { get; set; }

    [JsonPropertyName("fullName")]
    public string? FullName { get; set; }

    [JsonPropertyName("userName")]
    public string? UserName { get; set; }
}

/// <summary>The players who have joined a private table so far.</summary>
public sealed class PrivatePlayerList : Responce
{
    [JsonPropertyName("PLAYER")]
    public List<PrivatePlayer>? Players { get; set; }
}

/// <summary>Reply to joining a private table by its code.</summary>
public sealed class PrivateJoinData
{
    [JsonPropertyName("status")]
    public bool Status { get; set; }

    /// <summary>The table's room code.</summary>
    [JsonPropertyName("CODE")]
    public string? Code { get; set; }

    [JsonPropertyName("message")]
    public string? Message { get; set; }

    [JsonPropertyName("createdBy")]
    public string? CreatedBy { get; set; }

    [JsonPropertyName("GAME")]
    public GAME? Game { get; set; }
}
