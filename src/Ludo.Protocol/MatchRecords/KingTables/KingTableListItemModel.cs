using System.Diagnostics.CodeAnalysis;

using Ludo.Protocol.Web;

namespace Ludo.Protocol.MatchRecords.KingTables;

/// <summary>One King table as the list and its updates carry it: the stake, both players and each one's side.</summary>
public sealed class KingTableListItemModel
{
    /// <summary>Where a table stands, as the app draws it.</summary>
    [SuppressMessage("Design", "CA1034", Justification = "The wire nests the status in the record.")]
    public enum TableStatus
    {
        Pending = 0,
        Start = 1,
        View = 2,
        Completed = 3,
    }

    public int id { get; set; }

    /// <summary>Each player's stake in rupees.</summary>
    public decimal amount { get; set; }

    public User? createdBy { get; set; }

    /// <summary>The accepting player; null while the table is open.</summary>
    public User? joinedBy { get; set; }

    public TableStatus status { get; set; }

    /// <summary>The creator's side; its room holds the outside app's room code.</summary>
    public History? cHistory { get; set; }

    /// <summary>The joiner's side.</summary>
    public History? jHistory { get; set; }

    /// <summary>True once the table is closed and its money paid out or back.</summary>
    public bool payment { get; set; }
}

/// <summary>One player's side of a King table: the report and its proof.</summary>
public sealed class History
{
    /// <summary>What the side reported; the names are shown to the player as they are.</summary>
    [SuppressMessage("Design", "CA1034", Justification = "The wire nests the status in the record.")]
    public enum GameStatus
    {
        Running = 0,
        Won = 1,
        Loss = 2,
        Cancel = 3,
    }

    public KingRoom? kingRoom { get; set; }

    /// <summary>The side's id, sent back with the side's report.</summary>
    public long id { get; set; }

    public User? user { get; set; }

    public GameStatus status { get; set; }

    /// <summary>The uploaded proof, when there is one.</summary>
    public string? file { get; set; }
}

/// <summary>The outside app's room of a table.</summary>
public sealed class KingRoom
{
    /// <summary>The room code; empty until the creator gives it.</summary>
    public string? code { get; set; }

    public int id { get; set; }

    public string? status { get; set; }
}
