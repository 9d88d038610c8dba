namespace Ludo.Data.King;

/// <summary>Why the store refused a change to a King table.</summary>
public enum KingRefusal
{
    None,
    NoSuchTable,

    /// <summary>The player is not the side the change needs (another's table, another's report).</summary>
    NotYours,

    /// <summary>The table is no longer in a state that allows the change (taken, closed, already decided).</summary>
    WrongState,
    OwnTable,
    TooManyOpen,
    StakeOutOfRange,

    /// <summary>The player cannot cover the stake (posting or accepting).</summary>
    ShortOfStake,

    /// <summary>The creator can no longer cover the stake; the table was taken down.</summary>
    CreatorShort,
    BadCode,
    NoCode,
    AlreadyReported,
    ProofNeeded,
}

/// <summary>A table as it stands after a change, or why the change was refused.</summary>
public sealed record KingOutcome(KingTable? Table, KingRefusal Refusal)
{
    public bool Ok => Refusal == KingRefusal.None;

    public static KingOutcome Refused(KingRefusal refusal, KingTable? table = null) => new(table, refusal);
}
