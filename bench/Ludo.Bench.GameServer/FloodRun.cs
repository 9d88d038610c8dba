using System.Buffers;
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Ludo.Protocol.Layers;
using Ludo.Protocol.Messages;

namespace Ludo.Bench.GameServer;

/// <summary>
/// Bounded floods on loopback against the game server with its production limits and gzip on: 1,000 idle sockets,
/// links sending gzip bombs, bare UDP greetings, and signed-in links flooding chat, from 127.0.0.2 (the chat flood from 127.0.0.3), while a real client on 127.0.0.1 logs in
/// again and again. Prints each flood's login latency (target: under 1 s) and how the flood fared.
/// </summary>
internal static class FloodRun
{
    private const int Port = 17_953;
    private static readonly IPAddress Attacker = IPAddress.Parse("127.0.0.2");

    public static async Task RunAsync(int seconds)
    {
        Console.WriteLine($"== floods: {seconds} s from 127.0.0.2 (the chat flood from 127.0.0.3), a real login from 127.0.0.1 every 200 ms (target < 1 s)");
        using var server = new ChildProcess($"server --port {Port} --layers --floods", cores: null);
        await server.Ready;
        await MeasureAsync("quiet", seconds, _ => Task.FromResult("no flood"));
        await MeasureAsync("1000 idle sockets", seconds, IdleSocketsAsync);
        await MeasureAsync("gzip bombs", seconds, BombsAsync);
        await MeasureAsync("udp greetings", seconds, UdpGreetingsAsync);
        // The bombs earned 127.0.0.2 its strikes, so the signed-in flood comes from an address of its own.
        await MeasureAsync("chat flood", seconds, stop => ChatFlood.RunAsync(Port, IPAddress.Parse("127.0.0.3"), stop));
    }

    private static async Task MeasureAsync(string name, int seconds, Func<CancellationToken, Task<string>> flood)
    {
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        Task<string> attack = flood(stop.Token);
        var latencies = new List<double>();
        int failed = 0;
        while (!stop.IsCancellationRequested)
        {
            double? took = await LoginAsync();
            if (took is { } ms)
            {
                latencies.Add(ms);
            }
            else
            {
                failed++;
            }
            await Task.Delay(200, CancellationToken.None);
        }
        string outcome = await attack;
        latencies.Sort();
        double p50 = latencies.Count > 0 ? latencies[latencies.Count / 2] : double.NaN;
        double max = latencies.Count > 0 ? latencies[^1] : double.NaN;
        Console.WriteLine(FormattableString.Invariant($"{name}: logins {latencies.Count} ok, {failed} failed, p50 {p50:0.0} ms, max {max:0.0} ms; {outcome}"));
    }

    /// <summary>Connect, greeting, login reply: milliseconds, or null when refused or slower than 5 s.</summary>
    private static async Task<double?> LoginAsync()
    {
        var watch = Stopwatch.StartNew();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        try
        {
            using var tcp = new TcpClient(new IPEndPoint(IPAddress.Loopback, 0));
            await tcp.ConnectAsync(IPAddress.Loopback, Port, timeout.Token);
            using var codec = new MessageCodec(new LayerOptions(true, true, "bench-layer-key"));
            NetworkStream stream = tcp.GetStream();
            var login = new KXObject();
            login.PutUtfString(ProtocolKeys.LobbyName, Lobbies.LudoLobby);
            login.PutUtfString(ProtocolKeys.UserName, "bench-1");
            var frame = new ArrayBufferWriter<byte>();
            codec.WriteFrame(frame, SystemCommands.Login, login, EnvelopeDirection.ClientToServer);
            await stream.WriteAsync(frame.WrittenMemory, timeout.Token);
            var buffer = new byte[64 * 1024];
            int filled = 0;
            while (true)
            {
                int read = await stream.ReadAsync(buffer.AsMemory(filled), timeout.Token);
                if (read == 0)
                {
                    return null;
                }
                filled += read;
                var pending = new ReadOnlySequence<byte>(buffer, 0, filled);
                while (codec.Frames.TryParseMessage(pending, out SequencePosition consumed, out _, out Frame message) && !message.IsError)
                {
                    if (codec.TryDecode(message.Body, EnvelopeDirection.ServerToClient, out KXEvent? reply) && reply.Command == SystemCommands.Login)
                    {
                        return watch.Elapsed.TotalMilliseconds;
                    }
                    pending = pending.Slice(consumed);
                }
                int left = (int)pending.Length;
                pending.CopyTo(buffer);
                filled = left;
            }
        }
        catch (Exception e) when (e is SocketException or IOException or OperationCanceledException)
        {
            return null;
        }
    }

