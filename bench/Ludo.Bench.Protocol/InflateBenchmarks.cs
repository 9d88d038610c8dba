using BenchmarkDotNet.Attributes;
using Ludo.Protocol.Layers;

namespace Ludo.Bench.Protocol;

/// <summary>
/// The compression layer's reading alone: a gzip member as the layer writes it, Base64 included, inflated to its text
/// under the frame's cap, for messages of the sizes rooms send (a ping goes stored, the seat updates in fixed codes).
/// </summary>
[MemoryDiagnoser]
public class InflateBenchmarks
{
    private string _member = string.Empty;

    [Params(CompressorBenchmarks.Message.Ping, CompressorBenchmarks.Message.SeatUpdate, CompressorBenchmarks.Message.FourSeatUpdates)]
    public CompressorBenchmarks.Message Kind { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _member = GZipUtils.zip(CompressorBenchmarks.Text(Kind));
    }

    [Benchmark]
    public int Inflate() => GZipUtils.TryUnZip(_member, 64 * 1024, out string text, out _) ? text.Length : -1;
}
