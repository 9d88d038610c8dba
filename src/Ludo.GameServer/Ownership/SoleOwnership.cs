using System.Collections.Concurrent;
using Ludo.GameServer.Backing;

namespace Ludo.GameServer.Ownership;

/// <summary>
/// Ownership for a process that shares its money with no other game server: every room with stakes held is its own,
/// and sealed seeds are kept in memory (for as long as this object lives).
/// </summary>
public sealed class SoleOwnership(IStakeLedger ledger) : IRoomOwnership
{
    private readonly ConcurrentDictionary<string, string> _seeds = new();

    public string InstanceId => "sole";

    public Task RenewAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task<bool> OpenAsync(string roomName, string? sealedSeed, CancellationToken cancellationToken)
    {
        if (sealedSeed is not null)
        {
            _seeds[roomName] = sealedSeed;
        }
        return Task.FromResult(true);
    }

    public Task CloseAsync(string roomName, CancellationToken cancellationToken)
    {
        _seeds.TryRemove(roomName, out _);
        return Task.CompletedTask;
    }

    public Task<string?> SealedSeedAsync(string roomName, CancellationToken cancellationToken) => Task.FromResult(_seeds.GetValueOrDefault(roomName));

    public Task<IReadOnlyList<string>> UnownedAsync(CancellationToken cancellationToken) => ledger.OpenRoomsAsync(cancellationToken);

    public Task<bool> TakeAsync(string roomName, CancellationToken cancellationToken) => Task.FromResult(true);
}
