namespace Ludo.GameServer.Backing;

/// <summary>
/// The money of challenges: a stake is held under its own id from the moment it is put up, and then leaves that hold
/// once, either posted into the escrow of the room the challenge is played in or voided back to its balances. A hold,
/// and the posted stakes until their room opens, are kept out of this process's take-over of rooms nobody plays.
/// </summary>
public interface IChallengeStakes
{
    /// <summary>Holds one player's stake; throws <see cref="InsufficientFundsException"/> (nothing held) when the balance is short.</summary>
    Task HoldAsync(string holdId, long accountId, decimal amount, CancellationToken cancellationToken);

    /// <summary>Returns a held stake to its balances; false when it was posted or voided before (nothing changes).</summary>
    Task<bool> VoidAsync(string holdId, CancellationToken cancellationToken);

    /// <summary>
    /// Posts the holds into a new room's escrow in one transaction, all or none; false when one of them was posted or
    /// voided meanwhile (nothing changes).
    /// </summary>
    Task<bool> PostToRoomAsync(string roomName, IReadOnlyList<string> holdIds, CancellationToken cancellationToken);

    /// <summary>
    /// The room the stakes were posted into has opened, or failed to: its escrow is the room's from now, left to the
    /// take-over to close should no room of this process's play it.
    /// </summary>
    Task RoomOpenedAsync(string roomName, CancellationToken cancellationToken);
}
