/*
 * Plays simulated clients against a server on the loopback address and reports what they see to a
 * shared LoadStats. PlayAsync is driven by the server: it sends nothing until an event arrives,
 * then its read loop cuts frames out of the pipe, decodes them and awaits Handle, which answers
 * through Send. Because Handle is awaited before the next frame is taken, events are processed in
 * order, and a client that is thinking reads nothing meanwhile. EchoAsync uses no instance state
 * and repeats one fixed frame as a baseline. Cancelling the token is how a run ends both.
 */
using System.Buffers;
using System.Diagnostics;
using System.IO.Pipelines;
using System.Net.Sockets;
using System.Security.Cryptography;
using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Ludo.Protocol.Layers;
using Ludo.Protocol.Messages;

namespace Ludo.Bench.GameServer;

/// <summary>
/// One simulated player over a real TCP connection: signs in, joins its table, plays every turn, joins again after each
/// match; with no table it signs in and stays in the lobby, reading what comes (counted as joined once signed in).
/// </summary>
internal sealed class LoadClient(int id, int port, LayerOptions layers, bool thinks, int? tableId, LoadStats stats)
{
    /// <summary>
    /// The name turn events are matched against, "b7" for id 7; the login below sends a different
    /// string, "bench-7".
    /// </summary>
    private readonly string _me = "b" + id;
    /// <summary>
    /// Stopwatch timestamp of the dice tap still waiting for its pin turn; 0 means none is pending.
    /// </summary>
    private long _tapAt;

    public async Task PlayAsync(CancellationToken stop)
    {
        using var tcp = new TcpClient { NoDelay = true };
        try
        {
            await tcp.ConnectAsync("127.0.0.1", port, stop);
        }
        catch (SocketException)
        {
            // A failed connection counts as one drop and ends this client alone, without faulting
            // the task the run awaits.
            stats.Drop();
            return;
        }
        using NetworkStream stream = tcp.GetStream();
        using var codec = new MessageCodec(layers);
        PipeReader reader = PipeReader.Create(stream);
        var writeGate = new SemaphoreSlim(1, 1);
        string room = "";

        async Task Send(string command, KXObject param)
        {
            var buffer = new ArrayBufferWriter<byte>(256);
            codec.WriteFrame(buffer, command, param, EnvelopeDirection.ClientToServer);
            await writeGate.WaitAsync(stop);
            try
            {
                // Counted before the write, so a frame whose write then fails is still in the
                // total.
                stats.Message();
                await stream.WriteAsync(buffer.WrittenMemory, stop);
            }
            finally
            {
                writeGate.Release();
            }
        }

        async Task Think()
        {
            if (thinks)
            {
                // The upper bound is exclusive, so the pause is 500 to 1999 ms.
                await Task.Delay(500 + RandomNumberGenerator.GetInt32(1500), stop);
            }
        }

        KXObject Join()
        {
            var join = new KXObject();
            join.PutInt(ProtocolKeys.GameId, tableId ?? 0);
            join.PutUtfString(ProtocolKeys.JoinType, "PLAYER");
            return join;
        }

        async Task Handle(KXEvent message)
        {
            stats.Message();
            KXObject data = message.Data;
            switch (message.Command)
            {
                case SystemCommands.Connection:
                    var login = new KXObject();
                    login.PutUtfString(ProtocolKeys.LobbyName, Lobbies.LudoLobby);
                    login.PutUtfString(ProtocolKeys.UserName, "bench-" + id);
                    login.PutUtfString(ProtocolKeys.Password, "");
                    await Send(SystemCommands.Login, login);
                    break;
                // Takes the clients without a table; the unguarded Login case below therefore sees
                // only those with one, and they count as joined later, on the join reply.
                case SystemCommands.Login when tableId is null:
                    stats.Join();
                    break;
                case SystemCommands.Login:
                    await Send(GameCommands.JoinRoomRequest, Join());
                    break;
                // A reply with a false status matches no case and is ignored: the client stays
                // connected but does not ask again. Each successful reply counts, including those
                // after a finished match, so Joined is a number of joins and can exceed the number
                // of clients.
                case GameCommands.JoinRoomRequest when data.GetBool("status"):
                    room = data.GetUtfString(ProtocolKeys.RoomName);
                    stats.Join();
                    break;
                // Turn events go by the seat they name; those for other players match no case and
                // need no answer.
                case GameCommands.DiceTurnEvent when data.GetKXObject("PLAYER").GetUtfString("userName") == _me:
                    await Think();
                    var dice = new KXObject();
                    dice.PutUtfString(ProtocolKeys.RoomName, room);
                    // Stamped after the pause and before the send, so the latency covers sending,
                    // the server's work and the wait for the pin turn, but not the thinking.
                    _tapAt = Stopwatch.GetTimestamp();
                    await Send(GameCommands.DiceClickRequest, dice);
                    break;
                case GameCommands.PinTurnEvent when data.GetKXObject("PLAYER").GetUtfString("userName") == _me:
                    if (_tapAt != 0)
                    {
                        stats.Latency(Stopwatch.GetElapsedTime(_tapAt).TotalMilliseconds);
                        // Cleared so that a further pin turn without a new dice tap is not
                        // measured from the old one.
                        _tapAt = 0;
                    }
                    KXArray pins = data.GetKXObject("PLAYER").GetKXArray("pins");
                    for (int i = 0; i < pins.Count; i++)
                    {
                        KXObject pin = pins.GetKXObject(i);
                        if (pin.GetBool("moveble"))
                        {
                            await Think();
                            var tap = new KXObject();
                            tap.PutUtfString(ProtocolKeys.RoomName, room);
                            tap.PutInt(ProtocolKeys.PinId, pin.GetInt("id"));
                            await Send(GameCommands.PinClickRequest, tap);
                            // Leaves the loop, not the switch: only the first movable pin is
                            // tapped. With pins 0 and 1 blocked and 2 and 3 movable, pin 2 is
                            // sent; with none movable nothing is.
                            break;
                        }
                    }
                    break;
                case GameCommands.GameExit:
                    await Send(GameCommands.JoinRoomRequest, Join());
                    break;
            }
        }

        try
        {
            while (!stop.IsCancellationRequested)
            {
                ReadResult result = await reader.ReadAsync(stop);
                ReadOnlySequence<byte> buffer = result.Buffer;
                // One read may hold several frames or part of one, so whole frames are taken until
                // none is left.
                while (codec.Frames.TryParseMessage(buffer, out SequencePosition consumed, out _, out Frame frame) && !frame.IsError)
                {
                    if (codec.TryDecode(frame.Body, EnvelopeDirection.ServerToClient, out KXEvent? message))
                    {
                        await Handle(message);
                    }
                    // Runs for undecodable frames too, which skips them instead of parsing them
                    // again.
                    buffer = buffer.Slice(consumed);
                }
                // Consumed up to the first unparsed byte, examined to the end: a partial frame is
                // kept, and the next read waits for more bytes. It must follow the loop, since the
                // buffer's memory may not be used after it.
                reader.AdvanceTo(buffer.Start, buffer.End);
                if (result.IsCompleted)
                {
                    stats.Drop();
                    return;
                }
            }
        }
        catch (OperationCanceledException)
        {
            // The run is over.
        }
        catch (IOException)
        {
            // An I/O failure once the run is stopping is not counted as a drop.
            if (!stop.IsCancellationRequested)
            {
                stats.Drop();
            }
        }
        finally
        {
            writeGate.Dispose();
        }
    }

