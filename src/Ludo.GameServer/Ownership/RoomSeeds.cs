namespace Ludo.GameServer.Ownership;

/// <summary>Keeps each room's dice seed sealed with its owner, so a room taken over can draw the same rolls on.</summary>
public sealed class RoomSeeds(IRoomOwnership ownership, SeedSeal seal)
{
    /// <summary>Records the room as this process's with its sealed seed; false when another process owns it.</summary>
    public Task<bool> KeepAsync(string roomName, byte[] seed, CancellationToken cancellationToken) =>
        ownership.OpenAsync(roomName, seal.Seal(roomName, seed), cancellationToken);

    /// <summary>Forgets an ended room of this process's, with its sealed seed.</summary>
    public Task ForgetAsync(string roomName, CancellationToken cancellationToken) => ownership.CloseAsync(roomName, cancellationToken);

    /// <summary>The room's seed, or null when none was kept or it does not unseal under this key.</summary>
    public async Task<byte[]?> ReadAsync(string roomName, CancellationToken cancellationToken) =>
        await ownership.SealedSeedAsync(roomName, cancellationToken).ConfigureAwait(false) is { } sealedSeed ? seal.Unseal(roomName, sealedSeed) : null;
}
