namespace Ludo.GameServer.Challenges;

/// <summary>Limits of the one-against-one challenges players post with their own stakes; a post over a limit is refused.</summary>
public sealed record ChallengeOptions
{
    /// <summary>Smallest stake in rupees.</summary>
    public decimal MinStake { get; init; } = 10m;

    /// <summary>Largest stake in rupees.</summary>
    public decimal MaxStake { get; init; } = 10_000m;

    /// <summary>Seconds a challenge waits for an opponent before it is withdrawn and its stake released.</summary>
    public int WaitSeconds { get; init; } = 600;

    /// <summary>Challenges one player may have waiting at a time.</summary>
    public int PerPlayer { get; init; } = 3;

    /// <summary>Challenges waiting in all; the list every member receives is never longer.</summary>
    public int InAll { get; init; } = 100;

    /// <summary>Challenges one player may post per minute, withdrawn ones included.</summary>
    public int PostsPerMinute { get; init; } = 10;

    /// <summary>Accepted challenges the running list shows, newest first.</summary>
    public int RunningShown { get; init; } = 50;

    /// <summary>Share of both stakes the house keeps, in percent, below <see cref="LargeStake"/>.</summary>
    public decimal CommissionPercent { get; init; } = 10m;

    /// <summary>Stake in rupees from which <see cref="LargeCommissionPercent"/> applies.</summary>
    public decimal LargeStake { get; init; } = 1000m;

    /// <summary>Share of both stakes the house keeps, in percent, from <see cref="LargeStake"/> on.</summary>
    public decimal LargeCommissionPercent { get; init; } = 5m;
}
