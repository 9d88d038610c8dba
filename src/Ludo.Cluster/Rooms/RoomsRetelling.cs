using Ludo.Cluster.Challenges;
using Ludo.Cluster.Membership;

using Microsoft.Extensions.Hosting;

namespace Ludo.Cluster.Rooms;

/// <summary>
/// Follows the cluster's membership and, each time another silo is declared dead, has every room grain of this silo
/// tell what it knows again to the grains that may have died with that silo (the players' presence, the codes, the
/// tables), which keep it in memory only, and the challenge list's members here join its board again. It tells once
/// at once and once more a little later, for the calls the cluster could not place yet while it took the death in.
/// </summary>
public sealed class RoomsRetelling(
    IClusterMembershipService membership, HostedRooms hosted, IGrainFactory grains, TimeProvider time, ClusterChallenges challenges) : BackgroundService
{
    private static readonly TimeSpan Again = TimeSpan.FromSeconds(5);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        try
        {
            await foreach (ClusterMembershipSnapshot death in membership.NewDeaths(stoppingToken).ConfigureAwait(false))
            {
                RetellAll();
                _ = RetellLaterAsync(stoppingToken);
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
            // The silo stops.
        }
    }

    private async Task RetellLaterAsync(CancellationToken stoppingToken)
    {
        try
        {
            await Task.Delay(Again, time, stoppingToken).ConfigureAwait(false);
            RetellAll();
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
            // The silo stops.
        }
    }

    private void RetellAll()
    {
        foreach (string room in hosted.Names)
        {
            grains.GetGrain<IRoomGrain>(room).Retell().Ignore();
        }
        challenges.JoinAllAgain();
    }
}
