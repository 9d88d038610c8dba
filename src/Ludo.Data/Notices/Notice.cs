namespace Ludo.Data.Notices;

/// <summary>
/// What a notification says: its topic (what it is about), the title and body shown to the player, and the message
/// keys the app acts on ("players" and "id" for a table invitation, "code" for a private table, "game" for the King
/// tables, "open" for a screen such as "wallet", "click" and "clicktype" for an address).
/// </summary>
public sealed record NoticeMessage(string Topic, string Title, string Body, IReadOnlyDictionary<string, string> Data)
{
    /// <summary>Longest title and body, in UTF-16 units; longer ones are cut.</summary>
    public const int MaxTitle = 100;

    public const int MaxBody = 500;
}

/// <summary>A notification waiting for its player, or delivered.</summary>
public sealed record Notice
{
    public long Id { get; init; }

    public long PlayerId { get; init; }

    public string Topic { get; init; } = "";

    public string Title { get; init; } = "";

    public string Body { get; init; } = "";

    /// <summary>The message keys as a JSON object.</summary>
    public string Data { get; init; } = "{}";

    public long CreatedAt { get; init; }

    public long ExpiresAt { get; init; }
}

/// <summary>The topics a device may join; a broadcast reaches the players whose devices joined its topic.</summary>
public static class NoticeTopics
{
    /// <summary>Invitations to tables.</summary>
    public const string JoinGame = "joingame";

    /// <summary>Promotions and the operator's notices.</summary>
    public const string Promotion = "promotion";

    /// <summary>A notice about the player's own money (a deposit's result); sent to one player, never broadcast.</summary>
    public const string Wallet = "wallet";

    /// <summary>A topic name a device may join: 1 to 40 letters, digits, '.', '_' or '-'.</summary>
    public static bool IsValid(string topic) =>
        topic.Length is > 0 and <= 40 && topic.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-');
}
