/*
 * Runs a KXServer against a FramePeer over loopback TCP with gzip and encryption on, covering
 * framing, losses, reconnecting and the ping watch. Tests that need a live link start with
 * ConnectAsync, which connects, accepts, sends the greeting and waits for the Connection handler.
 * Handlers fill _responses and _losses as the test pumps the client through Step or Wait.Until.
 * Socket traffic takes real time, but ping intervals and timeouts follow the fake _clock, so a
 * test must advance it to make a ping due.
 */
using Ludo.Client.Net.Realtime;
using Ludo.Protocol.Framing;
using Ludo.Protocol.Layers;
using Ludo.Protocol.Messages;
using Microsoft.Extensions.Time.Testing;

namespace Ludo.Client.Tests.Net.Realtime;

/// <summary>The client against an in-test peer over real loopback TCP.</summary>
public sealed class KXServerTcpTests : IDisposable
{
    private static readonly LayerOptions Layers = new(true, true, "tcp-test-key");

    private readonly FakeTimeProvider _clock = new();
    private readonly FramePeer _peer = new(Layers);
    private readonly TestMainThread _main = new();
    private readonly KXServer _client;
    private readonly List<KXEvent> _responses = [];
    private readonly List<string> _losses = [];
    private int _connections;

    public KXServerTcpTests()
    {
        _client = new KXServer(Layers.GZip, Layers.Encrypt, Layers.EncryptKey, _clock, _main.Post);
        _client.addEvent(KXEvent.Connection, _ => _connections++);
        _client.addEvent(KXEvent.ConnectionLost, e => _losses.Add(e.Data.GetUtfString(ProtocolKeys.Message)));
        _client.addEvent(KXEvent.Response, _responses.Add);
    }

    // The stage runs its main-thread queue, then the frame's update steps the client.
    private void Step()
    {
        _main.RunPosted();
        _client.Step();
    }

    public void Dispose()
    {
        _client.Dispose();
        _peer.Dispose();
    }

    private async Task<PeerConnection> ConnectAsync()
    {
        // Connect does not wait for the link, so the peer accepts next and greets before
        // isConnected is checked. The caller owns the returned connection.
        _client.Connect("127.0.0.1", _peer.Port);
        var connection = await _peer.AcceptAsync();
        await connection.SendAsync(SystemCommands.Connection);
        // The wait compares with the earlier count, not with zero, because a test may connect
        // twice and the first greeting would then satisfy the second wait.
        var before = _connections;
        await Wait.Until(_main, _client, () => _connections > before, "the greeting");
        Assert.True(_client.isConnected());
        return connection;
    }

