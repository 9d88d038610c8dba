using Ludo.Cluster.Links;
using Ludo.Cluster.Presence;
using Ludo.Cluster.Rooms;
using Ludo.GameServer;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Challenges;
using Ludo.GameServer.Rooms;
using Ludo.GameServer.Sessions;
using Ludo.Protocol.MatchRecords;

using Microsoft.Extensions.Logging;

namespace Ludo.Cluster.Challenges;

/// <summary>
/// Hosts the game server's <see cref="ChallengeBoard"/> for the whole cluster: its members' links reach them on their
/// own silos, its stakes are held under this silo's ownership (a stopped silo's held stakes are refunded by the take-over,
/// as a stopped server's are), and an accepted challenge's room is a room grain. The board holds players' stakes, so
/// the grain is never collected for being idle; its timer also withdraws the challenges whose time ran out. The board
/// calls back off the grain's turn, so it reaches other grains through the silo's own grain factory.
/// </summary>
public sealed partial class ChallengeBoardGrain(
    GameServerOptions options, TimeProvider time, IChallengeStakes stakes, RoomDirectory directory, LocalConnections connections,
    IGrainFactory grains, ILogger<ChallengeBoard> log)
    : Grain, IChallengeBoardGrain, IChallengeRooms, IDisposable
{
    /// <summary>Most accounts whose links the board keeps beyond its members (accepters, posters that left).</summary>
    private const int MaxLinks = 10_000;

    private readonly Dictionary<long, HandledLink> _links = [];
    private ChallengeBoard? _board;

    public event Action<string>? RoomEnded;

    private ChallengeBoard Board => _board ?? throw new InvalidOperationException("The challenge board is not active.");

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        _board = new ChallengeBoard(options, time, stakes, this, log);
        this.RegisterGrainTimer(_ => Board.ExpireDueAsync(), new GrainTimerCreationOptions(TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1)) { KeepAlive = true });
        return Task.CompletedTask;
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        Dispose();
        return Task.CompletedTask;
    }

    public void Dispose() => _board?.Dispose();

    public Task Join(long accountId, PlayerLinkHandle link)
    {
        Board.Join(accountId, LinkOf(accountId, link));
        return Task.CompletedTask;
    }

    public Task Leave(long accountId, PlayerLinkHandle link) => Board.LeaveAsync(accountId, LinkOf(accountId, link));

    public Task Create(PlayerAccount account, PlayerLinkHandle link, string amountText, int? subType)
    {
        ArgumentNullException.ThrowIfNull(account);
        return Board.CreateAsync(account, LinkOf(account.Id, link), amountText, subType);
    }

    public Task Delete(long accountId, PlayerLinkHandle link, int challengeId) => Board.DeleteAsync(accountId, LinkOf(accountId, link), challengeId);

    public Task Play(PlayerAccount account, PlayerLinkHandle link, int challengeId)
    {
        ArgumentNullException.ThrowIfNull(account);
        return Board.PlayAsync(account, LinkOf(account.Id, link), challengeId);
    }

    Task IChallengeBoardGrain.RoomEnded(string roomName)
    {
        RoomEnded?.Invoke(roomName);
        return Task.CompletedTask;
    }

    /// <summary>The account's link: the one the board already has while it is the same connection, as the board knows its members by their links.</summary>
    private HandledLink LinkOf(long accountId, PlayerLinkHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (!_links.TryGetValue(accountId, out HandledLink? link) || link.SessionId != handle.SessionId)
        {
            if (_links.Count >= MaxLinks)
            {
                _links.Clear();
            }
            _links[accountId] = link = new HandledLink(connections.LinkTo(handle), handle);
        }
        return link;
    }

    public Task<bool> AtPaidTableAsync(long accountId) =>
        directory.AtPaidTable(accountId) ? Task.FromResult(true) : grains.GetGrain<IPlayerPresenceGrain>(accountId).AtPaidTable();

    public string NewRoomName(Game terms)
    {
        ArgumentNullException.ThrowIfNull(terms);
        return GrainRoomNames.Battle(terms.Id);
    }

    public async Task OpenChallengeRoomAsync(string name, Game terms, (PlayerAccount Account, IPlayerLink Link) creator, (PlayerAccount Account, IPlayerLink Link) accepter)
    {
        try
        {
            await grains.GetGrain<IRoomGrain>(name).OpenChallenge(terms, creator.Account, HandleOf(creator.Link), accepter.Account, HandleOf(accepter.Link));
        }
#pragma warning disable CA1031 // the take-over refunds the escrow of a room that never opened
        catch (Exception ex)
#pragma warning restore CA1031
        {
            RoomNotOpened(log, ex, name);
        }
    }

    private PlayerLinkHandle HandleOf(IPlayerLink link) =>
        link is HandledLink handled ? handled.Handle : connections.HandleOf(link);

    [LoggerMessage(Level = LogLevel.Error, Message = "The room {Room} of an accepted challenge did not open; the take-over refunds its stakes")]
    private static partial void RoomNotOpened(ILogger logger, Exception exception, string room);
}
