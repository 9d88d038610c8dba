using System.Text.Json.Serialization;

namespace Ludo.Protocol.MatchRecords;

/// <summary>Kind of room a reply concerns; travels as its integer value.</summary>
public enum RoomCategory
{
    /// <summary>A paid or free public table.</summary>
    normal = 0,
    /// <summary>A private table ("Play With Friends").</summary>
    privates = 1,
    tourna = 2,
}

/// <summary>
/// The common reply of the game server. Records derived from it carry these fields first.
/// </summary>
public class Responce
{
    [JsonPropertyName("status"), JsonPropertyOrder(-10)]
    public bool Status { get; set; }

    /// <summary>True while the room is still gathering players; false once it is locked and the game runs.</summary>
    [JsonPropertyName("roomStatus"), JsonPropertyOrder(-9)]
    public bool RoomStatus { get; set; }

    /// <summary>Text for the user, shown unchanged by dialogs and toasts.</summary>
    [JsonPropertyName("message"), JsonPropertyOrder(-8)]
    public string? Message { get; set; }

    /// <summary>Second line of explanation (a forced logout shows the message, a line break, then this).</summary>
    [JsonPropertyName("reason"), JsonPropertyOrder(-7)]
    public string? Reason { get; set; }

    [JsonPropertyName("ROOM_NAME"), JsonPropertyOrder(-6)]
    public string? RoomName { get; set; }

    [JsonPropertyName("roomCategory"), JsonPropertyOrder(-5)]
    public RoomCategory RoomCategory { get; set; }

    /// <summary>User name of the player who created a private room.</summary>
    [JsonPropertyName("createdBy"), JsonPropertyOrder(-4)]
    public string? CreatedBy { get; set; }
}
