namespace Ludo.GameServer.Ownership;

/// <summary>
/// Which game-server process owns each room, and each room's sealed seed. A process owns the rooms it opens and takes
/// over only rooms whose owner is gone (it stopped renewing its lease, or its silo was declared dead); it never touches
/// a room of a live owner.
/// </summary>
public interface IRoomOwnership
{
    /// <summary>This process's name among the owners.</summary>
    string InstanceId { get; }

    /// <summary>Renews this process's lease on its rooms.</summary>
    Task RenewAsync(CancellationToken cancellationToken);

    /// <summary>
    /// Records the room as this process's, with its sealed seed when it has one, before any stake is held for it.
    /// False when the room is another process's.
    /// </summary>
    Task<bool> OpenAsync(string roomName, string? sealedSeed, CancellationToken cancellationToken);

    /// <summary>
    /// Records a stake held outside any room (a challenge's while it waits, an accepted challenge's until its room
    /// opens) as this process's, before it is held: this run's take-over leaves it alone until <see cref="OpenAsync"/>
    /// records it as a room or <see cref="CloseAsync"/> forgets it; once this process is gone, or runs again, it is
    /// taken over and refunded like a room that never started. False when the id is recorded already.
    /// </summary>
    Task<bool> OpenHoldAsync(string escrowId, CancellationToken cancellationToken);

    /// <summary>Forgets a room of this process's that has ended (its seed is revealed by then), or a hold it closed.</summary>
    Task CloseAsync(string roomName, CancellationToken cancellationToken);

    /// <summary>The room's sealed seed, or null when none was kept.</summary>
    Task<string?> SealedSeedAsync(string roomName, CancellationToken cancellationToken);

    /// <summary>Rooms whose stakes are still held and that no live process owns (this process's own included, but for the holds this run keeps outside a room).</summary>
    Task<IReadOnlyList<string>> UnownedAsync(CancellationToken cancellationToken);

    /// <summary>Makes an unowned room this process's; false when another process took it first or owns it live.</summary>
    Task<bool> TakeAsync(string roomName, CancellationToken cancellationToken);
}
