using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ludo.Protocol.Layers;

/// <summary>
/// A deflate encoder (RFC 1951) for whole messages: one block with the fixed Huffman codes and greedy matches found
/// through a hash of the next four bytes, what a compressor's fastest level does with messages of a few hundred
/// bytes. It keeps no state between messages beyond a hash table per thread, cleared only as far as the message
/// needs, so a message costs no compressor set-up.
/// </summary>
internal static class FastDeflate
{
    private const int MinMatch = 4;
    private const int MaxMatch = 258;
    private const int WindowSize = 32 * 1024;
    private const int MinHashBits = 8;
    private const int MaxHashBits = 14;
    private const int EndOfBlock = 256;
    private const int LongMatch = 16;
    private const uint HashMultiplier = 2654435761u;

    // Each literal (0-255) and the end of block (256): the code's bits as written (reversed, first bit lowest) and its length.
    private static readonly ushort[] s_literalCode = new ushort[EndOfBlock + 1];
    private static readonly byte[] s_literalLength = new byte[EndOfBlock + 1];

    // Each match length (3-258): the length symbol's code followed by its extra bits, and their count.
    private static readonly uint[] s_lengthCode = new uint[MaxMatch + 1];
    private static readonly byte[] s_lengthBits = new byte[MaxMatch + 1];

    private static readonly int[] s_distanceBase =
        [1, 2, 3, 4, 5, 7, 9, 13, 17, 25, 33, 49, 65, 97, 129, 193, 257, 385, 513, 769, 1025, 1537, 2049, 3073, 4097, 6145, 8193, 12289, 16385, 24577];

    private static readonly byte[] s_distanceCode = new byte[s_distanceBase.Length];

    [ThreadStatic]
    private static int[]? t_heads;

    static FastDeflate()
    {
        for (int symbol = 0; symbol <= EndOfBlock; symbol++)
        {
            (int code, int length) = FixedCode(symbol);
            s_literalCode[symbol] = (ushort)Reverse(code, length);
            s_literalLength[symbol] = (byte)length;
        }

        int[] lengthBase = [3, 4, 5, 6, 7, 8, 9, 10, 11, 13, 15, 17, 19, 23, 27, 31, 35, 43, 51, 59, 67, 83, 99, 115, 131, 163, 195, 227, 258];
        for (int index = 0; index < lengthBase.Length; index++)
        {
            int extra = index is < 8 or 28 ? 0 : (index - 4) / 4;
            (int code, int codeLength) = FixedCode(257 + index);
            uint reversed = Reverse(code, codeLength);
            // 258 has a symbol of its own (285), though the symbol before it could also reach it.
            int last = index == 27 ? 257 : lengthBase[index] + (1 << extra) - 1;
            for (int length = lengthBase[index]; length <= last; length++)
            {
                s_lengthCode[length] = reversed | ((uint)(length - lengthBase[index]) << codeLength);
                s_lengthBits[length] = (byte)(codeLength + extra);
            }
        }

        for (int code = 0; code < s_distanceCode.Length; code++)
        {
            s_distanceCode[code] = (byte)Reverse(code, 5);
        }
    }

    /// <summary>The most bytes <see cref="Compress"/> writes for an input of <paramref name="length"/> bytes (at most 9 bits a byte, and the block's ends).</summary>
    public static int MaxCompressedLength(int length) => length + (length >> 3) + 8;

