/*
 * Loops until the host stops, turning each membership snapshot with a death not seen before into
 * one rebind of the sessions the watch holds.
 */
using Microsoft.Extensions.Hosting;

namespace Ludo.Cluster.Presence;

/// <summary>Follows the cluster's membership and binds this silo's sessions again each time another silo is declared dead.</summary>
public sealed class PresenceRecovery(IClusterMembershipService membership, ClusterSessionWatch watch) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // Starts empty, so silos already dead in the first snapshot count as new.
        var dead = new HashSet<SiloAddress>();
        try
        {
            await foreach (ClusterMembershipSnapshot snapshot in membership.MembershipUpdates.WithCancellation(stoppingToken).ConfigureAwait(false))
            {
                bool newlyDead = false;
                foreach (ClusterMember member in snapshot.Members.Values)
                {
                    // Add is false for a silo already recorded, so repeats trigger nothing; |=
                    // does not short-circuit, so two deaths in one snapshot are both recorded.
                    newlyDead |= member.Status == SiloStatus.Dead && dead.Add(member.SiloAddress);
                }
                if (newlyDead)
                {
                    watch.BindAllAgain();
                }
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
            // The silo stops.
        }
    }
}
