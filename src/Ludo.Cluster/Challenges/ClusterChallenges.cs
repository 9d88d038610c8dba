using Ludo.Cluster.Links;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Challenges;
using Ludo.GameServer.Sessions;

namespace Ludo.Cluster.Challenges;

/// <summary>
/// The challenges list on the cluster: every request goes to the one board grain, so a challenge posted through one
/// server is seen and accepted through any. The list's members connected here are kept here too, for the lobby
/// figures this server pushes to them.
/// </summary>
public sealed class ClusterChallenges(IGrainFactory grains, LocalConnections connections) : IChallenges
{
    public ListMembers Members { get; } = new();

    private IChallengeBoardGrain Board => grains.GetGrain<IChallengeBoardGrain>(0);

    public Task JoinAsync(long accountId, IPlayerLink link)
    {
        Members.Add(accountId, link);
        return Board.Join(accountId, connections.HandleOf(link));
    }

    /// <summary>The board's silo died, and the list with it: every member here joins the board again and hears the list it has now.</summary>
    public void JoinAllAgain()
    {
        foreach ((long accountId, IPlayerLink link) in Members.All())
        {
            Board.Join(accountId, connections.HandleOf(link)).Ignore();
        }
    }

    public Task LeaveAsync(long accountId, IPlayerLink link) =>
        Members.Remove(accountId, link) ? Board.Leave(accountId, connections.HandleOf(link)) : Task.CompletedTask;

    public Task CreateAsync(PlayerAccount account, IPlayerLink link, string amountText, int? subType) =>
        Board.Create(account, connections.HandleOf(link), amountText, subType);

    public Task DeleteAsync(long accountId, IPlayerLink link, int challengeId) => Board.Delete(accountId, connections.HandleOf(link), challengeId);

    public Task PlayAsync(PlayerAccount account, IPlayerLink link, int challengeId) => Board.Play(account, connections.HandleOf(link), challengeId);
}
