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
    /// <summary>A transport that records what was written and flushed; a flush stays pending while <see cref="Stall"/> is set.</summary>
    private sealed class RecordingTransport : ISessionTransport
    {
        private readonly List<string> _pending = [];
        private TaskCompletionSource? _stalled;

        public List<List<string>> Flushes { get; } = [];

        public bool Stall { get; set; }

        public bool Ended { get; private set; }

        public bool Framed => false;

        public void Write(ReadOnlySpan<byte> bytes) => _pending.Add(Encoding.UTF8.GetString(bytes));

        public ValueTask FlushAsync()
        {
            Flushes.Add([.. _pending]);
            _pending.Clear();
            if (!Stall)
            {
                return ValueTask.CompletedTask;
            }
            _stalled = new TaskCompletionSource();
            return new ValueTask(_stalled.Task);
        }

        public void Release()
        {
            Stall = false;
            _stalled!.SetResult();
        }

        public ValueTask EndAsync()
        {
            Ended = true;
            return ValueTask.CompletedTask;
        }

        public void Abort()
        {
        }
    }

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
            transport.Stall = true;
            session.Send(GameCommands.DiceTurnEvent, Numbered(1));
            session.Send(GameCommands.DiceTurnEvent, Numbered(2));
            session.Send(GameCommands.DiceTurnEvent, Numbered(3));
            session.Close("done");
            Assert.Single(transport.Flushes);
            Assert.False(transport.Ended);
            Assert.False(session.Completion.IsCompleted);

            transport.Release();
            await session.Completion.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.True(transport.Ended);
            Assert.Equal(2, transport.Flushes.Count);
            Assert.Equal(["\"n\":2", "\"n\":3"], transport.Flushes[1].Select(f => f[(f.IndexOf("\"n\"", StringComparison.Ordinal))..^2]));

            session.Send(GameCommands.DiceTurnEvent, Numbered(4));
            Assert.Equal(2, transport.Flushes.Count);
        }
    }
}
