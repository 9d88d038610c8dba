/*
 * Checks when a ClientSession passes its frames to the transport. A RecordingTransport shows which
 * frames shared a flush and can keep a flush pending, so the tests see both grouping under
 * HoldFlushes and queueing behind a slow flush.
 */
using System.Net;
using System.Text;
using Ludo.GameServer.Sessions;
using Ludo.Protocol;
using Ludo.Protocol.Layers;
using Ludo.Protocol.Messages;
using Microsoft.Extensions.Time.Testing;

namespace Ludo.GameServer.Tests.Sessions;

public class SessionFlushTests
{
    /// <summary>
    /// The codec is returned as well because the caller has to dispose it.
    /// </summary>
    private static (ClientSession Session, RecordingTransport Transport, MessageCodec Codec) Open()
    {
        var transport = new RecordingTransport();
        var codec = new MessageCodec(LayerOptions.None);
        return (new ClientSession("s", IPAddress.Loopback, transport, codec, new GameServerOptions(), new FakeTimeProvider()), transport, codec);
    }

    private static KXObject Numbered(int n)
    {
        var param = new KXObject();
        param.PutInt("n", n);
        return param;
    }

    [Fact]
    public void What_a_room_step_sends_leaves_in_one_flush_and_a_send_outside_a_step_at_once()
    {
        (ClientSession session, RecordingTransport transport, MessageCodec codec) = Open();
        using (codec)
        {
            // Holds nest: after two of them the first FlushHeld lets nothing out, and the second
            // sends the three frames in one flush.
            session.HoldFlushes();
            session.HoldFlushes();
            for (int n = 1; n <= 3; n++)
            {
                session.Send(GameCommands.DiceTurnEvent, Numbered(n));
            }
            session.FlushHeld();
            Assert.Empty(transport.Flushes);
            session.FlushHeld();
            Assert.Single(transport.Flushes);
            Assert.Equal(3, transport.Flushes[0].Count);

            session.Send(GameCommands.PinTurnEvent, Numbered(4));
            Assert.Equal(2, transport.Flushes.Count);
            Assert.Contains("\"n\":4", Assert.Single(transport.Flushes[1]));
        }
    }

    [Fact]
    public async Task Frames_sent_while_a_flush_is_pending_go_out_after_it_in_order_and_a_close_waits_for_them()
    {
        (ClientSession session, RecordingTransport transport, MessageCodec codec) = Open();
        using (codec)
        {
            // The first send starts a flush that stays pending, so frames 2 and 3 queue up and the
            // close has to wait behind them.
            transport.Stall = true;
            session.Send(GameCommands.DiceTurnEvent, Numbered(1));
            session.Send(GameCommands.DiceTurnEvent, Numbered(2));
            session.Send(GameCommands.DiceTurnEvent, Numbered(3));
            session.Close("done");
            Assert.Single(transport.Flushes);
            Assert.False(transport.Ended);
            Assert.False(session.Completion.IsCompleted);

            transport.Release();
            // The limit is in real time and makes a session that does not finish fail the test
            // instead of hanging it.
            await session.Completion.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.True(transport.Ended);
            Assert.Equal(2, transport.Flushes.Count);
            // The slice starts at the number's key and drops the last two characters, the closing
            // braces, leaving "n":2 and "n":3 to show the order.
            Assert.Equal(["\"n\":2", "\"n\":3"], transport.Flushes[1].Select(f => f[(f.IndexOf("\"n\"", StringComparison.Ordinal))..^2]));

            // A send after the close is dropped without an exception, so the flush count stays at
            // 2.
            session.Send(GameCommands.DiceTurnEvent, Numbered(4));
            Assert.Equal(2, transport.Flushes.Count);
        }
    }
}
