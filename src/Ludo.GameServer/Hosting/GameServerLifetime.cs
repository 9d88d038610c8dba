using Ludo.GameServer.Rooms;
using Microsoft.Extensions.Hosting;

namespace Ludo.GameServer.Hosting;

/// <summary>At start-up refunds every room an earlier run left open; at shutdown stops every room, refunding unfinished matches.</summary>
public sealed class GameServerLifetime(RoomDirectory rooms) : IHostedService
{
    public Task StartAsync(CancellationToken cancellationToken) => rooms.VoidLeftoversAsync(cancellationToken);

    public Task StopAsync(CancellationToken cancellationToken) => rooms.ShutdownAsync();
}
