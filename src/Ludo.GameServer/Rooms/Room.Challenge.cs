namespace Ludo.GameServer.Rooms;

// A challenge's room: its two players' stakes went into its escrow before it opened, so it holds nothing at the start,
// takes no bots, and is refunded when its two players do not both arrive.
public sealed partial class Room
{
    /// <summary>Seconds a challenge's room waits for its two players, who are seated as it opens.</summary>
    private const int ArrivalSeconds = 30;

    /// <summary>The escrow was filled before the room opened (an accepted challenge).</summary>
    public bool StakesHeld { get; }
}
