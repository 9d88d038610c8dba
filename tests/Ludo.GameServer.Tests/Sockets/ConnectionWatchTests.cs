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
    private readonly FakeTimeProvider _time = new();
    private readonly ConnectionWatch _deadlines;
    private readonly MessageCodec _codec = new(LayerOptions.None);
    private readonly Pipe _pipe = new();

    public ConnectionWatchTests() => _deadlines = new ConnectionWatch(_time);

    [Fact]
    public async Task A_waiting_read_is_cancelled_once_its_deadline_passes_within_one_sweep_and_not_before()
    {
        using ConnectionWatch.Entry entry = _deadlines.Watch(Session(), _pipe.Reader, TimeSpan.FromSeconds(10));
        entry.Spoke();
        entry.Arm(TimeSpan.FromSeconds(5.5));
        ValueTask<ReadResult> read = _pipe.Reader.ReadAsync();

        _time.Advance(TimeSpan.FromSeconds(5));
        Assert.False(read.IsCompleted);
        _time.Advance(ConnectionWatch.Resolution);

        Assert.True((await read).IsCanceled);
        Assert.True(entry.Disarm());
        Assert.False(entry.Disarm());
    }

    [Fact]
    public void A_read_that_completes_in_time_is_never_cancelled_and_the_next_deadline_counts_from_its_arming()
    {
        using ConnectionWatch.Entry entry = _deadlines.Watch(Session(), _pipe.Reader, TimeSpan.FromSeconds(10));
        entry.Spoke();
        for (int read = 0; read < 5; read++)
        {
            entry.Arm(TimeSpan.FromSeconds(3));
            _time.Advance(TimeSpan.FromSeconds(2));
            Assert.False(entry.Disarm());
        }

        _time.Advance(TimeSpan.FromSeconds(30));
        Assert.False(entry.Disarm());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_connection_that_neither_signed_in_nor_spoke_is_closed_at_its_login_deadline(bool spoke, bool closed)
    {
        ClientSession session = Session();
        using ConnectionWatch.Entry entry = _deadlines.Watch(session, _pipe.Reader, TimeSpan.FromSeconds(10));
        if (spoke)
        {
            entry.Spoke();
        }

        _time.Advance(TimeSpan.FromSeconds(9));
        Assert.False(session.IsClosed);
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
        ConnectionWatch.Entry a = _deadlines.Watch(first, _pipe.Reader, TimeSpan.FromSeconds(2));
        ConnectionWatch.Entry b = _deadlines.Watch(second, _pipe.Reader, TimeSpan.FromSeconds(2));
        using ConnectionWatch.Entry c = _deadlines.Watch(third, _pipe.Reader, TimeSpan.FromSeconds(2));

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
        _deadlines.Watch(gone, _pipe.Reader, TimeSpan.FromSeconds(10)).Dispose();
        using ConnectionWatch.Entry entry = _deadlines.Watch(open, _pipe.Reader, TimeSpan.FromSeconds(10));

        _deadlines.CloseAll("server stopping");

        Assert.False(gone.IsClosed);
        Assert.Equal("server stopping", open.CloseReason);
    }

    public void Dispose()
    {
        _deadlines.Dispose();
        _codec.Dispose();
    }

    private ClientSession Session() => new("s", IPAddress.Loopback, new NoTransport(), _codec, new GameServerOptions(), _time);

    private sealed class NoTransport : ISessionTransport
    {
        public bool Framed => true;

        public void Write(ReadOnlySpan<byte> bytes)
        {
        }

        public ValueTask FlushAsync() => ValueTask.CompletedTask;

        public ValueTask EndAsync() => ValueTask.CompletedTask;

        public void Abort()
        {
        }
    }
}
