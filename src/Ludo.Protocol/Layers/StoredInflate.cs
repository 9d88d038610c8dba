using System.Buffers.Binary;

namespace Ludo.Protocol.Layers;

/// <summary>
/// Reads deflate data (RFC 1951) made only of stored blocks, as the layer sends every short or incompressible
/// message, straight into a buffer with no inflater set up. Anything else (a compressed block, a length and its
/// complement that disagree, data that ends early) is <see cref="Outcome.Unsupported"/>: the caller hands that message
/// to the platform's inflater, which reads every deflate stream and reports its faults. (Measured: the platform reads
/// fixed-code blocks as fast as a reader of our own did, so only stored blocks are read here.)
/// </summary>
internal static class StoredInflate
{
    internal enum Outcome
    {
        Done,
        TooLong,
        Unsupported,
    }

    private const int BlockHeaderLength = 5;

    /// <summary>
    /// Copies the stored blocks at the start of <paramref name="data"/> into <paramref name="output"/> (grown when it is
    /// too short), never past <paramref name="maxLength"/> bytes: <paramref name="written"/> bytes came out and
    /// <paramref name="consumed"/> bytes of <paramref name="data"/> were read, up to the end of the last block.
    /// </summary>
    public static Outcome Inflate(ReadOnlySpan<byte> data, int maxLength, ref byte[] output, out int written, out int consumed)
    {
        written = 0;
        consumed = 0;
        bool last;
        do
        {
            ReadOnlySpan<byte> rest = data[consumed..];
            // The block's first three bits: last or not, then its type (0, stored); a stored block's header fills its byte.
            if (rest.Length < BlockHeaderLength || (rest[0] & 0b110) != 0)
            {
                return Outcome.Unsupported;
            }

            last = (rest[0] & 1) != 0;
            int length = BinaryPrimitives.ReadUInt16LittleEndian(rest[1..]);
            if ((length ^ BinaryPrimitives.ReadUInt16LittleEndian(rest[3..])) != 0xFFFF || rest.Length < BlockHeaderLength + length)
            {
                return Outcome.Unsupported;
            }

            if (length > maxLength - written)
            {
                return Outcome.TooLong;
            }

            if (output.Length - written < length)
            {
                Array.Resize(ref output, (int)Math.Min(Array.MaxLength, Math.Max((long)output.Length * 2, (long)written + length)));
            }

            rest.Slice(BlockHeaderLength, length).CopyTo(output.AsSpan(written));
            written += length;
            consumed += BlockHeaderLength + length;
        }
        while (!last);

        return Outcome.Done;
    }
}
