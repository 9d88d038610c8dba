using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Ludo.Protocol;

/// <summary>
/// Turns messages into wire text and frames and back, for one agreed set of layers. Both ends use it: the
/// client writes <see cref="EnvelopeDirection.ClientToServer"/> and reads
/// <see cref="EnvelopeDirection.ServerToClient"/>, the game server the other way round. A wire text that
/// cannot be deciphered, inflated or parsed is dropped: the decode methods return false and the log gets a
/// line naming the failed step, never the text, its plaintext or the key. Safe to share between threads.
/// </summary>
public sealed class MessageCodec : IDisposable
{
    private readonly CryptoUtils? _crypto;
    private readonly Action<string>? _log;

    public MessageCodec(LayerOptions layers, int maxFrameLength = FrameCodec.DefaultMaxFrameLength, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(layers);
        Layers = layers;
        Frames = new FrameCodec(maxFrameLength);
        _crypto = layers.Encrypt ? new CryptoUtils(layers.EncryptKey) : null;
        _log = log;
    }

    public LayerOptions Layers { get; }

    /// <summary>The frame reader and writer, with this codec's length limit.</summary>
    public FrameCodec Frames { get; }

    /// <summary>Wraps a plain message text in the layers, in sending order: gzip first, then the cipher.</summary>
    public string ApplyLayers(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (Layers.GZip)
        {
            text = GZipUtils.zip(text);
        }

        if (_crypto is not null)
        {
            text = _crypto.Encrypt(text);
        }

        return text;
    }

    /// <summary>Undoes <see cref="ApplyLayers"/> in reverse order; false (and a log line) when a step fails.</summary>
    public bool TryRemoveLayers(string wireText, [NotNullWhen(true)] out string? text)
    {
        ArgumentNullException.ThrowIfNull(wireText);
        text = wireText;
        if (_crypto is not null)
        {
            try
            {
                text = _crypto.Decrypt(text);
            }
            catch (Exception e) when (e is FormatException or CryptographicException)
            {
                Log($"Decrypt Exception: {e.GetType().Name}; message of {wireText.Length} characters dropped");
                text = null;
                return false;
            }
        }

        if (Layers.GZip)
        {
            if (!GZipUtils.TryUnZip(text, Layers.MaxInflatedLength, out var inflated, out var error))
            {
                Log($"Unzip Exception: {error}; message of {wireText.Length} characters dropped");
                text = null;
                return false;
            }

            text = inflated;
        }

        return true;
    }

    /// <summary>The envelope of <paramref name="command"/> and <paramref name="param"/>, layered, as wire text.</summary>
    public string EncodeText(string command, KXObject? param, EnvelopeDirection direction) =>
        ApplyLayers(Envelope.Write(command, param, direction));

    /// <summary>One UDP datagram: the wire text in UTF-8, with no length header.</summary>
    public byte[] EncodeDatagram(string command, KXObject? param, EnvelopeDirection direction) =>
        Encoding.UTF8.GetBytes(EncodeText(command, param, direction));

    /// <summary>Writes one whole TCP frame for the message into <paramref name="output"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The layered message is longer than the frame limit.</exception>
    public void WriteFrame(IBufferWriter<byte> output, string command, KXObject? param, EnvelopeDirection direction)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (!Layers.GZip && _crypto is null)
        {
            WritePlainFrame(output, command, param, direction);
            return;
        }

        Frames.WriteMessage(EncodeText(command, param, direction), output);
    }

    /// <summary>Decodes one wire text (a frame body or datagram already read as UTF-8).</summary>
    public bool TryDecode(string wireText, EnvelopeDirection direction, [NotNullWhen(true)] out KXEvent? message)
    {
        message = null;
        if (!TryRemoveLayers(wireText, out var text))
        {
            return false;
        }

        try
        {
            message = Envelope.Read(text, direction);
            return true;
        }
        catch (JsonException e)
        {
            Log($"Message dropped: not a JSON object (line {e.LineNumber}, byte {e.BytePositionInLine}), {text.Length} characters");
            return false;
        }
    }

    /// <summary>Decodes one frame body or datagram in UTF-8.</summary>
    public bool TryDecode(in ReadOnlySequence<byte> body, EnvelopeDirection direction, [NotNullWhen(true)] out KXEvent? message) =>
        TryDecode(Encoding.UTF8.GetString(body), direction, out message);

    public void Dispose() => _crypto?.Dispose();

    // Without layers the envelope is written straight after a reserved header, with no text in between.
    private void WritePlainFrame(IBufferWriter<byte> output, string command, KXObject? param, EnvelopeDirection direction)
    {
        var body = new ArrayBufferWriter<byte>(256);
        Envelope.Write(body, command, param, direction);
        Frames.WriteMessage(body.WrittenSpan, output);
    }

    private void Log(string line) => _log?.Invoke(line);
}
