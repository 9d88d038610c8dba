using System.Buffers;
using System.IO.Pipelines;
using System.Net;
using System.Net.Sockets;
using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Ludo.Protocol.Layers;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;

namespace Ludo.Bench.GameServer;

/// <summary>
/// The chat flood: signed-in links from the attacker's address sit at their own tables and send chat lines as
/// fast as their sockets take them, while honest players at other tables play their matches against the bots.
/// Reports the lines sent, the honest players' turn latency and whether any honest link was lost.
/// </summary>
internal static class ChatFlood
{
    private const int Flooders = 40;
    private const int HonestPlayers = 6;
    private static readonly LayerOptions s_layers = new(true, true, "bench-layer-key");

    public static async Task<string> RunAsync(int port, IPAddress attacker, CancellationToken stop)
    {
        Game[] tables = BenchTables.Classic(2, GameType.CASH);
        long lines = 0;
        var honest = new LoadStats { Measuring = true };
        Task[] players = [.. Enumerable.Range(0, HonestPlayers)
            .Select(i => new LoadClient(20_000 + i, port, s_layers, thinks: true, tables[i].Id, honest).PlayAsync(stop))];
        Task[] flooders = [.. Enumerable.Range(0, Flooders)
            .Select(i => FloodAsync(30_000 + i, port, attacker, tables[HonestPlayers + i].Id, () => Interlocked.Increment(ref lines), stop))];
        await Task.WhenAll([.. players, .. flooders]);
        (int taps, double p50, double p99, _) = honest.Percentiles();
        return FormattableString.Invariant(
            $"{lines} chat lines from {Flooders} signed-in links; honest: {HonestPlayers} players, {honest.Joined} tables joined, {taps} turns, p50 {p50:0.0} ms, p99 {p99:0.0} ms, {honest.Drops} links lost");
    }

    /// <summary>One flooder: signs in, joins its table, then sends chat lines back to back and drains what comes back.</summary>
    private static async Task FloodAsync(int id, int port, IPAddress attacker, int tableId, Action sent, CancellationToken stop)
    {
        try
        {
            using var tcp = new TcpClient(new IPEndPoint(attacker, 0)) { NoDelay = true };
            await tcp.ConnectAsync(IPAddress.Loopback, port, stop);
            NetworkStream stream = tcp.GetStream();
            using var codec = new MessageCodec(s_layers);
            var room = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
            Task reading = DrainAsync(stream, codec, room, stop);

            var login = new KXObject();
            login.PutUtfString(ProtocolKeys.LobbyName, Lobbies.LudoLobby);
            login.PutUtfString(ProtocolKeys.UserName, "bench-" + id);
            login.PutUtfString(ProtocolKeys.Password, "");
            await SendAsync(stream, codec, SystemCommands.Login, login, stop);
            var join = new KXObject();
            join.PutInt(ProtocolKeys.GameId, tableId);
            join.PutUtfString(ProtocolKeys.JoinType, "PLAYER");
            await SendAsync(stream, codec, GameCommands.JoinRoomRequest, join, stop);
            string roomName = await room.Task.WaitAsync(stop);

            var line = new KXObject();
            line.PutUtfString(ProtocolKeys.RoomName, roomName);
            line.PutUtfString(ProtocolKeys.ChatTo, "");
            line.PutInt(ProtocolKeys.ChatType, 0);
            line.PutUtfString(ProtocolKeys.Message, "Well played! Well played! Well played!");
            var frame = new ArrayBufferWriter<byte>();
            codec.WriteFrame(frame, GameCommands.ChatRequest, line, EnvelopeDirection.ClientToServer);
            while (!stop.IsCancellationRequested && !reading.IsCompleted)
            {
                await stream.WriteAsync(frame.WrittenMemory, stop);
                sent();
            }
        }
        catch (Exception e) when (e is SocketException or IOException or OperationCanceledException)
        {
            // The server closed the link, or the flood is over.
        }
    }

    private static async Task SendAsync(NetworkStream stream, MessageCodec codec, string command, KXObject param, CancellationToken stop)
    {
        var frame = new ArrayBufferWriter<byte>();
        codec.WriteFrame(frame, command, param, EnvelopeDirection.ClientToServer);
        await stream.WriteAsync(frame.WrittenMemory, stop);
    }

    private static async Task DrainAsync(NetworkStream stream, MessageCodec codec, TaskCompletionSource<string> room, CancellationToken stop)
    {
        PipeReader reader = PipeReader.Create(stream);
        try
        {
            while (true)
            {
                ReadResult result = await reader.ReadAsync(stop);
                ReadOnlySequence<byte> buffer = result.Buffer;
                while (codec.Frames.TryParseMessage(buffer, out SequencePosition consumed, out _, out Frame frame) && !frame.IsError)
                {
                    if (!room.Task.IsCompleted && codec.TryDecode(frame.Body, EnvelopeDirection.ServerToClient, out KXEvent? message)
                        && message.Command == GameCommands.JoinRoomRequest && message.Data.GetBool("status"))
                    {
                        room.TrySetResult(message.Data.GetUtfString(ProtocolKeys.RoomName));
                    }
                    buffer = buffer.Slice(consumed);
                }
                reader.AdvanceTo(buffer.Start, buffer.End);
                if (result.IsCompleted)
                {
                    return;
                }
            }
        }
        catch (Exception e) when (e is SocketException or IOException or OperationCanceledException)
        {
            // The link is gone.
        }
    }
}
