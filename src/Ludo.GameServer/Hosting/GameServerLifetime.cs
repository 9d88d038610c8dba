using Ludo.GameServer.Rooms;
using Microsoft.Extensions.Hosting;

namespace Ludo.GameServer.Hosting;

/// <summary>
/// At start-up closes every room an earlier run left open: settled from its journalled result, or refunded without one. When the host begins to stop, before any listener
/// closes, it stops every room: unfinished matches are refunded and their players told while still connected.
/// </summary>
public sealed class GameServerLifetime(RoomDirectory rooms) : IHostedLifecycleService
{
    public Task StartingAsync(CancellationToken cancellationToken) => rooms.VoidLeftoversAsync(cancellationToken);

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppingAsync(CancellationToken cancellationToken) => rooms.ShutdownAsync();

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
