using System.Buffers;
using System.Text;

using Ludo.Client.Match.Board.Replay;
using Ludo.Protocol;
using Ludo.Protocol.Layers;
using Ludo.Protocol.Messages;
using Ludo.Protocol.Signing;

namespace Ludo.Fuzz;

/// <summary>
/// The parsers of outside input, each as one call over arbitrary bytes. A target returns normally for every input,
/// refusals included; anything it throws is a fault the fuzzer reports as a crash. The corpus test replays the kept
/// inputs through the same calls.
/// </summary>
public static class FuzzTargets
{
    public static IReadOnlyDictionary<string, Action<byte[]>> All { get; } = new Dictionary<string, Action<byte[]>>(StringComparer.Ordinal)
    {
        ["frame"] = Frame,
        ["layers"] = Layers,
        ["envelope"] = EnvelopeText,
        ["signature-form"] = SignatureForm,
        ["replay"] = Replay,
    };

    /// <summary>The frame reader over the bytes split in two at the first byte's value, as a socket may deliver them.</summary>
    public static void Frame(byte[] input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var buffer = new ReadOnlySequence<byte>(input);
        while (Codecs.Plain.Frames.TryParseMessage(buffer, out SequencePosition consumed, out _, out Protocol.Framing.Frame frame))
        {
            if (frame.IsError)
            {
                return;
            }
            Codecs.Plain.TryDecode(frame.Body, EnvelopeDirection.ClientToServer, out _);
            buffer = buffer.Slice(consumed);
        }
    }

    /// <summary>The gzip and AES layers over one body, with the cap a server reader gives before login.</summary>
    public static void Layers(byte[] input)
    {
        Codecs.Layered.TryDecode(new ReadOnlySequence<byte>(input), EnvelopeDirection.ClientToServer, 4 * 1024, out _);
        Codecs.Layered.TryRemoveLayers(Encoding.UTF8.GetString(input), out _);
    }

    /// <summary>A login wrapped in both layers, the seed the layer target starts from (random bytes rarely decipher).</summary>
    public static byte[] LayeredLogin()
    {
        var login = new KXObject();
        login.PutUtfString(ProtocolKeys.UserName, "fuzz");
        return Encoding.UTF8.GetBytes(Codecs.Layered.EncodeText(SystemCommands.Login, login, EnvelopeDirection.ClientToServer));
    }

    /// <summary>The envelope and message parser over one text.</summary>
    public static void EnvelopeText(byte[] input) => Codecs.Plain.TryDecode(Encoding.UTF8.GetString(input), EnvelopeDirection.ClientToServer, out _);

    /// <summary>The signature check's reading of a request: address pairs, one map of them and the signed text.</summary>
    public static void SignatureForm(byte[] input)
    {
        string text = Encoding.UTF8.GetString(input);
        int split = text.IndexOf('\n', StringComparison.Ordinal);
        string query = split < 0 ? text : text[..split];
        string form = split < 0 ? "" : text[(split + 1)..];
        if (RequestSignature.TryCombine(RequestSignature.AddressParameters("?" + form), RequestSignature.AddressParameters(query), out var pairs))
        {
            RequestSignature.Compute("fuzz", "POST", "/api/v1/x", 0, "n", pairs);
        }
        RequestSignature.ParseTimestamp(form);
        RequestSignature.IsWellFormedNonce(query);
    }

    /// <summary>The match replay file reader; a malformed file is refused with its documented exception.</summary>
    public static void Replay(byte[] input)
    {
        try
        {
            MatchReplay.Parse(Encoding.UTF8.GetString(input));
        }
        catch (FormatException)
        {
            // The reader's documented refusal of a malformed line.
        }
    }

    /// <summary>
    /// Shared like the game server's codecs, with the server's caps. Apart from the targets, so naming the targets runs
    /// none of the instrumented code before the fuzzer has set up its coverage map.
    /// </summary>
    private static class Codecs
    {
        private const int FrameCap = 64 * 1024;

        public static readonly MessageCodec Plain = new(LayerOptions.None, FrameCap);
        public static readonly MessageCodec Layered = new(new LayerOptions(true, true, "fuzz-layer-key16") { MaxInflatedLength = 256 * 1024 }, FrameCap);
    }
}
