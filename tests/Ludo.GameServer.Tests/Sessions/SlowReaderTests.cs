using System.Net;
using Ludo.GameServer.Sessions;
using Ludo.Protocol;
using Ludo.Protocol.Layers;
using Ludo.Protocol.Messages;
using Microsoft.Extensions.Time.Testing;

namespace Ludo.GameServer.Tests.Sessions;

public class SlowReaderTests
{
    [Fact]
    public void Chat_to_a_reader_that_never_reads_is_dropped_first_and_only_the_match_itself_fills_the_queue()
    {
        var options = new GameServerOptions { SendQueueFrames = 16, Chat = new ChatOptions { QueueFrames = 4 } };
        // A peer that reads nothing: the first flush never completes, so every frame after the first stays queued.
        var peer = new RecordingTransport { Stall = true };
        using var codec = new MessageCodec(LayerOptions.None);
        var session = new ClientSession("slow", IPAddress.Loopback, peer, codec, options, new FakeTimeProvider());
        var line = new KXObject();
        line.PutUtfString(ProtocolKeys.Message, new string('x', 60_000));

        for (int i = 0; i < 1_000; i++)
        {
            session.SendIfRoom(GameCommands.ChatRequest, line);
        }
        Assert.False(session.IsClosed);
        Assert.Single(Assert.Single(peer.Flushes));

        // Twelve turn messages still fit beside the four chat lines; the thirteenth finds the queue full.
        for (int turn = 0; turn < 12; turn++)
        {
            session.Send(GameCommands.DiceTurnEvent, new KXObject());
            session.SendIfRoom(GameCommands.ChatRequest, line);
        }
        Assert.False(session.IsClosed);
        Assert.False(peer.Aborted);
        session.Send(GameCommands.DiceTurnEvent, new KXObject());
        Assert.True(session.IsClosed);
        Assert.Equal("send queue full", session.CloseReason);
        Assert.True(peer.Aborted);
    }
}
