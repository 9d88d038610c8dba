namespace Ludo.Protocol.Layers;

/// <summary>
/// A deflate reader (RFC 1951) for the blocks <see cref="FastDeflate"/> and stored messages are made of: stored blocks
/// and blocks with the fixed Huffman codes, read straight into a buffer with no inflater set up. Anything else (a
/// block with dynamic codes, a bad code or distance, data that ends early) is <see cref="Outcome.Unsupported"/>: the
/// caller hands that message to the platform's inflater, which reads every deflate stream and reports its faults.
/// </summary>
internal static class FastInflate
{
    internal enum Outcome
    {
        Done,
        TooLong,
        Unsupported,
    }

    private const int EndOfBlock = 256;
    private const int LiteralBits = 9;
    private const int DistanceBits = 5;

    private static readonly int[] s_lengthBase = [3, 4, 5, 6, 7, 8, 9, 10, 11, 13, 15, 17, 19, 23, 27, 31, 35, 43, 51, 59, 67, 83, 99, 115, 131, 163, 195, 227, 258];
    private static readonly byte[] s_lengthExtra = [0, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4, 5, 5, 5, 5, 0];

    private static readonly int[] s_distanceBase =
        [1, 2, 3, 4, 5, 7, 9, 13, 17, 25, 33, 49, 65, 97, 129, 193, 257, 385, 513, 769, 1025, 1537, 2049, 3073, 4097, 6145, 8193, 12289, 16385, 24577];

    // The next nine bits of the stream (first bit lowest) to the fixed literal/length symbol they start with: symbol << 4 | code length.
    private static readonly ushort[] s_literals = new ushort[1 << LiteralBits];

    // The next five bits to the distance code they are.
    private static readonly byte[] s_distances = new byte[1 << DistanceBits];

    static FastInflate()
    {
        for (int symbol = 0; symbol <= 287; symbol++)
        {
            (int code, int length) = FastDeflate.FixedCode(symbol);
            uint reversed = FastDeflate.Reverse(code, length);
            for (uint rest = 0; rest < 1u << (LiteralBits - length); rest++)
            {
                s_literals[reversed | (rest << length)] = (ushort)((symbol << 4) | length);
            }
        }

        for (int code = 0; code < s_distances.Length; code++)
        {
            s_distances[FastDeflate.Reverse(code, DistanceBits)] = (byte)code;
        }
    }

    /// <summary>
    /// Inflates the deflate data at the start of <paramref name="data"/> into <paramref name="output"/> (grown when it is
    /// too short), never past <paramref name="maxLength"/> bytes: <paramref name="written"/> bytes came out and
    /// <paramref name="consumed"/> bytes of <paramref name="data"/> were read, up to the byte that ends the last block.
    /// </summary>
    public static Outcome Inflate(ReadOnlySpan<byte> data, int maxLength, ref byte[] output, out int written, out int consumed)
    {
        var bits = new BitReader(data);
        written = 0;
        consumed = 0;
        bool last;
        do
        {
            if (!bits.TryTake(3, out uint header))
            {
                return Outcome.Unsupported;
            }

            last = (header & 1) != 0;
            Outcome outcome = (header >> 1) switch
            {
                0 => Stored(ref bits, maxLength, ref output, ref written),
                1 => Fixed(ref bits, maxLength, ref output, ref written),
                _ => Outcome.Unsupported,
            };
            if (outcome != Outcome.Done)
            {
                return outcome;
            }
        }
        while (!last);

        consumed = bits.BytePosition;
        return Outcome.Done;
    }

