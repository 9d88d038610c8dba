/*
 * Tests the watch that cancels overdue reads, closes connections that miss their login deadline
 * and closes those still listed when the server stops. Watch registers a session and returns its
 * entry; Spoke lifts the login deadline, Arm and Disarm bracket one read, and disposing the entry
 * ends the watching. The tests move a fake clock and look at the session or the pipe straight
 * afterwards. After CloseAll, the watch takes no more connections.
 */
using System.IO.Pipelines;
using System.Net;
using Ludo.GameServer.Sessions;
using Ludo.GameServer.Transport;
using Ludo.Protocol;
using Ludo.Protocol.Layers;
using Microsoft.Extensions.Time.Testing;

namespace Ludo.GameServer.Tests.Sockets;

/// <summary>The one list of open connections and the one timer for their deadlines, on the fake clock, without sockets.</summary>
public sealed class ConnectionWatchTests : IDisposable
{
    /// <summary>
    /// The fake clock runs due timers inside Advance, so the effects can be checked on the next
    /// line without waiting.
    /// </summary>
    private readonly FakeTimeProvider _time = new();
    private readonly ConnectionWatch _deadlines;
    private readonly MessageCodec _codec = new(LayerOptions.None);
    /// <summary>
    /// Entries share this one reader, so a test can have only one armed read at a time.
    /// </summary>
    private readonly Pipe _pipe = new();

    public ConnectionWatchTests() => _deadlines = new ConnectionWatch(_time);

    [Fact]
    public async Task A_waiting_read_is_cancelled_once_its_deadline_passes_within_one_sweep_and_not_before()
    {
        using ConnectionWatch.Entry entry = Watch(Session(), TimeSpan.FromSeconds(10));
        entry.Spoke();
        entry.Arm(TimeSpan.FromSeconds(5.5));
        ValueTask<ReadResult> read = _pipe.Reader.ReadAsync();

        _time.Advance(TimeSpan.FromSeconds(5));
        // Five seconds is short of the 5.5 armed; one more Resolution takes the clock past it.
        Assert.False(read.IsCompleted);
        _time.Advance(ConnectionWatch.Resolution);

        Assert.True((await read).IsCanceled);
        // Disarm tells whether the deadline fired and clears that mark, so a second call answers
        // false.
        Assert.True(entry.Disarm());
        Assert.False(entry.Disarm());
    }

