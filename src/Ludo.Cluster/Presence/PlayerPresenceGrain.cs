using Ludo.Cluster.Links;
using Ludo.Cluster.Rooms;
using Ludo.GameServer.Sessions;
using Ludo.Protocol.Messages;

namespace Ludo.Cluster.Presence;

/// <summary>
/// Keeps the account's current session link in memory. Binds from different silos may arrive out of order, so the
/// latest sign-in wins, whichever bind came last. A session on the same silo as the winner was already logged out by
/// that silo's own registry; one on another silo is logged out from here, through its remote link. The account's
/// matches keep the grain while its player is away. A match that resumed while no session was bound (this grain died
/// with a silo and its silo's sessions are still binding again) is offered at the next bind. What the grain knows is
/// told again when it died with its silo: the session by the silo the player is connected to, the seats and matches by
/// their rooms' grains; while it knows anything, it is not collected for being idle.
/// </summary>
public sealed class PlayerPresenceGrain(LocalConnections connections, TimeProvider time) : Grain, IPlayerPresenceGrain
{
    /// <summary>Most rooms kept for one account (an account plays one paid table and a few free ones at a time).</summary>
    public const int MaxMatches = 8;

    /// <summary>How long a paid join waits for a room to say whether the account still has its seat there.</summary>
    private static readonly TimeSpan RoomPatience = TimeSpan.FromSeconds(2);

    /// <summary>How long a grain that knows something of its account stays without a call (a long match makes none).</summary>
    private static readonly TimeSpan KeptFor = TimeSpan.FromHours(6);

    /// <summary>How long a paid join holds the account's way at most, should its server never say it ended.</summary>
    private static readonly TimeSpan PaidJoinPatience = TimeSpan.FromSeconds(30);

    private readonly List<string> _matches = [];
    private readonly Dictionary<string, SeatNote> _seats = [];
    private DateTimeOffset _paidJoinUntil = DateTimeOffset.MinValue;
    private (int Tries, DateTimeOffset Since) _wrongCodes;
    private PlayerLinkHandle? _current;
    private long _signedInAt;
    private bool _offerWaits;

    public Task Bind(PlayerLinkHandle link, long signedInAt)
    {
        ArgumentNullException.ThrowIfNull(link);
        PlayerLinkHandle? loser = link;
        if (_current is null || signedInAt >= _signedInAt)
        {
            (loser, _current, _signedInAt) = (_current, link, signedInAt);
        }
        if (loser is not null && loser.SessionId != _current.SessionId && !loser.Silo.Equals(_current.Silo))
        {
            SessionRegistry.LogOut(connections.LinkTo(loser), SessionRegistry.SignedInElsewhere);
        }
        if (_offerWaits)
        {
            _offerWaits = false;
            Offer();
        }
        DelayDeactivation(KeptFor);
        return Task.CompletedTask;
    }

    public Task Unbind(string sessionId)
    {
        if (_current?.SessionId == sessionId)
        {
            _current = null;
            if (_matches.Count == 0 && _seats.Count == 0)
            {
                DeactivateOnIdle();
            }
        }
        return Task.CompletedTask;
    }

    public Task<PlayerLinkHandle?> Current() => Task.FromResult(_current);

    public Task Playing(string room, bool resumed)
    {
        if (!_matches.Contains(room))
        {
            if (_matches.Count == MaxMatches)
            {
                _matches.RemoveAt(0);
            }
            _matches.Add(room);
        }
        DelayDeactivation(KeptFor);
        if (resumed)
        {
            _offerWaits = _current is null;
            Offer();
        }
        return Task.CompletedTask;
    }

    private void Offer()
    {
        if (_current is not null)
        {
            connections.LinkTo(_current).Send(GameCommands.ReconnectGameEvent, MatchOffers.Offer(_matches));
        }
    }

    public Task Left(string room)
    {
        _matches.Remove(room);
        return Task.CompletedTask;
    }

    public Task<string[]> Matches() => Task.FromResult(_matches.ToArray());

    /// <summary>
    /// A seat that keeps the account from another paid table is first asked of its room: one the room no longer has
    /// (it closed unheard, or went with its silo before its match started) is forgotten. A room that does not answer
    /// soon keeps the seat.
    /// </summary>
    public async Task<bool> HoldPaidJoin(int tableId)
    {
        if (_paidJoinUntil > time.GetUtcNow() || await SeatedAsync(seat => seat.Paid && (seat.TableId != tableId || seat.Private || seat.Started)))
        {
            return false;
        }
        _paidJoinUntil = time.GetUtcNow() + PaidJoinPatience;
        return true;
    }

    public async Task<bool> AtPaidTable() => _paidJoinUntil > time.GetUtcNow() || await SeatedAsync(seat => seat.Paid);

    /// <summary>Whether the account still has one of the seats <paramref name="counts"/> takes; a seat its room no longer has is forgotten.</summary>
    private async Task<bool> SeatedAsync(Func<SeatNote, bool> counts)
    {
        foreach (string room in _seats.Where(seat => counts(seat.Value)).Select(seat => seat.Key).ToArray())
        {
            if (await StillSeatedAsync(room))
            {
                return true;
            }
            _seats.Remove(room);
        }
        return false;
    }

    private async Task<bool> StillSeatedAsync(string room)
    {
        try
        {
            return await GrainFactory.GetGrain<IRoomGrain>(room).HasSeat(this.GetPrimaryKeyLong()).WaitAsync(RoomPatience, time);
        }
#pragma warning disable CA1031 // a room that cannot say keeps the seat
        catch (Exception)
#pragma warning restore CA1031
        {
            return true;
        }
    }

    public Task EndPaidJoin()
    {
        _paidJoinUntil = DateTimeOffset.MinValue;
        return Task.CompletedTask;
    }

    public Task Seat(string room, SeatNote seat)
    {
        _seats[room] = seat;
        DelayDeactivation(KeptFor);
        return Task.CompletedTask;
    }

    public Task SeatEnded(string room)
    {
        _seats.Remove(room);
        return Task.CompletedTask;
    }

    public Task<string[]> PrivateWaits() => Task.FromResult(_seats.Where(seat => seat.Value.Private && !seat.Value.Started).Select(seat => seat.Key).ToArray());

    public Task<bool> MayTryCode(int perMinute)
    {
        (int tries, DateTimeOffset since) = _wrongCodes;
        return Task.FromResult(time.GetUtcNow() - since >= TimeSpan.FromMinutes(1) || tries < perMinute);
    }

    public Task WrongCode()
    {
        DateTimeOffset now = time.GetUtcNow();
        _wrongCodes = now - _wrongCodes.Since < TimeSpan.FromMinutes(1) ? (_wrongCodes.Tries + 1, _wrongCodes.Since) : (1, now);
        return Task.CompletedTask;
    }
}
