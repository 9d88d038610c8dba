using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace Ludo.Protocol.Framing;

/// <summary>
/// The TCP framing of the realtime link: a 4-byte big-endian signed length, then that many body bytes.
/// The reader works on pipeline buffers, so a frame split anywhere is read once it is complete and
/// several frames in one buffer are read one after another. It checks what the peer claims: a length that
/// is zero, negative or over <see cref="MaxFrameLength"/> is reported before anything is allocated for it.
/// </summary>
public sealed class FrameCodec
{
    public const int HeaderLength = 4;

    /// <summary>The default limit on a frame body: 1 MiB.</summary>
    public const int DefaultMaxFrameLength = 1024 * 1024;

    public FrameCodec(int maxFrameLength = DefaultMaxFrameLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxFrameLength);
        MaxFrameLength = maxFrameLength;
    }

    /// <summary>The largest body, in bytes, that is read or written.</summary>
    public int MaxFrameLength { get; }

    /// <summary>
    /// Reads the first frame of <paramref name="input"/>. Returns false while the frame is incomplete
    /// (consumed = start, examined = end: wait for more bytes). Returns true with a frame whose body ends at
    /// consumed, or true with an error frame when the header is invalid (nothing is consumed; close the
    /// connection). Never throws for any input.
    /// </summary>
    public bool TryParseMessage(in ReadOnlySequence<byte> input, out SequencePosition consumed, out SequencePosition examined, out Frame message)
    {
        consumed = input.Start;
        examined = input.End;
        message = default;
        if (input.Length < HeaderLength)
        {
            return false;
        }

        Span<byte> header = stackalloc byte[HeaderLength];
        input.Slice(0, HeaderLength).CopyTo(header);
        var length = BinaryPrimitives.ReadInt32BigEndian(header);
        if (length <= 0 || length > MaxFrameLength)
        {
            message = Frame.Invalid(length, MaxFrameLength);
            return true;
        }

        if (input.Length - HeaderLength < length)
        {
            return false;
        }

        var body = input.Slice(HeaderLength, length);
        consumed = body.End;
        examined = body.End;
        message = Frame.Of(body);
        return true;
    }

    /// <summary>Writes one whole frame (header and body) into <paramref name="output"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The body is empty or over <see cref="MaxFrameLength"/>: the peer would close the link.</exception>
    public void WriteMessage(ReadOnlySpan<byte> body, IBufferWriter<byte> output)
    {
        ArgumentNullException.ThrowIfNull(output);
        CheckLength(body.Length);
        var span = output.GetSpan(HeaderLength + body.Length);
        BinaryPrimitives.WriteInt32BigEndian(span, body.Length);
        body.CopyTo(span[HeaderLength..]);
        output.Advance(HeaderLength + body.Length);
    }

    /// <summary>Writes one whole frame whose body is <paramref name="text"/> in UTF-8.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The body is empty or over <see cref="MaxFrameLength"/>.</exception>
    public void WriteMessage(string text, IBufferWriter<byte> output)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(output);
        var length = Encoding.UTF8.GetByteCount(text);
        CheckLength(length);
        var span = output.GetSpan(HeaderLength + length);
        BinaryPrimitives.WriteInt32BigEndian(span, length);
        Encoding.UTF8.GetBytes(text, span[HeaderLength..]);
        output.Advance(HeaderLength + length);
    }

    private void CheckLength(int length)
    {
        if (length <= 0 || length > MaxFrameLength)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"A frame body must hold 1 to {MaxFrameLength} bytes.");
        }
    }
}
