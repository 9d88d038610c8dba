using Ludo.Cluster.Links;
using Ludo.GameServer.Backing;

using Orleans.Concurrency;

namespace Ludo.Cluster.Challenges;

/// <summary>
/// The cluster's one challenges list (key 0), whichever server its players reached: each call is one request of the
/// list's screen, answered to the player's link.
/// </summary>
public interface IChallengeBoardGrain : IGrainWithIntegerKey
{
    Task Join(long accountId, PlayerLinkHandle link);

    Task Leave(long accountId, PlayerLinkHandle link);

    Task Create(PlayerAccount account, PlayerLinkHandle link, string amountText, int? subType);

    Task Delete(long accountId, PlayerLinkHandle link, int challengeId);

    Task Play(PlayerAccount account, PlayerLinkHandle link, int challengeId);

    /// <summary>The room of an accepted challenge has ended: it leaves the running list.</summary>
    [OneWay]
    Task RoomEnded(string roomName);
}
