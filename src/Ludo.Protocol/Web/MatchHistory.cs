namespace Ludo.Protocol.Web;

/// <summary>One seat of a match in the history: its colour, the name shown at the table, "person" or "computer", and whether it was the player's own.</summary>
public class HistorySeat
{
    public int place { get; set; }

    public string? colour { get; set; }

    public string? name { get; set; }

    public string? kind { get; set; }

    public bool me { get; set; }

    /// <summary>The finishing rank (1 first), 0 when the match had no result.</summary>
    public int rank { get; set; }
}

/// <summary>One step of a match for its replay: "roll" (dice), "move" (pin from, to, capture), "skip", "out" or "leave".</summary>
public class HistoryStep
{
    public string? kind { get; set; }

    public int place { get; set; }

    public int dice { get; set; }

    public int pin { get; set; }

    public int from { get; set; }

    public int to { get; set; }

    public int capture { get; set; }
}

/// <summary>
/// One match of the signed-in player: the table, the seats with their kinds (never another player's number), the
/// stake, the result ("won", "lost", "refunded" or "playing") and the payout in rupees, and the dice proof: the hash
/// published at the start, the seed revealed at the end and every roll, so the match can be checked and replayed.
/// </summary>
public class HistoryMatch
{
    public string? room { get; set; }

    public long tableId { get; set; }

    public int gameType { get; set; }

    public decimal stake { get; set; }

    public decimal prize { get; set; }

    public string? result { get; set; }

    public decimal payout { get; set; }

    /// <summary>Milliseconds since 1970 when the match started.</summary>
    public long startedAt { get; set; }

    public string? hash { get; set; }

    public string? seed { get; set; }

    public List<int> rolls { get; set; } = [];

    public List<HistorySeat> seats { get; set; } = [];

    public List<HistoryStep> steps { get; set; } = [];
}

/// <summary>The signed-in player's matches, newest first.</summary>
public class MatchHistory
{
    public List<HistoryMatch> matches { get; set; } = [];
}
