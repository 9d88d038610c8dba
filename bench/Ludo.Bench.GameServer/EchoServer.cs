using System.Buffers;
using System.IO.Pipelines;
using System.Net;
using System.Net.Sockets;
using Ludo.Protocol.Framing;

namespace Ludo.Bench.GameServer;

/// <summary>The baseline: a bare socket server that sends every frame straight back, with nothing else to do.</summary>
internal static class EchoServer
{
    public static async Task RunAsync(int port)
    {
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, port));
        listener.Listen(4096);
        Console.WriteLine("READY");
        _ = Task.Run(() => Console.In.ReadLine()).ContinueWith(_ => Environment.Exit(0), TaskScheduler.Default);
        while (true)
        {
            Socket client = await listener.AcceptAsync();
            _ = ServeAsync(client);
        }
    }

    private static async Task ServeAsync(Socket socket)
    {
        using var stream = new NetworkStream(socket, ownsSocket: true);
        PipeReader reader = PipeReader.Create(stream);
        PipeWriter writer = PipeWriter.Create(stream);
        var frames = new FrameCodec();
        try
        {
            while (true)
            {
                ReadResult result = await reader.ReadAsync();
                ReadOnlySequence<byte> buffer = result.Buffer;
                while (frames.TryParseMessage(buffer, out SequencePosition consumed, out _, out Frame frame) && !frame.IsError)
                {
                    frames.WriteMessage(frame.Body.IsSingleSegment ? frame.Body.FirstSpan : frame.Body.ToArray(), writer);
                    buffer = buffer.Slice(consumed);
                }
                reader.AdvanceTo(buffer.Start, buffer.End);
                await writer.FlushAsync();
                if (result.IsCompleted)
                {
                    break;
                }
            }
        }
        catch (IOException)
        {
            // The load generator hung up.
        }
    }
}
