using Ludo.Cluster.Presence;
using Ludo.GameServer.Rooms;

using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Ludo.Cluster.Membership;

/// <summary>
/// Follows the cluster's membership and, each time another silo is declared dead, binds this silo's sessions again
/// (the presence grains that silo hosted died with it) and looks at once for the rooms whose owner ran it: their
/// grains wake here or on another live silo and take them over, without waiting for the dead owner's lease to run out.
/// A silo without rooms (a tool's) only binds again.
/// </summary>
public sealed partial class SiloDeathRecovery(
    IClusterMembershipService membership, ClusterSessionWatch watch, ILogger<SiloDeathRecovery> log, RoomDirectory? rooms = null) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        try
        {
            await foreach (ClusterMembershipSnapshot death in membership.NewDeaths(stoppingToken).ConfigureAwait(false))
            {
                watch.BindAllAgain();
                await TakeOverAsync(rooms, stoppingToken).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
            // The silo stops.
        }
    }

    private async Task TakeOverAsync(RoomDirectory? directory, CancellationToken stoppingToken)
    {
        if (directory is null)
        {
            return;
        }
        try
        {
            await directory.AdoptAsync(stoppingToken).ConfigureAwait(false);
        }
#pragma warning disable CA1031 // the ownership watch looks again at its next beat
        catch (Exception ex) when (!stoppingToken.IsCancellationRequested)
#pragma warning restore CA1031
        {
            TakeOverFailed(log, ex);
        }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "The rooms of a dead silo could not be looked for now")]
    private static partial void TakeOverFailed(ILogger logger, Exception exception);
}
