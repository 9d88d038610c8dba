/*
 * Feeds message texts straight into a KXServer that is never connected, and checks which handler
 * each one reaches and how session, lag and loss come out. The constructor puts a recording
 * handler in each slot of KXEvent.HandlerNames, so _calls shows the deliveries; a test replaces a
 * slot when it needs something else. bindReceivedMessage runs the handler before it returns,
 * whereas a loss waits for Step. Time moves only when a test advances _clock.
 */
using Ludo.Client.Net.Realtime;
using Ludo.Protocol;
using Ludo.Protocol.Layers;
using Ludo.Protocol.Messages;
using Microsoft.Extensions.Time.Testing;

namespace Ludo.Client.Tests.Net.Realtime;

/// <summary>What the client does with received texts and pings, without a socket.</summary>
public sealed class KXServerDispatchTests : IDisposable
{
    private readonly FakeTimeProvider _clock = new();
    private readonly List<string> _log = [];
    private readonly TestMainThread _main = new();
    private readonly KXServer _client;
    private readonly List<(string Slot, KXEvent Message)> _calls = [];

    public KXServerDispatchTests()
    {
        _client = new KXServer(false, false, string.Empty, _clock, _main.Post, _log.Add);
        foreach (var name in KXEvent.HandlerNames)
        {
            // Each pass captures its own name, so _calls records the slot a handler was registered
            // under, not the command in the message.
            _client.addEvent(name, e => _calls.Add((name, e)));
        }
    }

    // The stage runs its main-thread queue, then the frame's update steps the client.
    private void Step()
    {
        _main.RunPosted();
        _client.Step();
    }

    public void Dispose() => _client.Dispose();

