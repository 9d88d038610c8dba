namespace Ludo.Data.King;

/// <summary>
/// Where a King table stands. Open tables hold nothing; from acceptance until the table closes both
/// stakes are held in its escrow; Settled, Refunded and Deleted are final.
/// </summary>
public enum KingTableState
{
    /// <summary>Posted, waiting for a second player.</summary>
    Open,

    /// <summary>Accepted and both stakes held; the creator has not given the room code yet.</summary>
    Accepted,

    /// <summary>The room code is given; the two play in the outside app and report.</summary>
    Playing,

    /// <summary>The reports differ, or one is missing past its deadline: an operator decides.</summary>
    Disputed,

    /// <summary>The pot was paid to the winner, less the house share.</summary>
    Settled,

    /// <summary>Both stakes went back.</summary>
    Refunded,

    /// <summary>Taken down by its creator before anybody accepted it.</summary>
    Deleted,
}

/// <summary>What one player reported; the numbers are those the app shows and sends.</summary>
public enum KingReport
{
    Running = 0,
    Won = 1,
    Loss = 2,
    Cancel = 3,
}

/// <summary>How an operator closes a disputed table.</summary>
public enum KingDecision
{
    CreatorWins,
    JoinerWins,
    Refund,
}

/// <summary>One King table in paise, with both sides' reports and proof pictures and how it closed.</summary>
public sealed record KingTable
{
    public long Id { get; init; }

    public long CreatorId { get; init; }

    public long? JoinerId { get; init; }

    /// <summary>Each player's stake.</summary>
    public long Amount { get; init; }

    public KingTableState State { get; init; }

    /// <summary>The outside app's room code; empty until the creator gives it.</summary>
    public string Code { get; init; } = "";

    public KingReport CreatorReport { get; init; }

    public string CreatorProof { get; init; } = "";

    public long? CreatorReportedAt { get; init; }

    public KingReport JoinerReport { get; init; }

    public string JoinerProof { get; init; } = "";

    public long? JoinerReportedAt { get; init; }

    /// <summary>Who was paid, once settled.</summary>
    public long? WinnerId { get; init; }

    /// <summary>What the winner was paid.</summary>
    public long Prize { get; init; }

    /// <summary>The operator who decided a dispute.</summary>
    public long? DecidedBy { get; init; }

    public string DecisionNote { get; init; } = "";

    public long CreatedAt { get; init; }

    public long? AcceptedAt { get; init; }

    public long? ClosedAt { get; init; }

    public long UpdatedAt { get; init; }

    /// <summary>Counts the table's changes, so a watcher tells a new change from one it has passed on.</summary>
    public long Version { get; init; }

    public string CreatorName { get; init; } = "";

    public string CreatorImage { get; init; } = "";

    public string JoinerName { get; init; } = "";

    public string JoinerImage { get; init; } = "";

    /// <summary>The escrow both stakes are held in.</summary>
    public string EscrowId => KingTables.EscrowPrefix + Id;

    public bool IsClosed => State is KingTableState.Settled or KingTableState.Refunded or KingTableState.Deleted;

    /// <summary>Each side has an id of its own, which the app sends with its report: the creator's is even, the joiner's odd.</summary>
    public long CreatorSideId => Id * 2;

    public long JoinerSideId => (Id * 2) + 1;

    /// <summary>The side <paramref name="playerId"/> plays, or null for anybody else.</summary>
    public bool? IsCreatorSide(long playerId) =>
        playerId == CreatorId ? true : playerId == JoinerId ? false : null;

    /// <summary>
    /// What the two reports say together once both are in: the winner, a refund (both cancelled), or null
    /// when they do not agree. Throws while a report is missing.
    /// </summary>
    public KingDecision? Agreement()
    {
        if (CreatorReport == KingReport.Running || JoinerReport == KingReport.Running)
        {
            throw new InvalidOperationException("Both reports are needed.");
        }

        return (CreatorReport, JoinerReport) switch
        {
            (KingReport.Won, KingReport.Loss) => KingDecision.CreatorWins,
            (KingReport.Loss, KingReport.Won) => KingDecision.JoinerWins,
            (KingReport.Cancel, KingReport.Cancel) => KingDecision.Refund,
            _ => null,
        };
    }
}
