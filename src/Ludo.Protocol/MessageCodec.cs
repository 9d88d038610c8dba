using System.Buffers;
using System.Buffers.Text;
using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Ludo.Protocol.Framing;
using Ludo.Protocol.Layers;
using Ludo.Protocol.Messages;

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
    // Envelopes larger than this are written into a fresh buffer next time rather than kept for the thread's lifetime.
    private const int KeptBufferLength = 256 * 1024;

    [ThreadStatic]
    private static ArrayBufferWriter<byte>? t_envelope;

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
    public bool TryRemoveLayers(string wireText, [NotNullWhen(true)] out string? text) =>
        TryRemoveLayers(wireText, Layers.MaxInflatedLength, out text);

    private bool TryRemoveLayers(string wireText, int maxInflatedLength, [NotNullWhen(true)] out string? text)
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
            if (!GZipUtils.TryUnZip(text, maxInflatedLength, out var inflated, out var error))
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
        var json = ThreadWriter();
        Envelope.Write(json, command, param, direction);
        WriteLayered(json.WrittenSpan, output, framed: true);
    }

    /// <summary>
    /// Writes the message whose parameter object is already compact UTF-8 JSON into <paramref name="output"/>: one whole
    /// TCP frame when <paramref name="framed"/>, otherwise one datagram's bytes. The same bytes as the
    /// <see cref="KXObject"/> forms write for the same parameter object.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The layered message is longer than the frame limit.</exception>
    public void Write(IBufferWriter<byte> output, string command, ReadOnlySpan<byte> paramJson, EnvelopeDirection direction, bool framed)
    {
        ArgumentNullException.ThrowIfNull(output);
        var json = ThreadWriter();
        Envelope.Write(json, command, paramJson, direction);
        WriteLayered(json.WrittenSpan, output, framed);
    }

    private void WriteLayered(ReadOnlySpan<byte> envelope, IBufferWriter<byte> output, bool framed)
    {
        if (!Layers.GZip && _crypto is null)
        {
            // Without layers the envelope is the frame body as it stands.
            WriteBody(envelope, output, framed);
            return;
        }

        // The same bytes the text methods produce, without the texts in between: each layer's Base64 is ASCII,
        // so its UTF-8 form is written straight into the next layer's input.
        byte[]? zipped = null;
        byte[]? cipher = null;
        byte[]? wire = null;
        try
        {
            ReadOnlySpan<byte> body = envelope;
            if (Layers.GZip)
            {
                body = Base64Of(GZipUtils.Compress(body), out zipped);
            }

            if (_crypto is not null)
            {
                cipher = ArrayPool<byte>.Shared.Rent(CryptoUtils.CipherLength(body.Length));
                var length = _crypto.Encrypt(body, cipher);
                body = Base64Of(cipher.AsSpan(0, length), out wire);
            }

            WriteBody(body, output, framed);
        }
        finally
        {
            Return(zipped);
            Return(cipher);
            Return(wire);
        }
    }

    private void WriteBody(ReadOnlySpan<byte> body, IBufferWriter<byte> output, bool framed)
    {
        if (framed)
        {
            Frames.WriteMessage(body, output);
        }
        else
        {
            output.Write(body);
        }
    }

    /// <summary>Decodes one wire text (a frame body or datagram already read as UTF-8).</summary>
    public bool TryDecode(string wireText, EnvelopeDirection direction, [NotNullWhen(true)] out KXEvent? message)
    {
        message = null;
        if (!TryRemoveLayers(wireText, out var text))
        {
            return false;
        }

        return TryRead(text, direction, out message);
    }

    /// <summary>Decodes one frame body or datagram in UTF-8.</summary>
    public bool TryDecode(in ReadOnlySequence<byte> body, EnvelopeDirection direction, [NotNullWhen(true)] out KXEvent? message) =>
        TryDecode(body, direction, Layers.MaxInflatedLength, out message);

    /// <summary>
    /// Decodes one frame body or datagram in UTF-8, inflating at most <paramref name="maxInflatedLength"/> bytes: the
    /// inflater stops at that cap, so a small compressed body costs the reader no more than the cap.
    /// </summary>
    public bool TryDecode(in ReadOnlySequence<byte> body, EnvelopeDirection direction, int maxInflatedLength, [NotNullWhen(true)] out KXEvent? message)
    {
        message = null;
        return TryRemoveLayers(body, maxInflatedLength, out var text) && TryRead(text, direction, out message);
    }

    /// <summary>
    /// The message text of one frame body or datagram in UTF-8, its layers undone (inflating at most
    /// <paramref name="maxInflatedLength"/> bytes); false, with a log line, when a layer fails.
    /// </summary>
    public bool TryRemoveLayers(in ReadOnlySequence<byte> body, int maxInflatedLength, [NotNullWhen(true)] out string? text)
    {
        if (!Layers.GZip && _crypto is null)
        {
            text = Encoding.UTF8.GetString(body);
            return true;
        }

        var length = checked((int)body.Length);
        var wire = ArrayPool<byte>.Shared.Rent(Math.Max(length, 1));
        var buffers = new LayerBuffers();
        try
        {
            body.CopyTo(wire);
            if (TryRemoveLayers(wire.AsSpan(0, length), maxInflatedLength, ref buffers, out text))
            {
                return text is not null;
            }

            // Base64 with line breaks or other spacing: the text path accepts what the byte path does not.
            return TryRemoveLayers(Encoding.UTF8.GetString(wire, 0, length), maxInflatedLength, out text);
        }
        finally
        {
            Return(wire);
            buffers.Return();
        }
    }

    public void Dispose() => _crypto?.Dispose();

    private static ArrayBufferWriter<byte> ThreadWriter()
    {
        var writer = t_envelope;
        if (writer is null || writer.Capacity > KeptBufferLength)
        {
            t_envelope = writer = new ArrayBufferWriter<byte>(1024);
        }

        writer.ResetWrittenCount();
        return writer;
    }

    private static ReadOnlySpan<byte> Base64Of(ReadOnlySpan<byte> bytes, out byte[] rented)
    {
        rented = ArrayPool<byte>.Shared.Rent(Base64.GetMaxEncodedToUtf8Length(bytes.Length));
        Base64.EncodeToUtf8(bytes, rented, out _, out var written);
        return rented.AsSpan(0, written);
    }

    private static void Return(byte[]? rented)
    {
        if (rented is not null)
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>
    /// The byte form of <see cref="TryRemoveLayers(string, out string?)"/>. False when a Base64 layer is not in its
    /// compact form (the caller then takes the text path, as <paramref name="wire"/> is left as it was); true with a
    /// null <paramref name="text"/> when a layer failed and was logged.
    /// </summary>
    private bool TryRemoveLayers(ReadOnlySpan<byte> wire, int maxInflatedLength, ref LayerBuffers buffers, out string? text)
    {
        text = null;
        ReadOnlySpan<byte> layer = wire;
        if (_crypto is not null)
        {
            if (!TryDecodeBase64(layer, ref buffers.Cipher, out var cipher))
            {
                return false;
            }

            buffers.Plain = ArrayPool<byte>.Shared.Rent(Math.Max(cipher.Length, 1));
            try
            {
                layer = buffers.Plain.AsSpan(0, _crypto.Decrypt(cipher, buffers.Plain));
            }
            catch (CryptographicException e)
            {
                Log($"Decrypt Exception: {e.GetType().Name}; message of {wire.Length} characters dropped");
                return true;
            }
        }

        if (!Layers.GZip)
        {
            text = Encoding.UTF8.GetString(layer);
            return true;
        }

        if (!TryDecodeBase64(layer, ref buffers.Zipped, out var zipped))
        {
            return false;
        }

        if (!GZipUtils.TryInflate(buffers.Zipped!, zipped.Length, maxInflatedLength, out var inflated, out var error))
        {
            Log($"Unzip Exception: {error}; message of {wire.Length} characters dropped");
            return true;
        }

        text = inflated;
        return true;
    }

    private static bool TryDecodeBase64(ReadOnlySpan<byte> base64, ref byte[]? rented, out ReadOnlySpan<byte> decoded)
    {
        rented = ArrayPool<byte>.Shared.Rent(Math.Max(Base64.GetMaxDecodedFromUtf8Length(base64.Length), 1));
        var status = Base64.DecodeFromUtf8(base64, rented, out _, out var written);
        decoded = rented.AsSpan(0, written);
        return status == OperationStatus.Done;
    }

    /// <summary>Reads the envelope of a message text whose layers are undone; false (and a log line) when it is not a JSON object.</summary>
    public bool TryRead(string text, EnvelopeDirection direction, [NotNullWhen(true)] out KXEvent? message)
    {
        try
        {
            message = Envelope.Read(text, direction);
            return true;
        }
        catch (JsonException e)
        {
            Log($"Message dropped: not a JSON object (line {e.LineNumber}, byte {e.BytePositionInLine}), {text.Length} characters");
            message = null;
            return false;
        }
    }

    private void Log(string line) => _log?.Invoke(line);

    /// <summary>The pooled arrays one layered decode passes through, returned together when it is done.</summary>
    private struct LayerBuffers
    {
        public byte[]? Cipher;
        public byte[]? Plain;
        public byte[]? Zipped;

        public readonly void Return()
        {
            MessageCodec.Return(Cipher);
            MessageCodec.Return(Plain);
            MessageCodec.Return(Zipped);
        }
    }
}