    /// <summary>
    /// The last two rows are the fallback: a command without a slot of its own and a text without
    /// _URI both go to Response.
    /// </summary>
    public static TheoryData<string, string> Slots => new()
    {
        { """{"_URI":"_connection","param":{}}""", KXEvent.Connection },
        { """{"_URI":"_connection_lost","param":{"MESSAGE":"bye"}}""", KXEvent.ConnectionLost },
        { """{"_URI":"_login","param":{"SESSION_ID":"s1"}}""", KXEvent.Login },
        { """{"_URI":"_login_error","param":{}}""", KXEvent.LoginError },
        { """{"_URI":"_register","param":{}}""", KXEvent.Register },
        { """{"_URI":"_register_error","param":{}}""", KXEvent.RegisterError },
        { """{"_URI":"_logout","param":{"reason":"x"}}""", KXEvent.Logout },
        { """{"_URI":"_join_room","param":{}}""", KXEvent.RoomJoin },
        { """{"_URI":"_leave_room","param":{}}""", KXEvent.RoomLeave },
        { """{"_URI":"_ping_pong","param":{}}""", KXEvent.PingPong },
        { """{"_URI":"DICE_TURN_EVENT","param":{"dice":3}}""", KXEvent.Response },
        { """{"param":{"a":1}}""", KXEvent.Response },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void Each_command_reaches_its_handler_slot(string text, string slot)
    {
        _client.bindReceivedMessage(text);

        // Single also rules out a second delivery, such as a login that reaches Response as well.
        var (called, message) = Assert.Single(_calls);
        Assert.Equal(slot, called);
        Assert.Equal(text, message.RootData);
    }

    [Fact]
    public void A_second_handler_for_a_name_replaces_the_first_and_an_unknown_name_does_nothing()
    {
        var second = 0;
        _client.addEvent(KXEvent.Response, _ => second++);
        _client.addEvent("NOT_A_SLOT", _ => throw new InvalidOperationException());

        _client.bindReceivedMessage("""{"_URI":"X","param":{}}""");

        Assert.Empty(_calls);
        Assert.Equal(1, second);
    }

    [Fact]
    public void A_login_answer_sets_the_session_and_one_without_SESSION_ID_leaves_it_empty()
    {
        _client.bindReceivedMessage("""{"_URI":"_login","param":{"SESSION_ID":"abc"}}""");
        Assert.Equal("abc", _client.getSession());

        // The session goes from "abc" back to empty, so an answer without an id does not keep the
        // earlier one.
        _client.bindReceivedMessage("""{"_URI":"_login","param":{}}""");
        Assert.Equal(string.Empty, _client.getSession());
    }

    [Fact]
    public void A_text_that_cannot_be_parsed_is_dropped_and_the_next_still_arrives()
    {
        _client.bindReceivedMessage("{not json");
        _client.bindReceivedMessage("""{"_URI":"X","param":{}}""");

        Assert.Equal(KXEvent.Response, Assert.Single(_calls).Slot);
        Assert.Contains(_log, line => line.Contains("dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void A_throwing_handler_does_not_stop_later_messages()
    {
        _client.addEvent(KXEvent.Response, e => throw new InvalidOperationException("screen bug"));
        _client.addEvent(KXEvent.Login, e => _calls.Add(("LOGIN", e)));

        // X falls to the throwing Response handler. If the exception left bindReceivedMessage, the
        // login below would never be delivered.
        _client.bindReceivedMessage("""{"_URI":"X","param":{}}""");
        _client.bindReceivedMessage("""{"_URI":"_login","param":{}}""");

        Assert.Equal("LOGIN", Assert.Single(_calls).Slot);
    }

    [Fact]
    public void Lag_is_averaged_over_the_last_queueSize_answers()
    {
        // Here 20 is the ping interval in seconds, 5 the number of samples averaged and 10 the
        // answer timeout in seconds.
        _client.enablePingPong(true, 20, 5, 1, 10);
        var lags = new List<int>();
        _client.addEvent(KXEvent.PingPong, e => lags.Add(e.Data.GetInt(ProtocolKeys.LagValue)));

        foreach (var sample in new[] { 100, 200, 300, 400, 500, 1100 })
        {
            // checkConnection starts the measurement, so the clock advance before the answer is
            // the sample. The second report is (100 + 200) / 2 = 150 and the fifth 1500 / 5 = 300.
            // The sixth is (200 + 300 + 400 + 500 + 1100) / 5 = 500, where keeping all six samples
            // would give 433.
            _client.checkConnection();
            _clock.Advance(TimeSpan.FromMilliseconds(sample));
            _client.bindReceivedMessage("""{"_URI":"_ping_pong","param":{}}""");
        }

        // The first report is the first sample; the sixth drops the 100 ms sample.
        Assert.Equal([100, 150, 200, 250, 300, 500], lags);
    }

    [Fact]
    public void An_answer_measured_at_0_ms_counts_as_the_whole_ping_interval()
    {
        _client.enablePingPong(true, 20, 5, 1, 10);
        var lag = "";
        _client.addEvent(KXEvent.PingPong, e => lag = e.Data.GetUtfString(ProtocolKeys.LagValue));

        _client.checkConnection();
        _client.bindReceivedMessage("""{"_URI":"_ping_pong","param":{}}""");

        // The clock stands still between ping and answer, so the 20 second interval takes the
        // place of the 0: 20 x 1000 = 20000.
        Assert.Equal("20000", lag);
    }

    [Fact]
    public void Without_a_ping_handler_answers_are_not_measured()
    {
        using var bare = new KXServer(false, false, string.Empty, _clock, _main.Post);
        bare.enablePingPong(true, 20, 5, 1, 10);
        bare.checkConnection();
        _clock.Advance(TimeSpan.FromMilliseconds(700));
        bare.bindReceivedMessage("""{"_URI":"_ping_pong","param":{}}""");

        var lags = new List<int>();
        bare.addEvent(KXEvent.PingPong, e => lags.Add(e.Data.GetInt(ProtocolKeys.LagValue)));
        bare.checkConnection();
        _clock.Advance(TimeSpan.FromMilliseconds(300));
        bare.bindReceivedMessage("""{"_URI":"_ping_pong","param":{}}""");

        // Had the 700 ms answer been kept as a sample, this report would be (700 + 300) / 2 = 500.
        Assert.Equal([300], lags);
    }

    [Fact]
    public void A_loss_is_reported_on_the_main_thread_step_after_that_steps_messages()
    {
        _client.nowConnectionLost("testing");

        // The loss is only noted so far; its handler runs from Step, so nothing may have been
        // called yet.
        Assert.Empty(_calls);
        Step();

        var (slot, message) = Assert.Single(_calls);
        Assert.Equal(KXEvent.ConnectionLost, slot);
        Assert.Equal("testing", message.Data.GetUtfString(ProtocolKeys.Message));
        Assert.False(_client.isConnected());
    }

    [Fact]
    public void Sending_with_no_transport_up_drops_the_message_quietly()
    {
        _client.sendRequest(GameCommands.ChatRequest, null);
        // Losses are reported from Step, so without this call the empty list would not show that
        // the failed send raised none.
        Step();

        Assert.Empty(_calls);
    }

    [Fact]
    public void Layered_texts_are_undone_in_reverse_order()
    {
        var layers = new LayerOptions(true, true, "k");
        using var layered = new KXServer(true, true, "k", _clock, _main.Post);
        var logins = 0;
        layered.addEvent(KXEvent.Login, _ => logins++);
        using var serverSide = new MessageCodec(layers);

        // The server side builds the text with the same gzip, encryption and key settings as the
        // client. The login is counted only if the client undoes both layers and then finds the
        // command.
        layered.bindReceivedMessage(serverSide.EncodeText(SystemCommands.Login, null, EnvelopeDirection.ServerToClient));

        Assert.Equal(1, logins);
    }
}
