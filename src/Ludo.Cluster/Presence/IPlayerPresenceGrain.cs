using Ludo.Cluster.Links;

using Orleans.Concurrency;

namespace Ludo.Cluster.Presence;

/// <summary>
/// A signed-in account's one session across the cluster (keyed by account id): the silo a player signs in on binds the
/// session's link here, and a session the account had on another silo is logged out, as a second login on one
/// server always did. It also keeps the rooms of the public tables in which the account plays a started match, as their
/// room grains tell it, so the server the player signs in to next offers them, and the account's seats at paid tables,
/// which keep it at one paid table at a time whichever servers it joins through.
/// </summary>
public interface IPlayerPresenceGrain : IGrainWithIntegerKey
{
    /// <summary>
    /// Makes <paramref name="link"/>, signed in at <paramref name="signedInAt"/> (milliseconds since 1970-01-01 UTC), the
    /// account's session and logs out the one it replaces; a bind that arrives after a later sign-in's is itself logged out.
    /// </summary>
    Task Bind(PlayerLinkHandle link, long signedInAt);

    /// <summary>Forgets the session if it is still the account's.</summary>
    Task Unbind(string sessionId);

    /// <summary>The account's session, if it is signed in anywhere in the cluster.</summary>
    Task<PlayerLinkHandle?> Current();

    /// <summary>
    /// The account plays a started match in <paramref name="room"/>; when the match was <paramref name="resumed"/> by
    /// another server after its own stopped, the session signed in now is offered it again.
    /// </summary>
    [OneWay]
    Task Playing(string room, bool resumed);

    /// <summary>The account's match in <paramref name="room"/> is over for it.</summary>
    [OneWay]
    Task Left(string room);

    /// <summary>The rooms in which the account plays a started match.</summary>
    Task<string[]> Matches();

    /// <summary>
    /// A player sits at one paid table at a time: holds the account's way to a seat at paid table <paramref name="tableId"/>
    /// and answers true, or false while the account has a seat at another paid table (or a started match at this one), or
    /// another paid join is on its way. Waiting again at the same table is a reconnect and passes.
    /// </summary>
    Task<bool> HoldPaidJoin(int tableId);

    /// <summary>True while the account has a seat at a paid table that has not ended, or is on its way to one.</summary>
    Task<bool> AtPaidTable();

    /// <summary>The paid join held is over (the seat, if it got one, is told by its room).</summary>
    [OneWay]
    Task EndPaidJoin();

    /// <summary>The account has a seat in <paramref name="room"/>, a paid or private table's (the others are not told).</summary>
    Task Seat(string room, SeatNote seat);

    /// <summary>The account's seat in <paramref name="room"/> is gone.</summary>
    Task SeatEnded(string room);

    /// <summary>The private tables at which the account waits for the start.</summary>
    Task<string[]> PrivateWaits();

    /// <summary>False while the account has typed <paramref name="perMinute"/> wrong codes this minute, on any server.</summary>
    Task<bool> MayTryCode(int perMinute);

    /// <summary>The account typed a code no live table has.</summary>
    [OneWay]
    Task WrongCode();
}
