using Ludo.GameServer.Rooms;
using Ludo.Protocol.Messages;

namespace Ludo.GameServer.Sessions;

/// <summary>
/// "ReconnectGameEvent": the matches an account still plays, offered on every sign-in (an empty list too: a board left
/// waiting on a lost link learns that its match is gone), and again to a player signed in here when a match of theirs is
/// taken over from a game server that stopped, so a player who signed in before the take-over finds it too.
/// </summary>
public sealed class MatchOffers : IDisposable
{
    private readonly RoomDirectory _rooms;
    private readonly ITableRooms _tableRooms;
    private readonly SessionRegistry _sessions;

    public MatchOffers(RoomDirectory rooms, ITableRooms tableRooms, SessionRegistry sessions)
    {
        ArgumentNullException.ThrowIfNull(rooms);
        _rooms = rooms;
        _tableRooms = tableRooms;
        _sessions = sessions;
        _rooms.Resumed += OnResumed;
    }

    /// <summary>Tells the session which matches its account still plays.</summary>
    public async Task OfferAsync(IPlayerLink session, long accountId)
    {
        ArgumentNullException.ThrowIfNull(session);
        session.Send(GameCommands.ReconnectGameEvent, Offer(await _tableRooms.RunningRoomsOfAsync(accountId).ConfigureAwait(false)));
    }

    /// <summary>The "ReconnectGameEvent" that offers <paramref name="rooms"/>.</summary>
    public static KXObject Offer(IEnumerable<string> rooms)
    {
        ArgumentNullException.ThrowIfNull(rooms);
        var list = new KXArray();
        foreach (string room in rooms)
        {
            list.Add(room);
        }
        var reconnect = new KXObject();
        reconnect.PutKXArray("rooms", list);
        return reconnect;
    }

    public void Dispose() => _rooms.Resumed -= OnResumed;

    private void OnResumed(IReadOnlyList<long> accounts)
    {
        foreach (long account in accounts)
        {
            if (_sessions.Of(account) is { } session)
            {
                session.Send(GameCommands.ReconnectGameEvent, Offer(_rooms.RunningRoomsOf(account)));
            }
        }
    }
}
