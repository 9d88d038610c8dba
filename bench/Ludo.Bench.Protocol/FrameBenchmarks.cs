/*
 * Measures writing and reading one protocol message under each layer choice. Setup builds the
 * codec and the message, then encodes one frame in advance, so Encode and Decode each work on
 * fixed input and do not depend on each other. SeatUpdate also feeds the texts that
 * CompressorBenchmarks and InflateBenchmarks measure, so changing it shifts their figures too.
 */
using System.Buffers;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using Ludo.Protocol;
using Ludo.Protocol.Layers;
using Ludo.Protocol.Messages;

namespace Ludo.Bench.Protocol;

/// <summary>
/// Frames per second encoded (envelope, layers, frame into a buffer writer) and decoded (frame reader,
/// layers undone, envelope read) for a typical seat update, with each layer choice, and the memory
/// allocated per frame.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(OperationsPerSecondConfig))]
public class FrameBenchmarks : IDisposable
{
    private readonly ArrayBufferWriter<byte> _output = new(4096);
    private MessageCodec _codec = null!;
    private KXObject _param = null!;
    private ReadOnlySequence<byte> _frame;

    public enum Layering
    {
        PlainJson,
        GZip,
        GZipAes,
    }

    [Params(Layering.PlainJson, Layering.GZip, Layering.GZipAes)]
    public Layering Layers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // GZip and GZipAes both set the first flag and only GZipAes sets the second, so
        // neighbouring choices differ by one layer.
        _codec = new MessageCodec(new LayerOptions(Layers != Layering.PlainJson, Layers == Layering.GZipAes, LocalDevelopmentDefaults.EncryptKey));
        _param = SeatUpdate();
        var output = new ArrayBufferWriter<byte>();
        _codec.WriteFrame(output, GameCommands.UpdatePlayerEvent, _param, EnvelopeDirection.ServerToClient);
        // Copied out of the writer, so Decode reads an array of its own in one segment; frames
        // split across segments are not measured.
        _frame = new ReadOnlySequence<byte>(output.WrittenMemory.ToArray());
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _codec.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark]
    public int Encode()
    {
        // Rewinds the writer but keeps its buffer, so once it has grown to fit the frame, later
        // runs allocate nothing for output.
        _output.ResetWrittenCount();
        _codec.WriteFrame(_output, GameCommands.UpdatePlayerEvent, _param, EnvelopeDirection.ServerToClient);
        return _output.WrittenCount;
    }

    [Benchmark]
    public int Decode()
    {
        // The sequence is an immutable value, so each run parses the same whole frame. A failed
        // parse or decode shows only as -1, not as an exception.
        return _codec.Frames.TryParseMessage(_frame, out _, out _, out var frame)
            && _codec.TryDecode(frame.Body, EnvelopeDirection.ServerToClient, out var message)
            ? message.Data.Count
            : -1;
    }

    // Four seats with names (two in Devanagari), balances and four token positions each.
    internal static KXObject SeatUpdate()
    {
        var players = new KXArray();
        string[] names = ["Asha", "रवि कुमार", "Vikram", "सुनीता"];
        for (var seat = 0; seat < 4; seat++)
        {
            var player = new KXObject();
            player.PutInt("seat", seat);
            player.PutUtfString("userName", names[seat]);
            player.PutUtfString("avatar", "Avtar/" + seat);
            player.PutDouble("amount", 1250.75 + seat);
            player.PutInt("missTurn", seat % 2);
            player.PutBool("isBot", seat == 3);
            var pins = new KXArray();
            for (var pin = 0; pin < 4; pin++)
            {
                var token = new KXObject();
                token.PutInt("id", pin);
                // Runs from -1 (seat 0, pin 0) to 59 (seat 3, pin 3: 39 + 21 - 1), so the numbers
                // vary in sign and length.
                token.PutInt("position", (seat * 13) + (pin * 7) - 1);
                pins.Add(token);
            }

            player.PutKXArray("pins", pins);
            players.Add(player);
        }

        var param = new KXObject();
        param.PutUtfString("ROOM_NAME", "LUDO_ROOM_000123");
        param.PutInt("turn", 2);
        param.PutLong("timestamp", 1_766_000_000_000);
        param.PutKXArray("players", players);
        return param;
    }

    private sealed class OperationsPerSecondConfig : ManualConfig
    {
        public OperationsPerSecondConfig() => AddColumn(StatisticColumn.OperationsPerSecond);
    }
}