    /// <summary>
    /// The echo baseline: send one frame, wait for it to come back, again and again; each round trip is two messages.
    /// A thinking client waits 0.5-2 s before each frame, as a person would, and counts each round trip's time as a latency.
    /// </summary>
    public static async Task EchoAsync(int port, LoadStats stats, CancellationToken stop, bool thinks = false)
    {
        using var tcp = new TcpClient { NoDelay = true };
        await tcp.ConnectAsync("127.0.0.1", port, stop);
        using NetworkStream stream = tcp.GetStream();
        var frames = new FrameCodec();
        var payload = new KXObject();
        payload.PutUtfString(ProtocolKeys.RoomName, "LUDO1021-1-abcdef");
        var buffer = new ArrayBufferWriter<byte>();
        // Encoded once and resent unchanged, which keeps encoding out of the measured round trips.
        frames.WriteMessage(Envelope.Write(GameCommands.DiceClickRequest, payload, EnvelopeDirection.ClientToServer), buffer);
        ReadOnlyMemory<byte> frame = buffer.WrittenMemory;
        PipeReader reader = PipeReader.Create(stream);
        try
        {
            while (!stop.IsCancellationRequested)
            {
                if (thinks)
                {
                    await Task.Delay(500 + RandomNumberGenerator.GetInt32(1500), stop);
                }
                long sent = Stopwatch.GetTimestamp();
                await stream.WriteAsync(frame, stop);
                bool got = false;
                // A reply may arrive in pieces, so reading goes on until one whole frame parses;
                // its content is not checked.
                while (!got)
                {
                    ReadResult result = await reader.ReadAsync(stop);
                    ReadOnlySequence<byte> data = result.Buffer;
                    if (frames.TryParseMessage(data, out SequencePosition consumed, out _, out _))
                    {
                        got = true;
                        // The sent and the returned frame are both counted here, so a frame still
                        // in flight when the window closes adds nothing.
                        stats.Message();
                        stats.Message();
                        if (thinks)
                        {
                            stats.Latency(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
                        }
                        data = data.Slice(consumed);
                    }
                    reader.AdvanceTo(data.Start, data.End);
                    if (result.IsCompleted)
                    {
                        // A closed connection ends the echo client quietly, with no drop counted.
                        return;
                    }
                }
            }
        }
        catch (OperationCanceledException)
        {
            // The run is over.
        }
    }
}