    /// <summary>Writes the deflate data of <paramref name="input"/> into <paramref name="output"/>, which holds at least <see cref="MaxCompressedLength"/> bytes; returns the bytes written.</summary>
    public static int Compress(ReadOnlySpan<byte> input, Span<byte> output)
    {
        if (output.Length < MaxCompressedLength(input.Length))
        {
            throw new ArgumentException("The output is too short for the worst case.", nameof(output));
        }

        var bits = new BitWriter(output);
        bits.Write(0b011, 3); // the last block, fixed codes
        int hashBits = Math.Clamp(BitOperations.Log2((uint)Math.Max(input.Length, 1)) + 1, MinHashBits, MaxHashBits);
        ref int heads = ref Heads(hashBits);
        int shift = 32 - hashBits;
        // Every read below is of four or eight bytes that lie inside the input: positions stop at the last four bytes.
        ref byte start = ref MemoryMarshal.GetReference(input);
        int lastStart = input.Length - MinMatch;
        int position = 0;
        int literalsFrom = 0;
        while (position <= lastStart)
        {
            uint next = Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref start, position));
            ref int head = ref Unsafe.Add(ref heads, (int)((next * HashMultiplier) >> shift));
            int candidate = head - 1;
            head = position + 1;
            if (candidate < 0 || position - candidate > WindowSize || Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref start, candidate)) != next)
            {
                position++;
                continue;
            }

            int length = MatchLength(input, candidate, position);
            WriteLiterals(ref bits, input[literalsFrom..position]);
            WriteMatch(ref bits, length, position - candidate);
            int end = position + length;
            // Positions inside a short match are hashed for the matches after it; a long one is a run, whose end is enough.
            int inside = length <= LongMatch ? position + 1 : end - 3;
            for (; inside < end && inside <= lastStart; inside++)
            {
                Unsafe.Add(ref heads, (int)((Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref start, inside)) * HashMultiplier) >> shift)) = inside + 1;
            }

            position = end;
            literalsFrom = end;
        }

        WriteLiterals(ref bits, input[literalsFrom..]);
        bits.Write(s_literalCode[EndOfBlock], s_literalLength[EndOfBlock]);
        return bits.Finish();
    }

    private static ref int Heads(int hashBits)
    {
        int[] heads = t_heads ??= new int[1 << MaxHashBits];
        heads.AsSpan(0, 1 << hashBits).Clear();
        return ref MemoryMarshal.GetArrayDataReference(heads);
    }

    private static int MatchLength(ReadOnlySpan<byte> input, int candidate, int position)
    {
        int max = Math.Min(MaxMatch, input.Length - position);
        ref byte start = ref MemoryMarshal.GetReference(input);
        int length = MinMatch;
        while (length + 8 <= max)
        {
            ulong difference = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref start, candidate + length)) ^ Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref start, position + length));
            if (difference != 0)
            {
                return length + (BitOperations.TrailingZeroCount(difference) >> 3);
            }

            length += 8;
        }

        while (length < max && input[candidate + length] == input[position + length])
        {
            length++;
        }

        return length;
    }

    private static void WriteLiterals(ref BitWriter bits, ReadOnlySpan<byte> literals)
    {
        foreach (byte literal in literals)
        {
            bits.Write(s_literalCode[literal], s_literalLength[literal]);
        }
    }

    private static void WriteMatch(ref BitWriter bits, int length, int distance)
    {
        bits.Write(s_lengthCode[length], s_lengthBits[length]);
        int code = DistanceCode(distance);
        int extra = code < 4 ? 0 : (code - 2) >> 1;
        bits.Write(s_distanceCode[code] | ((uint)(distance - s_distanceBase[code]) << 5), 5 + extra);
    }

    // Distances 1-4 have codes 0-3; above them each power of two is split in two codes by the bit below its highest.
    private static int DistanceCode(int distance)
    {
        if (distance <= 4)
        {
            return distance - 1;
        }

        int below = distance - 1;
        int highest = BitOperations.Log2((uint)below);
        return (2 * highest) + ((below >> (highest - 1)) & 1);
    }

    // The fixed literal/length code of RFC 1951, section 3.2.6.
    private static (int Code, int Length) FixedCode(int symbol) => symbol switch
    {
        <= 143 => (0x30 + symbol, 8),
        <= 255 => (0x190 + symbol - 144, 9),
        <= 279 => (symbol - 256, 7),
        _ => (0xC0 + symbol - 280, 8),
    };

    // Huffman codes are sent from their highest bit, into a stream read from each byte's lowest bit.
    private static uint Reverse(int code, int length)
    {
        uint reversed = 0;
        for (int bit = 0; bit < length; bit++)
        {
            reversed = (reversed << 1) | (((uint)code >> bit) & 1);
        }

        return reversed;
    }

    /// <summary>Bits into bytes, first bit lowest, four bytes at a time, into an output the caller sized for the worst case.</summary>
    private ref struct BitWriter(Span<byte> output)
    {
        private readonly Span<byte> _output = output;
        private ulong _pending;
        private int _count;
        private int _written;

        public void Write(uint value, int count)
        {
            _pending |= (ulong)value << _count;
            _count += count;
            if (_count >= 32)
            {
                Unsafe.WriteUnaligned(ref Unsafe.Add(ref MemoryMarshal.GetReference(_output), _written), (uint)_pending);
                _written += 4;
                _pending >>= 32;
                _count -= 32;
            }
        }

        public int Finish()
        {
            while (_count > 0)
            {
                _output[_written++] = (byte)_pending;
                _pending >>= 8;
                _count -= 8;
            }

            return _written;
        }
    }
}
