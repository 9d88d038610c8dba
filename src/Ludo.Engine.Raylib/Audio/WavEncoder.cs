/*
 * Builds the whole WAVE file in one array: a fixed 44-byte header written field by field at its
 * byte offsets, then the clip's samples as little-endian 16-bit integers.
 */
using System.Buffers.Binary;

namespace Ludo.Engine.Raylib.Audio;

/// <summary>Encodes a <see cref="Pcm"/> clip as a 16-bit mono RIFF/WAVE file in memory, the form the
/// audio device loads sounds and music streams from.</summary>
public static class WavEncoder
{
    public static byte[] Encode(Pcm pcm)
    {
        const int headerSize = 44;
        var dataSize = pcm.Samples.Length * 2;
        var bytes = new byte[headerSize + dataSize];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own tag and size field, so it is 44 - 8 = 36 plus the data:
        // 100 samples give 236.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], Pcm.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], Pcm.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (var i = 0; i < pcm.Samples.Length; i++)
        {
            // Clamping comes first because a value past 1 would not fit a short: 1.5 becomes
            // 32767, and -1 becomes -32767.
            var sample = (short)Math.Round(Math.Clamp(pcm.Samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(span[(headerSize + (i * 2))..], sample);
        }
        return bytes;
    }
}
