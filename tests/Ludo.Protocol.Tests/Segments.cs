/*
 * Turns byte arrays into one ReadOnlySequence so a test can put a piece boundary anywhere, even
 * inside a length header: Frame and Header make the bytes, and Of chains the cut pieces.
 */
using System.Buffers;
using Ludo.Protocol.Framing;

namespace Ludo.Protocol.Tests;

/// <summary>Builds multi-segment byte sequences, as a socket delivers them, from hand-made pieces.</summary>
internal static class Segments
{
    /// <summary>
    /// Needs at least one piece; the arrays are wrapped, not copied.
    /// </summary>
    public static ReadOnlySequence<byte> Of(params byte[][] pieces)
    {
        if (pieces.Length == 1)
        {
            return new ReadOnlySequence<byte>(pieces[0]);
        }

        var first = new Segment(pieces[0], 0);
        var last = first;
        foreach (var piece in pieces.Skip(1))
        {
            last = last.Append(piece);
        }

        return new ReadOnlySequence<byte>(first, 0, last, last.Memory.Length);
    }

    /// <summary>A frame: the 4-byte big-endian length, then the body.</summary>
    public static byte[] Frame(byte[] body) => [.. Header(body.Length), .. body];

    public static byte[] Header(int length) =>
        [(byte)(length >> 24), (byte)(length >> 16), (byte)(length >> 8), (byte)length];

    private sealed class Segment : ReadOnlySequenceSegment<byte>
    {
        public Segment(ReadOnlyMemory<byte> memory, long runningIndex)
        {
            Memory = memory;
            RunningIndex = runningIndex;
        }

        public Segment Append(ReadOnlyMemory<byte> memory)
        {
            // Where this segment starts plus its length: pieces of 3 and 5 bytes give the third
            // segment index 8. The sequence works out its length and positions from these.
            var next = new Segment(memory, RunningIndex + Memory.Length);
            Next = next;
            return next;
        }
    }
}
