namespace Ludo.GameServer;

/// <summary>Limits of the support chat and the delivery of what waits for a player.</summary>
public sealed record DeskOptions
{
    /// <summary>Longest support line a player may write, in text elements; a longer one is cut to this.</summary>
    public int SupportMaxChars { get; init; } = 500;

    /// <summary>Support lines a player may write per minute; more are dropped.</summary>
    public int SupportPerMinute { get; init; } = 10;

    /// <summary>Milliseconds between two looks for staff answers and notices waiting for a player who is online here.</summary>
    public int DeliveryCheckMilliseconds { get; init; } = 1000;
}
