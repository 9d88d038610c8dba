namespace Ludo.Data.Support;

/// <summary>One line of a player's support conversation, written by the player or by an operator.</summary>
public sealed record SupportMessage
{
    public long Id { get; init; }

    public long PlayerId { get; init; }

    /// <summary>Written by the support staff (an operator), not by the player.</summary>
    public bool FromStaff { get; init; }

    /// <summary>The operator who wrote a staff line; empty for the player's own lines.</summary>
    public string OperatorName { get; init; } = "";

    public string Body { get; init; } = "";

    public long CreatedAt { get; init; }

    /// <summary>When a staff line reached the player (pushed to the live link or fetched); null while it waits.</summary>
    public long? DeliveredAt { get; init; }
}

/// <summary>One player's conversation as the support inbox lists it.</summary>
public sealed record SupportConversation
{
    public long PlayerId { get; init; }

    /// <summary>The player's display name, or the user name when there is none.</summary>
    public string PlayerName { get; init; } = "";

    /// <summary>The newest line.</summary>
    public string LastBody { get; init; } = "";

    public long LastAt { get; init; }

    /// <summary>The newest line is the player's: the conversation waits for an answer.</summary>
    public bool Waiting { get; init; }
}
