using System.Text.Json.Serialization;

namespace Ludo.Protocol.MatchRecords;

/// <summary>Kind of an in-match chat line; travels as its integer value.</summary>
public enum ChatType
{
    CHAT = 0,
    EMOJI = 1,
}

/// <summary>Payload of the "ChatRequest" reply: one chat line or emoji between seats.</summary>
public sealed class ChatData
{
    /// <summary>The text, or for an emoji the name of its picture.</summary>
    [JsonPropertyName("MESSAGE")]
    public string? Message { get; set; }

    [JsonPropertyName("ROOM_NAME")]
    public string? RoomName { get; set; }

    /// <summary>Sender's user name.</summary>
    [JsonPropertyName("from")]
    public string? From { get; set; }

    /// <summary>Addressee's user name; equal to <see cref="From"/> for a line to everybody.</summary>
    [JsonPropertyName("to")]
    public string? To { get; set; }

    [JsonPropertyName("type")]
    public ChatType Type { get; set; }
}
