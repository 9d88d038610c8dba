using System.Diagnostics.CodeAnalysis;
using System.IO.Pipelines;
using Ludo.GameServer.Sessions;

namespace Ludo.GameServer.Transport;

/// <summary>
/// Every open TCP connection, in one list: their deadlines, checked by one timer for all of them every
/// <see cref="Resolution"/> (a connection that neither signed in nor spoke by its login deadline is closed, a read that
/// still waits at its deadline is cancelled), and their closing when the server stops. A connection costs one small
/// entry instead of timers and a stop registration of its own, and arming a read's deadline is one write instead of a
/// trip through the runtime's timer queue.
/// </summary>
public sealed class ConnectionWatch : IDisposable
{
    /// <summary>How often the deadlines are checked: each fires at most this much after it is due.</summary>
    public static readonly TimeSpan Resolution = TimeSpan.FromSeconds(1);

    private const long NotArmed = long.MaxValue;
    private const long Fired = long.MinValue;

    private readonly TimeProvider _time;
    private readonly Lock _gate = new();
    private readonly ITimer _sweep;
    private Entry? _first;
    private string? _closedWith;

    public ConnectionWatch(TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(time);
        _time = time;
        _sweep = time.CreateTimer(_ => Sweep(), null, Resolution, Resolution);
    }

    /// <summary>
    /// Starts watching a connection whose login is due within <paramref name="loginWithin"/>; dispose the entry when the
    /// connection ends. Once <see cref="CloseAll"/> has run, the session is closed at once with its reason and false
    /// comes back: the server is stopping and takes no new connection.
    /// </summary>
    public bool TryWatch(ClientSession session, PipeReader reader, TimeSpan loginWithin, [NotNullWhen(true)] out Entry? entry)
    {
        ArgumentNullException.ThrowIfNull(session);
        string? closedWith;
        lock (_gate)
        {
            closedWith = _closedWith;
            if (closedWith is null)
            {
                entry = new Entry(this, session, reader, _time.GetTimestamp() + Ticks(loginWithin)) { Next = _first };
                if (_first is not null)
                {
                    _first.Previous = entry;
                }
                _first = entry;
                return true;
            }
        }
        entry = null;
        session.Close(closedWith);
        return false;
    }

    /// <summary>
    /// Closes every watched connection's session (the server stops): each read loop then ends its connection. From here
    /// on the list refuses new connections; it marks itself closed under the same lock a registration takes, so a
    /// connection is either in the list when it is walked or refused by <see cref="TryWatch"/>.
    /// </summary>
    public void CloseAll(string reason)
    {
        List<ClientSession> open = [];
        lock (_gate)
        {
            _closedWith ??= reason;
            for (Entry? entry = _first; entry is not null; entry = entry.Next)
            {
                open.Add(entry.Session);
            }
        }
        open.ForEach(session => session.Close(reason));
    }

    public void Dispose() => _sweep.Dispose();

    private long Ticks(TimeSpan span) => span <= TimeSpan.Zero ? 0 : (long)(span.TotalSeconds * _time.TimestampFrequency);

    private void Remove(Entry entry)
    {
        lock (_gate)
        {
            if (entry.Previous is null && _first != entry)
            {
                return; // removed already
            }
            if (entry.Previous is null)
            {
                _first = entry.Next;
            }
            else
            {
                entry.Previous.Next = entry.Next;
            }
            if (entry.Next is not null)
            {
                entry.Next.Previous = entry.Previous;
            }
            entry.Previous = entry.Next = null;
        }
    }

    /// <summary>Finds what is due under the lock and acts on it outside, where closing a session may call back into this list.</summary>
    private void Sweep()
    {
        long now = _time.GetTimestamp();
        List<Entry>? due = null;
        lock (_gate)
        {
            for (Entry? entry = _first; entry is not null; entry = entry.Next)
            {
                if (entry.IsDue(now))
                {
                    (due ??= []).Add(entry);
                }
            }
        }
        due?.ForEach(entry => entry.Fire(now));
    }

    /// <summary>One connection's deadlines: its login's, and the pending read's while one waits.</summary>
    public sealed class Entry : IDisposable
    {
        private readonly ConnectionWatch _owner;

        private readonly PipeReader _reader;
        private long _loginBy;
        private long _readBy = NotArmed;

        internal Entry(ConnectionWatch owner, ClientSession session, PipeReader reader, long loginBy)
        {
            _owner = owner;
            Session = session;
            _reader = reader;
            _loginBy = loginBy;
        }

        internal ClientSession Session { get; }

        internal Entry? Previous { get; set; }

        internal Entry? Next { get; set; }

        /// <summary>The connection sent a message: it no longer has to sign in by the login deadline (the idle deadline still holds it).</summary>
        public void Spoke() => Volatile.Write(ref _loginBy, NotArmed);

        /// <summary>The next read must complete within <paramref name="within"/>, or it is cancelled.</summary>
        public void Arm(TimeSpan within) => Volatile.Write(ref _readBy, _owner._time.GetTimestamp() + _owner.Ticks(within));

        /// <summary>The read completed; true when its deadline had already fired (the read was, or is about to be, cancelled).</summary>
        public bool Disarm() => Interlocked.Exchange(ref _readBy, NotArmed) == Fired;

        public void Dispose() => _owner.Remove(this);

        internal bool IsDue(long now)
        {
            long readBy = Volatile.Read(ref _readBy);
            return (readBy != Fired && now >= readBy) || now >= Volatile.Read(ref _loginBy);
        }

        internal void Fire(long now)
        {
            long readBy = Volatile.Read(ref _readBy);
            if (now >= readBy && readBy != Fired && Interlocked.CompareExchange(ref _readBy, Fired, readBy) == readBy)
            {
                _reader.CancelPendingRead();
            }
            if (now >= Volatile.Read(ref _loginBy))
            {
                Volatile.Write(ref _loginBy, NotArmed);
                if (Session.Account is null)
                {
                    Session.Close("no login in time");
                }
            }
        }
    }
}
