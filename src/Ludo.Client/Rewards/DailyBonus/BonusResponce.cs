namespace Ludo.Client.Rewards.DailyBonus;

/// <summary>The "DailyBonusEvent" payload: the seven-day ladder, whether today's reward is due, and today's step (1 based).</summary>
public sealed class BonusResponce
{
    public List<Bonus>? list { get; set; }

    public bool dailyBonus { get; set; }

    public int day { get; set; }
}

/// <summary>One step of the ladder: "Day 1" to "Day 7", the id a claim names, and the reward.</summary>
public sealed class Bonus
{
    public string? name { get; set; }

    public int id { get; set; }

    public float cash { get; set; }
}
