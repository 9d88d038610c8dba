using Ludo.Cluster.Links;
using Ludo.GameServer.Backing;
using Ludo.Protocol.MatchRecords;

using Orleans.Concurrency;

namespace Ludo.Cluster.Rooms;

/// <summary>
/// One public or private table's room, keyed by the room's name, wherever the cluster places it: each call is one command of the
/// room, handled in the grain's single-threaded turn. Only a join waits for its answer; every other command is one-way,
/// as the player's silo never waits on the room's.
/// </summary>
public interface IRoomGrain : IGrainWithStringKey
{
    /// <summary>Seats the player at the gathering room of <paramref name="tableId"/> named by this grain's key; false when it takes no more players.</summary>
    Task<bool> Join(int tableId, PlayerAccount account, PlayerLinkHandle link, decimal balance);

    /// <summary>
    /// Opens the private table named by this grain's key on the terms of table <paramref name="tableId"/> under
    /// <paramref name="code"/> and seats its creator, who gets the room's answer; false when the name was a room already.
    /// </summary>
    Task<bool> CreatePrivate(int tableId, string code, PlayerAccount account, PlayerLinkHandle link, decimal balance);

    /// <summary>
    /// Opens the room of an accepted challenge named by this grain's key, its two stakes already in its escrow, and
    /// seats both players, each told by the room.
    /// </summary>
    Task OpenChallenge(Game terms, PlayerAccount creator, PlayerLinkHandle creatorLink, PlayerAccount accepter, PlayerLinkHandle accepterLink);

    /// <summary>"PrivateJoinRequest" by the table's code; the room answers, or, when it has closed, this grain.</summary>
    [OneWay]
    Task PrivateJoin(PlayerAccount account, PlayerLinkHandle link, decimal balance);

    /// <summary>"PrivateUnJoinRequest"; without a link, the player moved to another private table and hears nothing.</summary>
    [OneWay]
    Task PrivateLeave(long accountId, PlayerLinkHandle? link);

    /// <summary>"PrivateStartRequest" from the creator.</summary>
    [OneWay]
    Task PrivateStart(long accountId, PlayerLinkHandle link);

    /// <summary>"PlayerUpdateRequest": a seated player (also one coming back) asks for the whole state.</summary>
    [OneWay]
    Task Attach(long accountId, PlayerLinkHandle link);

    [OneWay]
    Task Dice(long accountId, int requested);

    [OneWay]
    Task Pin(long accountId, int pinId);

    [OneWay]
    Task Chat(long accountId, string recipient, int type, string message);

    [OneWay]
    Task Leave(long accountId);

    /// <summary>
    /// The room's server stopped: the grain, activated again on a live silo, takes the room over once its owner's lease
    /// ran out and plays its match on from the journal (or pays or refunds it as the journal says).
    /// </summary>
    [OneWay]
    Task Wake();

    /// <summary>
    /// Whether the account still has its seat here at a paid or private table; answered at once, even in the middle of a
    /// turn, from what the room last told. A room that is gone answers whether its started match awaits a take-over.
    /// </summary>
    [AlwaysInterleave]
    Task<bool> HasSeat(long accountId);

    /// <summary>
    /// A silo died, and with it grains that knew of this room: its players' presence grains learn their seats and
    /// matches here again, its code grain its table, its table grain the room that gathers.
    /// </summary>
    [OneWay]
    Task Retell();

    /// <summary>The player's connection <paramref name="sessionId"/> went away.</summary>
    [OneWay]
    Task Dropped(long accountId, string sessionId);
}
