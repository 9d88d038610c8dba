namespace Ludo.WebService.Rewards;

/// <summary>The prize wheel, the lottery ladder, referral terms and leaderboards, bound from the "Rewards" section.</summary>
public sealed record RewardOptions
{
    public const string Section = "Rewards";

    /// <summary>The wheel's ten segments in wheel order; empty means <see cref="DefaultWheel"/>.</summary>
    public IReadOnlyList<WheelSegment> Wheel { get; init; } = [];

    /// <summary>Largest cashback a wheel prize pays on one deposit, in rupees.</summary>
    public decimal CashbackMax { get; init; } = 100m;

    /// <summary>The lottery ladder in ascending target order; empty means <see cref="DefaultLotteries"/>.</summary>
    public IReadOnlyList<LotteryStep> Lotteries { get; init; } = [];

    /// <summary>Winners drawn for each lottery of a day.</summary>
    public int WinnersPerLottery { get; init; } = 1;

    /// <summary>How many recent winners the lottery reply lists.</summary>
    public int WinnersListed { get; init; } = 20;

    /// <summary>The referrer's share of a referred player's qualifying event, in percent.</summary>
    public decimal ReferralSharePercent { get; init; } = 10m;

    /// <summary>What earns the referrer a share: "deposit" or "stake".</summary>
    public string ReferralOn { get; init; } = "deposit";

    /// <summary>How many of a referred player's first qualifying events pay the referrer.</summary>
    public int ReferralQualifyingEvents { get; init; } = 1;

    /// <summary>Referral earnings are bonus money; off, they go to the player's referral balance.</summary>
    public bool ReferralPaysBonus { get; init; } = true;

    /// <summary>Rows on each leaderboard.</summary>
    public int LeaderboardSize { get; init; } = 20;

    public IReadOnlyList<WheelSegment> WheelSegments => Wheel.Count > 0 ? Wheel : DefaultWheel;

    public IReadOnlyList<LotteryStep> LotterySteps => Lotteries.Count > 0 ? Lotteries : DefaultLotteries;

    public static IReadOnlyList<WheelSegment> DefaultWheel { get; } =
    [
        new() { Type = "CASH", Value = "10", Weight = 4 },
        new() { Type = "BONUS", Value = "5", Weight = 15 },
        new() { Type = "CASH", Value = "0", Weight = 20 },
        new() { Type = "CASHBACK", Value = "50", Weight = 8 },
        new() { Type = "BONUS", Value = "10", Weight = 10 },
        new() { Type = "CASH", Value = "2", Weight = 15 },
        new() { Type = "CASH", Value = "0", Weight = 15 },
        new() { Type = "CASHBACK", Value = "100", Weight = 2 },
        new() { Type = "BONUS", Value = "2", Weight = 10 },
        new() { Type = "CASH", Value = "50", Weight = 1 },
    ];

    public static IReadOnlyList<LotteryStep> DefaultLotteries { get; } =
    [
        new() { Id = 1, Name = "Bronze Lottery", TargetAmount = 100m, Prize = 50m },
        new() { Id = 2, Name = "Silver Lottery", TargetAmount = 500m, Prize = 250m },
        new() { Id = 3, Name = "Gold Lottery", TargetAmount = 1000m, Prize = 600m },
    ];
}

/// <summary>A wheel segment: "CASH", "CASHBACK" (a percent of the next deposit) or "BONUS", its amount, and its chance relative to the others.</summary>
public sealed record WheelSegment
{
    public string Type { get; init; } = "CASH";

    public string Value { get; init; } = "0";

    public int Weight { get; init; } = 1;
}

/// <summary>One lottery of the ladder: reaching its target bet total on a day earns its ticket for that day's draw.</summary>
public sealed record LotteryStep
{
    public int Id { get; init; }

    public string Name { get; init; } = "";

    public decimal TargetAmount { get; init; }

    public decimal Prize { get; init; }
}
