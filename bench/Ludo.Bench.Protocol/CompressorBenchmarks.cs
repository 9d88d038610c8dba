using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Ludo.Protocol.Layers;
using Ludo.Protocol.Messages;

namespace Ludo.Bench.Protocol;

/// <summary>
/// The compression layer alone, in one run: a message's gzip member written by the layer's own compressor, against a
/// new platform gzip stream for every message (how the layer compressed before), for messages of the sizes rooms send.
/// The compressed length of each is printed once, so the two are compared for speed at the same output.
/// </summary>
[MemoryDiagnoser]
public class CompressorBenchmarks : IDisposable
{
    private readonly MemoryStream _output = new(16 * 1024);
    private byte[] _message = [];

    public enum Message
    {
        Ping,
        SeatUpdate,
        FourSeatUpdates,
    }

    [Params(Message.Ping, Message.SeatUpdate, Message.FourSeatUpdates)]
    public Message Kind { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _message = System.Text.Encoding.UTF8.GetBytes(Text(Kind));
        Console.WriteLine($"// {Kind}: {_message.Length} bytes; layer {LayerGzip()} bytes, platform stream {PlatformGzip()} bytes");
    }

    /// <summary>The envelope text of a message of the given kind, as a room sends it.</summary>
    public static string Text(Message kind)
    {
        string seat = Envelope.Write(GameCommands.UpdatePlayerEvent, FrameBenchmarks.SeatUpdate(), EnvelopeDirection.ServerToClient);
        return kind switch
        {
            Message.Ping => Envelope.Write(SystemCommands.PingPong, new KXObject(), EnvelopeDirection.ServerToClient),
            Message.SeatUpdate => seat,
            _ => string.Concat(Enumerable.Repeat(seat, 4)),
        };
    }

    [Benchmark(Baseline = true)]
    public int PlatformGzip()
    {
        _output.SetLength(0);
        using (var gzip = new GZipStream(_output, CompressionLevel.Fastest, leaveOpen: true))
        {
            gzip.Write(_message);
        }

        return (int)_output.Length;
    }

    [Benchmark]
    public int LayerGzip() => GZipUtils.zip(_message).Length;

    [GlobalCleanup]
    public void Dispose()
    {
        _output.Dispose();
        GC.SuppressFinalize(this);
    }
}
