using System.Buffers;
using System.IO.Pipelines;
using System.Net;
using Ludo.GameServer.Sessions;
using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Ludo.Protocol.Messages;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.Extensions.Logging;

namespace Ludo.GameServer.Transport;

/// <summary>
/// The TCP side of the game server as a Kestrel connection handler: greet, then read frames, hand each message to
/// the hub and advance the reader. A bad frame length, a flood, an undecodable message (counted against the address),
/// a missed login, idle or partial-frame deadline or a full send queue closes this connection only.
/// </summary>
public sealed class GameConnectionHandler(GameHub hub, ConnectionGate gate, ConnectionWatch watch, TimeProvider time, ILogger<GameConnectionHandler> log)
    : ConnectionHandler
{
    public override async Task OnConnectedAsync(ConnectionContext connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        GameServerOptions options = hub.Options;
        IPAddress address = (connection.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
        if (!gate.TryEnter(address))
        {
            connection.Abort(new ConnectionAbortedException("too many connections waiting to log in"));
            return;
        }
        int waitingForLogin = 1;
        void LeaveGate()
        {
            if (Interlocked.Exchange(ref waitingForLogin, 0) == 1)
            {
                gate.Leave(address);
            }
        }
        var session = new ClientSession(connection.ConnectionId, address, new PipeTransport(connection), hub.NextCodec(), options, time) { SignedIn = LeaveGate };

        // The deadline runs from before the greeting, so a client cannot see the greeting before its clock starts.
        // A guest whose link speaks (the game pings at once) may stay signed out, held by the gate and the idle
        // deadline: the sign-in screen shows while the player types a number and waits for the code.
        PipeReader reader = connection.Transport.Input;
        if (!watch.TryWatch(session, reader, TimeSpan.FromSeconds(options.LoginDeadlineSeconds), out ConnectionWatch.Entry? watched))
        {
            // The server is stopping: the session was closed unread and ungreeted; its end goes out before the socket closes.
            LeaveGate();
            await session.Completion.ConfigureAwait(false);
            log.ConnectionClosed(session.SessionId, session.CloseReason);
            return;
        }
        using ConnectionWatch.Entry due = watched;
        long? partialSince = null;
        string? turnRoom = null;
        bool plain = session.Codec.Layers is { GZip: false, Encrypt: false };
        hub.Connected(session);
        try
        {
            while (!session.IsClosed)
            {
                due.Arm(ReadDeadline(partialSince, options));
                ReadResult result = await reader.ReadAsync(connection.ConnectionClosed).ConfigureAwait(false);
                if (due.Disarm())
                {
                    session.Close(partialSince is null ? "idle" : "partial frame");
                    break;
                }
                ReadOnlySequence<byte> buffer = result.Buffer;
                long start = buffer.Length;
                while (!session.IsClosed && session.Codec.Frames.TryParseMessage(buffer, out SequencePosition consumed, out _, out Frame frame))
                {
                    if (frame.IsError)
                    {
                        session.Close(frame.Error!);
                        break;
                    }
                    if (!session.TryConsumeRate())
                    {
                        session.Close("too many messages");
                        break;
                    }
                    if (!TryDecode(session, plain, frame.Body, turnRoom, out TurnCommand turn, out KXEvent? message))
                    {
                        // Our clients never send what does not decode: this is a bad peer, or a bomb.
                        gate.Strike(address);
                        session.Close("undecodable message");
                        break;
                    }
                    due.Spoke();
                    turnRoom = message is null ? turn.RoomName : turnRoom;
                    // The commands of every turn skip the object model: read into their fields, handed to the room.
                    Task handled = message is null ? hub.HandleTurnAsync(session, turn) : hub.HandleAsync(session, message);
                    string command = message?.Command ?? (turn.IsRoll ? GameCommands.DiceClickRequest : GameCommands.PinClickRequest);
                    try
                    {
                        await handled.ConfigureAwait(false);
                    }
#pragma warning disable CA1031 // a command that fails (a database hiccup) is logged; the connection stays up
                    catch (Exception ex) when (ex is not OperationCanceledException)
#pragma warning restore CA1031
                    {
                        log.CommandFailed(ex, session.SessionId, command);
                    }
                    buffer = buffer.Slice(consumed);
                }
                // A frame left partly read starts its own deadline; one that only grew keeps the deadline of its first byte.
                partialSince = buffer.IsEmpty ? null : buffer.Length < start ? time.GetTimestamp() : partialSince ?? time.GetTimestamp();
                reader.AdvanceTo(buffer.Start, buffer.End);
                if (result.IsCompleted || result.IsCanceled)
                {
                    break;
                }
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or ConnectionResetException or ConnectionAbortedException or IOException)
        {
            session.Close("connection lost");
        }
#pragma warning disable CA1031 // a fault in one connection is logged and ends only that connection
        catch (Exception ex)
#pragma warning restore CA1031
        {
            log.ConnectionFailed(ex, session.SessionId);
        }
        finally
        {
            LeaveGate();
            session.Close(session.IsClosed ? session.CloseReason : "client closed");
            hub.Disconnected(session);
            await session.Completion.ConfigureAwait(false);
            log.ConnectionClosed(session.SessionId, session.CloseReason);
        }
    }

    /// <summary>
    /// Decodes one frame body: a turn's command into its fields (<paramref name="message"/> null), anything else into its
    /// message; false when it does not decode. A plain body is looked at as it came; a layered one once its layers are undone.
    /// A turn naming <paramref name="turnRoom"/> (the room of the connection's last turn) reuses its text.
    /// </summary>
    private static bool TryDecode(
        ClientSession session, bool plain, in ReadOnlySequence<byte> body, string? turnRoom, out TurnCommand turn, out KXEvent? message)
    {
        message = null;
        if (plain && TurnCommand.TryRead(body, out turn, turnRoom))
        {
            return true;
        }
        turn = default;
        if (!session.Codec.TryRemoveLayers(body, session.MaxInflatedBytes, out string? text))
        {
            return false;
        }
        return (!plain && TurnCommand.TryRead(text, out turn, turnRoom)) || session.Codec.TryRead(text, EnvelopeDirection.ClientToServer, out message);
    }

    /// <summary>
    /// The next read must come within the idle deadline, or, while a frame is only partly here, within what is left of
    /// the partial-frame deadline counted from its first byte (so a trickle of bytes cannot keep a frame open).
    /// </summary>
    private TimeSpan ReadDeadline(long? partialSince, GameServerOptions options)
    {
        if (partialSince is not { } since)
        {
            return TimeSpan.FromSeconds(options.IdleSeconds);
        }
        TimeSpan left = TimeSpan.FromSeconds(options.PartialFrameSeconds) - time.GetElapsedTime(since);
        return left < TimeSpan.Zero ? TimeSpan.Zero : left;
    }

    /// <summary>Frames written straight into the connection's output pipe, one flush for what a step wrote.</summary>
    private sealed class PipeTransport(ConnectionContext connection) : ISessionTransport
    {
        public bool Framed => true;

        public void Write(ReadOnlySpan<byte> bytes)
        {
            try
            {
                connection.Transport.Output.Write(bytes);
            }
            catch (Exception ex) when (IsGone(ex))
            {
                connection.Abort();
            }
        }

        public ValueTask FlushAsync()
        {
            try
            {
                ValueTask<FlushResult> flush = connection.Transport.Output.FlushAsync();
                return flush.IsCompletedSuccessfully ? ValueTask.CompletedTask : AwaitAsync(flush);
            }
            catch (Exception ex) when (IsGone(ex))
            {
                connection.Abort();
                return ValueTask.CompletedTask;
            }
        }

        public async ValueTask EndAsync()
        {
            await connection.Transport.Output.CompleteAsync().ConfigureAwait(false);
            connection.Transport.Input.CancelPendingRead();
        }

        public void Abort() => connection.Abort();

        private async ValueTask AwaitAsync(ValueTask<FlushResult> flush)
        {
            try
            {
                await flush.ConfigureAwait(false);
            }
            catch (Exception ex) when (IsGone(ex))
            {
                connection.Abort();
            }
        }

        private static bool IsGone(Exception ex) =>
            ex is IOException or InvalidOperationException or ConnectionResetException or ObjectDisposedException or OperationCanceledException;
    }
}
