using Ludo.GameServer.Ownership;
using Ludo.GameServer.Rooms;
using Ludo.GameServer.Transport;
using Microsoft.Extensions.Hosting;

namespace Ludo.GameServer.Hosting;

/// <summary>
/// At start-up renews this process's lease and takes over the rooms of game servers that stopped (see
/// <see cref="RoomDirectory.AdoptAsync"/>), before any listener opens, so their players find their matches when they
/// sign in again. When the host begins to stop, before any listener closes, it stops every room: unfinished matches
/// are refunded and their players told while still connected; then it closes every TCP connection, and refuses any
/// accepted after that.
/// </summary>
public sealed class GameServerLifetime(RoomDirectory rooms, IRoomOwnership ownership, ConnectionWatch connections) : IHostedLifecycleService
{
    public async Task StartingAsync(CancellationToken cancellationToken)
    {
        await ownership.RenewAsync(cancellationToken).ConfigureAwait(false);
        await rooms.AdoptAsync(cancellationToken).ConfigureAwait(false);
    }

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public async Task StoppingAsync(CancellationToken cancellationToken)
    {
        await rooms.ShutdownAsync().ConfigureAwait(false);
        connections.CloseAll("server stopping");
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
