namespace Ludo.Protocol.Web;

/// <summary>The day's lottery ladder for one player: the bet total so far, the lotteries and the recent winners.</summary>
public class LotteryInfo
{
    /// <summary>The player's bet total of the day.</summary>
    public float score { get; set; }

    /// <summary>The lotteries in ascending target order.</summary>
    public List<Lottery>? lotteries { get; set; }

    public List<LotteryWinner>? winners { get; set; }

    /// <summary>Today's draw: its commitment, published before the day began.</summary>
    public LotteryDraw? today { get; set; }

    /// <summary>The latest draw made, with its revealed seed and winners; its tickets come with the draw's own reply.</summary>
    public LotteryDraw? lastDraw { get; set; }
}

/// <summary>One step of the lottery ladder: reaching the target bet amount earns its ticket.</summary>
public class Lottery
{
    public int id { get; set; }

    public string? name { get; set; }

    public float targetAmount { get; set; }

    public float prize { get; set; }
}

/// <summary>One drawn winner; <see cref="id"/> is the entry claimed by the winner.</summary>
public class LotteryWinner
{
    public int id { get; set; }

    public User? user { get; set; }

    public bool claim { get; set; }

    public string? name { get; set; }

    public double targetAmount { get; set; }

    public float prize { get; set; }

    public DateTime createdAt { get; set; }
}