    private static async Task<string> IdleSocketsAsync(CancellationToken stop)
    {
        var sockets = new List<TcpClient>();
        int refused = 0;
        try
        {
            for (int i = 0; i < 1000 && !stop.IsCancellationRequested; i++)
            {
                var tcp = new TcpClient(new IPEndPoint(Attacker, 0));
                try
                {
                    await tcp.ConnectAsync(IPAddress.Loopback, Port, stop);
                    sockets.Add(tcp);
                }
                catch (SocketException)
                {
                    refused++;
                    tcp.Dispose();
                }
            }
            await Task.Delay(Timeout.Infinite, stop).ContinueWith(_ => { }, TaskScheduler.Default);
            int open = sockets.Count(s => !s.Client.Poll(0, SelectMode.SelectRead) || s.Client.Available > 0);
            return $"{sockets.Count} idle sockets opened, {refused} refused, {open} still open at the end (the login deadline closes them)";
        }
        finally
        {
            sockets.ForEach(s => s.Dispose());
        }
    }

    private static async Task<string> BombsAsync(CancellationToken stop)
    {
        byte[] bomb = BombFrame();
        long sent = 0;
        var links = Enumerable.Range(0, 24).Select(async _ =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    using var tcp = new TcpClient(new IPEndPoint(Attacker, 0));
                    await tcp.ConnectAsync(IPAddress.Loopback, Port, stop);
                    NetworkStream stream = tcp.GetStream();
                    await stream.WriteAsync(bomb, stop);
                    Interlocked.Increment(ref sent);
                    var sink = new byte[4096];
                    while (await stream.ReadAsync(sink, stop) > 0)
                    {
                        // Until the server closes the link.
                    }
                }
                catch (Exception e) when (e is SocketException or IOException or OperationCanceledException)
                {
                    await Task.Delay(10, CancellationToken.None);
                }
            }
        }).ToArray();
        await Task.WhenAll(links);
        return $"{sent} bombs of {bomb.Length} bytes (10 MB inflated) sent by 24 links";
    }

    private static async Task<string> UdpGreetingsAsync(CancellationToken stop)
    {
        byte[] greeting = Encoding.ASCII.GetBytes(SystemCommands.Connection);
        long sent = 0;
        var senders = Enumerable.Range(0, 40).Select(_ => new UdpClient(new IPEndPoint(Attacker, 0))).ToList();
        try
        {
            while (!stop.IsCancellationRequested)
            {
                foreach (UdpClient sender in senders)
                {
                    await sender.SendAsync(greeting, new IPEndPoint(IPAddress.Loopback, Port + 1), CancellationToken.None);
                    sent++;
                }
                await Task.Delay(1, CancellationToken.None);
            }
        }
        finally
        {
            senders.ForEach(s => s.Dispose());
        }
        return $"{sent} greetings from 40 UDP ports";
    }

    /// <summary>Ten megabytes of one character in both layers (the cipher's key is no secret to a client), framed as one message body.</summary>
    private static byte[] BombFrame()
    {
        using var compressed = new MemoryStream();
        using (var zip = new GZipStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            byte[] block = new byte[1024 * 1024];
            Array.Fill(block, (byte)' ');
            for (int i = 0; i < 10; i++)
            {
                zip.Write(block);
            }
        }
        using var cipher = new CryptoUtils("bench-layer-key");
        byte[] body = Encoding.ASCII.GetBytes(cipher.Encrypt(Convert.ToBase64String(compressed.ToArray())));
        byte[] frame = new byte[4 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(frame, body.Length);
        body.CopyTo(frame, 4);
        return frame;
    }
}
