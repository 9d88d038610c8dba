/*
 * Runs a UDP KXServer against a UdpPeer on the loopback address and checks the greeting, UTF-8
 * text both ways and the reporting of losses. The client posts its work to a TestMainThread queue,
 * and the tests play the frame loop by running that queue and then stepping the client, through
 * Step or Wait.Until. Connection and Response handlers record into fields that xUnit creates
 * afresh for each test.
 */
using System.Text;
using Ludo.Client.Net.Realtime;
using Ludo.Protocol.Layers;
using Ludo.Protocol.Messages;
using Microsoft.Extensions.Time.Testing;

namespace Ludo.Client.Tests.Net.Realtime;

/// <summary>The client against an in-test peer over real loopback UDP.</summary>
public sealed class KXServerUdpTests : IDisposable
{
    private readonly FakeTimeProvider _clock = new();
    private readonly UdpPeer _peer = new(LayerOptions.None);
    private readonly TestMainThread _main = new();
    private readonly KXServer _client;
    private readonly List<KXEvent> _responses = [];
    private int _connections;

    public KXServerUdpTests()
    {
        _client = new KXServer(KXServer.KXWebType.UDP, false, false, string.Empty, _clock, _main.Post);
        _client.addEvent(KXEvent.Connection, _ => _connections++);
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

    [Fact]
    public async Task The_first_datagram_is_the_bare_connection_text_and_the_answer_reaches_the_connection_handler()
    {
        _client.Connect("127.0.0.1", _peer.Port);

        Assert.Equal("_connection", Encoding.UTF8.GetString(await _peer.ReceiveBytesAsync()));
        await _peer.SendAsync(SystemCommands.Connection);
        await Wait.Until(_main, _client, () => _connections > 0, "the greeting");
        Assert.True(_client.isConnected());
    }

    [Fact]
    public async Task Hindi_chat_travels_as_utf8_in_both_directions()
    {
        _client.Connect("127.0.0.1", _peer.Port);
        // Takes the greeting off the socket first, otherwise the next receive would return
        // "_connection" in place of the chat request.
        await _peer.ReceiveBytesAsync();
        var param = new KXObject();
        param.PutUtfString("MESSAGE", "नमस्ते दोस्तों");

        _client.sendRequest(GameCommands.ChatRequest, param);
        var bytes = await _peer.ReceiveBytesAsync();

        Assert.Equal("""{"_URI":"ChatRequest","PARAM":{"MESSAGE":"नमस्ते दोस्तों"}}""", Encoding.UTF8.GetString(bytes));
        // An encoder that cannot represent Devanagari would typically write '?' for each
        // character. The expected JSON contains no '?' of its own, so a single such byte means
        // lost text.
        Assert.DoesNotContain((byte)'?', bytes);

        var reply = new KXObject();
        reply.PutUtfString("MESSAGE", "शुभ रात्रि");
        await _peer.SendAsync(GameCommands.ChatRequest, reply);
        await Wait.Until(_main, _client, () => _responses.Count > 0, "the reply");
        Assert.Equal("शुभ रात्रि", _responses[0].Data.GetUtfString("MESSAGE"));
    }

    [Fact]
    public void A_port_out_of_range_is_reported_as_a_loss_not_thrown()
    {
        var losses = new List<string>();
        _client.addEvent(KXEvent.ConnectionLost, e => losses.Add(e.Data.GetUtfString(ProtocolKeys.Message)));

        // 70000 lies above 65535, the highest port number, so the connect fails before any peer is
        // involved. The failure must come out as an event after one Step.
        _client.Connect("127.0.0.1", 70000);
        Step();

        Assert.Single(losses);
        Assert.False(_client.isConnected());
    }

    [Fact]
    public async Task A_peer_that_has_gone_is_a_reported_loss_and_a_new_connect_works()
    {
        var losses = new List<string>();
        _client.addEvent(KXEvent.ConnectionLost, e => losses.Add(e.Data.GetUtfString(ProtocolKeys.Message)));
        // A separate peer lets the test close one port while _peer stays open for the second
        // connect. It is disposed by hand below and again by the using, so Dispose has to tolerate
        // two calls.
        using var gone = new UdpPeer(LayerOptions.None);
        _client.Connect("127.0.0.1", gone.Port);
        // Receiving the greeting proves that the client's socket was up and sending before the
        // peer goes away.
        await gone.ReceiveBytesAsync();
        gone.Dispose();

        // The refusal from the closed port surfaces on the next receive after a send.
        await Wait.Until(() =>
        {
            _client.sendRequest("ANYONE", null);
            Step();
        }, () => losses.Count > 0, "the loss");
        Assert.False(_client.isConnected());

        _client.Connect("127.0.0.1", _peer.Port);
        Assert.Equal("_connection", Encoding.UTF8.GetString(await _peer.ReceiveBytesAsync()));
        // The count is still one, so the second Connect did not report the old loss again.
        Assert.Single(losses);
    }
}
