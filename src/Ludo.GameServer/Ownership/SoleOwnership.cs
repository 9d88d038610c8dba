using System.Collections.Concurrent;
using Ludo.GameServer.Backing;

namespace Ludo.GameServer.Ownership;

/// <summary>
/// Ownership for a process that shares its money with no other game server: every room with stakes held is its own,
/// and sealed seeds and the stakes held outside a room are kept in memory (for as long as this object lives).
/// </summary>
public sealed class SoleOwnership(IStakeLedger ledger) : IRoomOwnership
{
    private readonly ConcurrentDictionary<string, string> _seeds = new();
    private readonly ConcurrentDictionary<string, byte> _holds = new(StringComparer.Ordinal);

    public string InstanceId => "sole";

    public Task RenewAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task<bool> OpenAsync(string roomName, string? sealedSeed, CancellationToken cancellationToken)
    {
        if (sealedSeed is not null)
        {
            _seeds[roomName] = sealedSeed;
        }
        _holds.TryRemove(roomName, out _);
        return Task.FromResult(true);
    }

    public Task<bool> OpenHoldAsync(string escrowId, CancellationToken cancellationToken) => Task.FromResult(_holds.TryAdd(escrowId, 0));

    public Task CloseAsync(string roomName, CancellationToken cancellationToken)
    {
        _seeds.TryRemove(roomName, out _);
        _holds.TryRemove(roomName, out _);
        return Task.CompletedTask;
    }

    public Task<string?> SealedSeedAsync(string roomName, CancellationToken cancellationToken) => Task.FromResult(_seeds.GetValueOrDefault(roomName));

    public async Task<IReadOnlyList<string>> UnownedAsync(CancellationToken cancellationToken) =>
        [.. (await ledger.OpenRoomsAsync(cancellationToken).ConfigureAwait(false)).Where(room => !_holds.ContainsKey(room))];

    public Task<bool> TakeAsync(string roomName, CancellationToken cancellationToken) => Task.FromResult(true);
}