    private static Outcome Stored(ref BitReader bits, int maxLength, ref byte[] output, ref int written)
    {
        ReadOnlySpan<byte> rest = bits.AlignToByte();
        if (rest.Length < 4)
        {
            return Outcome.Unsupported;
        }

        int length = rest[0] | (rest[1] << 8);
        int complement = rest[2] | (rest[3] << 8);
        if ((length ^ complement) != 0xFFFF || rest.Length < 4 + length)
        {
            return Outcome.Unsupported;
        }

        if (length > maxLength - written)
        {
            return Outcome.TooLong;
        }

        EnsureRoom(ref output, written, length);
        rest.Slice(4, length).CopyTo(output.AsSpan(written));
        written += length;
        bits.SkipBytes(4 + length);
        return Outcome.Done;
    }

    private static Outcome Fixed(ref BitReader bits, int maxLength, ref byte[] output, ref int written)
    {
        while (true)
        {
            ushort entry = s_literals[bits.Peek(LiteralBits)];
            if (!bits.TrySkip(entry & 0xF))
            {
                return Outcome.Unsupported;
            }

            int symbol = entry >> 4;
            if (symbol < EndOfBlock)
            {
                if (written == maxLength)
                {
                    return Outcome.TooLong;
                }

                EnsureRoom(ref output, written, 1);
                output[written++] = (byte)symbol;
                continue;
            }

            if (symbol == EndOfBlock)
            {
                return Outcome.Done;
            }

            int index = symbol - EndOfBlock - 1;
            if (index >= s_lengthBase.Length
                || !bits.TryTake(s_lengthExtra[index], out uint lengthExtra)
                || !bits.TryTake(DistanceBits, out uint distanceBits))
            {
                return Outcome.Unsupported;
            }

            int distanceCode = s_distances[distanceBits];
            if (distanceCode >= s_distanceBase.Length
                || !bits.TryTake(distanceCode < 4 ? 0 : (distanceCode / 2) - 1, out uint distanceExtra))
            {
                return Outcome.Unsupported;
            }

            int length = s_lengthBase[index] + (int)lengthExtra;
            int distance = s_distanceBase[distanceCode] + (int)distanceExtra;
            if (distance > written)
            {
                return Outcome.Unsupported;
            }

            if (length > maxLength - written)
            {
                return Outcome.TooLong;
            }

            EnsureRoom(ref output, written, length);
            // Byte by byte: a match may overlap the bytes it repeats.
            for (int from = written - distance, end = written + length; written < end; written++, from++)
            {
                output[written] = output[from];
            }
        }
    }

    private static void EnsureRoom(ref byte[] output, int written, int more)
    {
        if (output.Length - written < more)
        {
            Array.Resize(ref output, (int)Math.Min(Array.MaxLength, Math.Max((long)output.Length * 2, (long)written + more)));
        }
    }

    /// <summary>Bits of the stream, first bit lowest, taken from a 64-bit buffer refilled a byte at a time.</summary>
    private ref struct BitReader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> _data = data;
        private int _position;
        private ulong _buffer;
        private int _count;

        /// <summary>The byte after the last bit taken.</summary>
        public readonly int BytePosition => _position - (_count / 8);

        /// <summary>The next <paramref name="count"/> bits, zeros past the end of the data.</summary>
        public uint Peek(int count)
        {
            Refill();
            return (uint)(_buffer & ((1UL << count) - 1));
        }

        public bool TrySkip(int count)
        {
            Refill();
            if (count > _count)
            {
                return false;
            }

            _buffer >>= count;
            _count -= count;
            return true;
        }

        public bool TryTake(int count, out uint value)
        {
            value = Peek(count);
            return TrySkip(count);
        }

        /// <summary>Drops the bits left of the current byte and returns the data from the next whole byte on.</summary>
        public ReadOnlySpan<byte> AlignToByte()
        {
            _position = BytePosition;
            _buffer = 0;
            _count = 0;
            return _data[_position..];
        }

        public void SkipBytes(int count) => _position += count;

        private void Refill()
        {
            while (_count <= 56 && _position < _data.Length)
            {
                _buffer |= (ulong)_data[_position++] << _count;
                _count += 8;
            }
        }
    }
}