    [Fact]
    public void A_read_that_completes_in_time_is_never_cancelled_and_the_next_deadline_counts_from_its_arming()
    {
        using ConnectionWatch.Entry entry = Watch(Session(), TimeSpan.FromSeconds(10));
        // Without this, the login deadline of 10 seconds would pass during the test, which moves
        // the clock 40 seconds in all.
        entry.Spoke();
        for (int read = 0; read < 5; read++)
        {
            // Every round uses 2 of its 3 seconds. Counted from the first arming, the deadline
            // would already have passed in the second round, at 4 seconds.
            entry.Arm(TimeSpan.FromSeconds(3));
            _time.Advance(TimeSpan.FromSeconds(2));
            Assert.False(entry.Disarm());
        }

        // With nothing armed, even a long wait must not count as a missed deadline.
        _time.Advance(TimeSpan.FromSeconds(30));
        Assert.False(entry.Disarm());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_connection_that_neither_signed_in_nor_spoke_is_closed_at_its_login_deadline(bool spoke, bool closed)
    {
        ClientSession session = Session();
        using ConnectionWatch.Entry entry = Watch(session, TimeSpan.FromSeconds(10));
        if (spoke)
        {
            entry.Spoke();
        }

        _time.Advance(TimeSpan.FromSeconds(9));
        Assert.False(session.IsClosed);
        // The clock now stands at exactly 10 seconds: the deadline is reached, not exceeded, and
        // that already closes the session.
        _time.Advance(TimeSpan.FromSeconds(1));

        Assert.Equal(closed, session.IsClosed);
        Assert.Equal(closed ? "no login in time" : "", session.CloseReason);
    }

    [Fact]
    public void An_entry_disposed_with_its_connection_is_no_longer_watched()
    {
        ClientSession first = Session();
        ClientSession second = Session();
        ClientSession third = Session();
        ConnectionWatch.Entry a = Watch(first, TimeSpan.FromSeconds(2));
        ConnectionWatch.Entry b = Watch(second, TimeSpan.FromSeconds(2));
        using ConnectionWatch.Entry c = Watch(third, TimeSpan.FromSeconds(2));

        // Removes the middle entry, then the first, then the first again. The third must still be
        // closed, so neither the removals nor the repeated dispose may break the list.
        b.Dispose();
        a.Dispose();
        a.Dispose();
        _time.Advance(TimeSpan.FromSeconds(3));

        Assert.False(first.IsClosed);
        Assert.False(second.IsClosed);
        Assert.True(third.IsClosed);
    }

    [Fact]
    public void Stopping_closes_every_connection_still_watched()
    {
        ClientSession gone = Session();
        ClientSession open = Session();
        Watch(gone, TimeSpan.FromSeconds(10)).Dispose();
        using ConnectionWatch.Entry entry = Watch(open, TimeSpan.FromSeconds(10));

        _deadlines.CloseAll("server stopping");

        Assert.False(gone.IsClosed);
        Assert.Equal("server stopping", open.CloseReason);
    }

    [Fact]
    public void A_connection_registered_after_stopping_is_closed_at_once_and_never_watched()
    {
        _deadlines.CloseAll("server stopping");
        ClientSession late = Session();

        Assert.False(_deadlines.TryWatch(late, _pipe.Reader, TimeSpan.FromSeconds(10), out ConnectionWatch.Entry? entry));

        Assert.Null(entry);
        // Nothing advances the clock here: the refusal itself ends the session, with the reason
        // given to CloseAll earlier.
        Assert.True(late.Completion.IsCompleted);
        Assert.Equal("server stopping", late.CloseReason);
    }

    [Fact]
    public void A_connection_registering_while_the_others_are_being_closed_is_closed_too()
    {
        // The first session's close registers another connection, as one accepted while the list is closing would.
        ClientSession late = Session();
        bool? lateWatched = null;
        // Closing this session runs the callback from EndAsync, so TryWatch is entered while
        // CloseAll is still at work.
        var registersOnEnd = new NoTransport(() => lateWatched = _deadlines.TryWatch(late, _pipe.Reader, TimeSpan.FromSeconds(10), out _));
        var racing = new ClientSession("s", IPAddress.Loopback, registersOnEnd, _codec, new GameServerOptions(), _time);
        using ConnectionWatch.Entry entry = Watch(racing, TimeSpan.FromSeconds(10));

        _deadlines.CloseAll("server stopping");

        // The value is still null if the callback never ran, and that fails this check too.
        Assert.False(lateWatched);
        Assert.Equal("server stopping", racing.CloseReason);
        Assert.Equal("server stopping", late.CloseReason);
    }

    /// <summary>
    /// xUnit builds a new instance for each test, so the clock, watch and pipe are not carried over
    /// between tests.
    /// </summary>
    public void Dispose()
    {
        _deadlines.Dispose();
        _codec.Dispose();
    }

    private ClientSession Session() => new("s", IPAddress.Loopback, new NoTransport(), _codec, new GameServerOptions(), _time);

    /// <summary>
    /// The caller owns the returned entry. A refusal throws, so a test cannot go on with a session
    /// that nobody watches.
    /// </summary>
    private ConnectionWatch.Entry Watch(ClientSession session, TimeSpan loginWithin)
    {
        return _deadlines.TryWatch(session, _pipe.Reader, loginWithin, out ConnectionWatch.Entry? entry)
            ? entry
            : throw new InvalidOperationException("the list refused a connection before stopping");
    }

    /// <summary>A transport that sends nowhere and runs <paramref name="onEnd"/> when its session ends it.</summary>
    private sealed class NoTransport(Action? onEnd = null) : ISessionTransport
    {
        public bool Framed => true;

        public void Write(ReadOnlySpan<byte> bytes)
        {
        }

        public ValueTask FlushAsync() => ValueTask.CompletedTask;

        public ValueTask EndAsync()
        {
            onEnd?.Invoke();
            return ValueTask.CompletedTask;
        }

        public void Abort()
        {
        }
    }
}