    [Fact]
    public async Task Messages_go_both_ways_with_the_layers_and_the_right_envelope_member()
    {
        using var connection = await ConnectAsync();
        var param = new KXObject();
        param.PutUtfString(ProtocolKeys.RoomName, "कमरा-7");
        param.PutInt(ProtocolKeys.PinId, 2);

        _client.sendRequest(GameCommands.PinClickRequest, param);
        var received = await connection.ReceiveAsync(GameCommands.PinClickRequest);

        // The Devanagari name shows that text beyond ASCII survives both layers. RootData is
        // checked as well because the client's envelope uses upper-case PARAM, while the peer
        // answers with lower-case param.
        Assert.Equal("""{"ROOM_NAME":"कमरा-7","PIN_ID":2}""", received.Data.ToString());
        Assert.Contains("\"PARAM\"", received.RootData, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Two_frames_in_one_segment_are_both_delivered_in_order_in_the_same_step()
    {
        using var connection = await ConnectAsync();
        // One write carries both frames, so they can arrive in a single read, and the client must
        // go on parsing the bytes left after the first.
        byte[] both = [.. connection.Frame("FIRST"), .. connection.Frame("SECOND")];
        var seenInOneStep = false;

        await connection.SendRawAsync(both);
        await Wait.Until(() =>
        {
            Step();
            seenInOneStep |= _responses.Count == 2;
        }, () => _responses.Count >= 2, "both frames");

        Assert.True(seenInOneStep);
        Assert.Equal(["FIRST", "SECOND"], _responses.Select(e => e.Command));
    }

    [Fact]
    public async Task A_frame_whose_header_arrives_in_two_pieces_is_delivered_once_complete()
    {
        using var connection = await ConnectAsync();
        var frame = connection.Frame("SPLIT");

        // The header is a four-byte length, so two bytes do not even tell the size of the frame.
        await connection.SendRawAsync(frame[..2]);
        for (var i = 0; i < 20; i++)
        {
            Step();
            await Task.Delay(1);
        }

        Assert.Empty(_responses);
        // This piece completes the header and brings two bytes of the body, so the body arrives
        // split as well.
        await connection.SendRawAsync(frame[2..6]);
        await connection.SendRawAsync(frame[6..]);
        await Wait.Until(_main, _client, () => _responses.Count > 0, "the split frame");
        Assert.Equal("SPLIT", Assert.Single(_responses).Command);
    }

    [Theory]
    [InlineData(-1, "Invalid frame length -1")]
    [InlineData(0, "Invalid frame length 0")]
    [InlineData(FrameCodec.DefaultMaxFrameLength + 1, "exceeds the limit")]
    [InlineData(int.MaxValue, "exceeds the limit")]
    public async Task A_bad_frame_length_closes_the_link_with_a_reason(int length, string reason)
    {
        using var connection = await ConnectAsync();

        // The length goes out highest byte first, followed by three stray bytes; -1 is sent as
        // four bytes of 255. The limit plus one is the smallest length that is too long.
        await connection.SendRawAsync([(byte)(length >> 24), (byte)(length >> 16), (byte)(length >> 8), (byte)length, 1, 2, 3]);
        await Wait.Until(_main, _client, () => _losses.Count > 0, "the loss");

        Assert.Contains(reason, Assert.Single(_losses), StringComparison.Ordinal);
        Assert.False(_client.isConnected());
        // One broken link is one loss, so further steps must not add a second entry.
        for (var i = 0; i < 5; i++)
        {
            Step();
        }

        Assert.Single(_losses);
    }

    [Fact]
    public async Task The_peer_closing_is_one_loss_and_the_client_connects_again_afterwards()
    {
        var first = await ConnectAsync();
        first.Dispose();

        await Wait.Until(_main, _client, () => _losses.Count > 0, "the loss");
        Assert.Equal("Read Stream Closed", Assert.Single(_losses));
        Assert.False(_client.isConnected());

        // The same client object is used again, so nothing left from the first link may block the
        // second or end it; the loss count stays at one.
        using var second = await ConnectAsync();
        _client.sendRequest("AGAIN", null);
        Assert.Equal("AGAIN", (await second.ReceiveAsync("AGAIN")).Command);
        Assert.Single(_losses);
    }

    [Fact]
    public async Task A_connect_to_a_closed_port_is_reported_as_a_loss()
    {
        var port = Ludo.TestSupport.FreePort.Tcp();

        // The refusal has to arrive through the ConnectionLost handler, not as an exception from
        // Connect.
        _client.Connect("127.0.0.1", port);
        await Wait.Until(_main, _client, () => _losses.Count > 0, "the refused connect");

        Assert.False(_client.isConnected());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(70000)]
    public async Task A_port_that_cannot_be_connected_to_is_reported_as_a_loss(int port)
    {
        // Port 0 cannot be a target and 70000 is above 65535, the highest TCP port. Connect must
        // not throw for either, as nothing here catches it.
        _client.Connect("127.0.0.1", port);
        await Wait.Until(_main, _client, () => _losses.Count > 0, "the failed connect");

        Assert.False(_client.isConnected());
    }

    [Fact]
    public async Task A_host_name_that_does_not_resolve_is_reported_as_a_loss()
    {
        // The .invalid domain is reserved so that it does not resolve. The error text depends on
        // the platform, so the test only asks that there is one.
        _client.Connect("no-such-host.invalid", 7933);
        await Wait.Until(_main, _client, () => _losses.Count > 0, "the failed lookup");

        Assert.False(string.IsNullOrEmpty(Assert.Single(_losses)));
    }

    [Fact]
    public async Task The_first_ping_goes_out_on_the_first_step_the_link_is_up_then_every_interval()
    {
        var pongs = 0;
        _client.addEvent(KXEvent.PingPong, _ => pongs++);
        _client.enablePingPong(true, 20, 5, 1, 10);
        using var connection = await ConnectAsync();
        await connection.ReceiveAsync(SystemCommands.PingPong);

        // Nine seconds stays within the 10 second answer timeout. The next advance makes 19.9 s
        // since the first ping, just short of the 20 s interval, and the last makes 20.1 s, when
        // the second ping is due.
        _clock.Advance(TimeSpan.FromSeconds(9));
        await connection.SendAsync(SystemCommands.PingPong);
        await Wait.Until(_main, _client, () => pongs > 0, "the answer");
        _clock.Advance(TimeSpan.FromSeconds(10.9));
        Step();
        Assert.DoesNotContain(SystemCommands.PingPong, await CommandsBeforeMarkAsync(connection));

        _clock.Advance(TimeSpan.FromSeconds(0.2));
        Step();
        Assert.Contains(SystemCommands.PingPong, await CommandsBeforeMarkAsync(connection));
        Assert.Empty(_losses);
    }

    // The first ping is answered by a message sent after it, so the ping that is left unanswered is the second.
    private async Task<PeerConnection> PingedConnectionAsync()
    {
        // The caller must have enabled pings with a 20 second interval first, or the wait for a
        // ping below times out. On return the second ping has just gone out unanswered.
        var connection = await ConnectAsync();
        await connection.ReceiveAsync(SystemCommands.PingPong);
        var before = _responses.Count;
        await connection.SendAsync("LOBBY_NEWS");
        await Wait.Until(_main, _client, () => _responses.Count > before, "the answer to the first ping");
        _clock.Advance(TimeSpan.FromSeconds(20));
        Step();
        await connection.ReceiveAsync(SystemCommands.PingPong);
        return connection;
    }

    // TCP keeps order, so whatever the client sent before a marker request arrives before it.
    private async Task<List<string>> CommandsBeforeMarkAsync(PeerConnection connection)
    {
        _client.sendRequest("MARK", null);
        var commands = new List<string>();
        for (var message = await connection.ReceiveAsync(); message.Command != "MARK"; message = await connection.ReceiveAsync())
        {
            commands.Add(message.Command);
        }

        return commands;
    }

    [Fact]
    public async Task A_ping_due_while_the_last_is_unanswered_closes_the_link_with_Ping_Skipped()
    {
        _client.enablePingPong(true, 20, 5, 1, 10);
        using var connection = await PingedConnectionAsync();

        // The jump passes the 10 second answer timeout too, yet the loss names the skipped ping,
        // so that reason wins when both apply.
        _clock.Advance(TimeSpan.FromSeconds(20));
        await Wait.Until(_main, _client, () => _losses.Count > 0, "the loss");

        Assert.Equal("Ping Skipped 1", Assert.Single(_losses));
        Assert.False(_client.isConnected());
    }

    [Fact]
    public async Task Silence_for_longer_than_the_answer_timeout_after_a_ping_closes_the_link()
    {
        _client.enablePingPong(true, 20, 5, 1, 10);
        using var connection = await PingedConnectionAsync();

        // Exactly 10 seconds is still allowed; the link closes only once the silence is longer,
        // here by 1 ms.
        _clock.Advance(TimeSpan.FromSeconds(10));
        Step();
        Assert.Empty(_losses);

        _clock.Advance(TimeSpan.FromMilliseconds(1));
        await Wait.Until(_main, _client, () => _losses.Count > 0, "the loss");
        Assert.Equal("close...", Assert.Single(_losses));
    }

    [Fact]
    public async Task Any_message_counts_as_the_answer_to_the_last_ping()
    {
        _client.enablePingPong(true, 20, 5, 1, 10);
        using var connection = await ConnectAsync();
        await connection.ReceiveAsync(SystemCommands.PingPong);

        // This is no ping answer, yet it must clear the outstanding ping; otherwise the one due at
        // 20 s would close the link as skipped.
        await connection.SendAsync("LOBBY_NEWS");
        await Wait.Until(_main, _client, () => _responses.Count > 0, "the message");
        _clock.Advance(TimeSpan.FromSeconds(20));
        Step();

        await connection.ReceiveAsync(SystemCommands.PingPong);
        Assert.Empty(_losses);
    }

    [Fact]
    public async Task After_a_loss_the_watch_reports_nothing_more_until_the_link_was_up_again()
    {
        using var connection = await ConnectAsync();

        // A close by the client itself is also reported as a loss, with the text "close...". The
        // first Step delivers it and the five after it must add nothing.
        _client.close();
        Step();
        for (var i = 0; i < 5; i++)
        {
            Step();
        }

        Assert.Equal("close...", Assert.Single(_losses));
        Assert.False(_client.isConnected());
    }

    [Fact]
    public async Task A_lost_message_from_the_server_closes_the_connection_and_reaches_the_loss_handler()
    {
        using var connection = await ConnectAsync();
        var param = new KXObject();
        param.PutUtfString(ProtocolKeys.Message, "server shutting down");

        // The peer's socket stays open, so the client has to close the link on the message alone,
        // and the handler gets the server's text as the reason.
        await connection.SendAsync(SystemCommands.ConnectionLost, param);
        await Wait.Until(_main, _client, () => _losses.Count > 0, "the loss");

        Assert.Equal("server shutting down", Assert.Single(_losses));
        Assert.False(_client.isConnected());
    }
}
