using System.Runtime.CompilerServices;

namespace Ludo.Cluster.Membership;

/// <summary>The cluster's membership as the deaths it declares.</summary>
public static class SiloDeaths
{
    /// <summary>Yields each membership snapshot that declares a silo dead this enumeration had not seen dead yet, until <paramref name="stoppingToken"/> ends it.</summary>
    public static async IAsyncEnumerable<ClusterMembershipSnapshot> NewDeaths(
        this IClusterMembershipService membership, [EnumeratorCancellation] CancellationToken stoppingToken)
    {
        ArgumentNullException.ThrowIfNull(membership);
        var dead = new HashSet<SiloAddress>();
        await foreach (ClusterMembershipSnapshot snapshot in membership.MembershipUpdates.WithCancellation(stoppingToken).ConfigureAwait(false))
        {
            bool newlyDead = false;
            foreach (ClusterMember member in snapshot.Members.Values)
            {
                newlyDead |= member.Status == SiloStatus.Dead && dead.Add(member.SiloAddress);
            }
            if (newlyDead)
            {
                yield return snapshot;
            }
        }
    }
}
