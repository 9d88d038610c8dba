namespace Ludo.Protocol.Support;

/// <summary>
/// One line of a player's support conversation as the game server sends it: the "SupportChatFetchRequest" reply
/// carries a list of them under "DATA", and each "SupportChatPushRequest" push carries one as its parameter object.
/// </summary>
public sealed class ChatModel
{
    /// <summary>The parameter key of the fetched list.</summary>
    public const string ListKey = "DATA";

    public long id { get; set; }

    public string message { get; set; } = "";

    /// <summary>The sender: the player, or the support desk (id 0).</summary>
    public ChatUser fromUser { get; set; } = new();

    /// <summary>The receiver: the support desk (id 0), or the player.</summary>
    public ChatUser toUser { get; set; } = new();

    public bool isRead { get; set; }

    /// <summary>Written by the support staff.</summary>
    public bool support { get; set; }

    /// <summary>When the line was written, as an ISO 8601 instant in UTC.</summary>
    public string createdAt { get; set; } = "";
}

/// <summary>The sender or receiver of a support line; only its id decides which side the line is drawn on.</summary>
public sealed class ChatUser
{
    /// <summary>The support desk's id: no player has it.</summary>
    public const long SupportDesk = 0;

    public long id { get; set; }

    public string userName { get; set; } = "";
}
