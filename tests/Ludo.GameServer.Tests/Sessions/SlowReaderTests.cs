using System.Net;
using Ludo.GameServer.Sessions;
using Ludo.Protocol;
using Ludo.Protocol.Layers;
using Ludo.Protocol.Messages;
using Microsoft.Extensions.Time.Testing;

namespace Ludo.GameServer.Tests.Sessions;

public class SlowReaderTests
{
    /// <summary>A peer that reads nothing: no writer drains the queue, so every frame stays in it.</summary>
    private sealed class NeverReadPeer : ISessionTransport
    {
        public bool Aborted { get; private set; }

        public byte[] Encode(MessageCodec codec, string command, KXObject param) => System.Text.Encoding.UTF8.GetBytes(command + param);

        public ValueTask WriteAsync(byte[] bytes, bool more, CancellationToken cancellationToken) => ValueTask.CompletedTask;

        public ValueTask EndAsync() => ValueTask.CompletedTask;

        public void Abort() => Aborted = true;
    }

    [Fact]
    public void Chat_to_a_reader_that_never_reads_is_dropped_first_and_only_the_match_itself_fills_the_queue()
    {
        var options = new GameServerOptions { SendQueueFrames = 16, Chat = new ChatOptions { QueueFrames = 4 } };
        var peer = new NeverReadPeer();
        using var codec = new MessageCodec(LayerOptions.None);
        var session = new ClientSession("slow", IPAddress.Loopback, peer, codec, options, new FakeTimeProvider());
        var line = new KXObject();
        line.PutUtfString(ProtocolKeys.Message, new string('x', 60_000));

        for (int i = 0; i < 1_000; i++)
        {
            session.SendIfRoom(GameCommands.ChatRequest, line);
        }
        Assert.False(session.IsClosed);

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
