using Ludo.GameServer.Rooms;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Ludo.GameServer.Ownership;

/// <summary>
/// Renews this process's lease three times per lease and each time takes over the rooms of game servers whose lease
/// ran out, so a match of a server that died goes on here within about one lease.
/// </summary>
public sealed class OwnershipWatch(IRoomOwnership ownership, RoomDirectory rooms, GameServerOptions options, TimeProvider time, ILogger<OwnershipWatch> log)
    : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var beat = new PeriodicTimer(TimeSpan.FromSeconds(Math.Max(1, options.LeaseSeconds) / 3.0), time);
        while (await beat.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false))
        {
            try
            {
                await ownership.RenewAsync(stoppingToken).ConfigureAwait(false);
                await rooms.AdoptAsync(stoppingToken).ConfigureAwait(false);
            }
#pragma warning disable CA1031 // a database that does not answer now is asked again at the next beat
            catch (Exception ex) when (!stoppingToken.IsCancellationRequested)
#pragma warning restore CA1031
            {
                log.OwnershipFailed(ex);
            }
        }
    }
}
