using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace Ludo.Protocol.Layers;

/// <summary>
/// The compression layer: a message text is sent as the Base64 text (standard alphabet, padded) of the
/// gzip compression of its UTF-8 bytes. Each message is one gzip member, read by any gzip decoder: its data is
/// deflated by <see cref="FastDeflate"/>, or sent in stored (uncompressed) blocks when the message is short
/// or would not shrink. The buffers the compressed and inflated bytes pass through are kept per thread and
/// reused, so a message allocates only what it returns.
/// </summary>
public static class GZipUtils
{
    // Buffers that grew past this are dropped after use rather than kept for the thread's lifetime.
    private const int KeptBufferLength = 256 * 1024;

    /// <summary>Messages shorter than this are sent stored: deflate saves them next to nothing.</summary>
    public const int StoredBelow = 128;

    // Magic, deflate, no flags, no time stamp, the fastest level's extra flag, Unix: the header the platform's own gzip writer gives.
    private static ReadOnlySpan<byte> Header => [0x1F, 0x8B, 0x08, 0x00, 0x00, 0x00, 0x00, 0x00, 0x04, 0x03];

    private const int TrailerLength = 8;
    private const int StoredBlockLength = ushort.MaxValue;
    private const int StoredBlockHeaderLength = 5;

    [ThreadStatic]
    private static byte[]? t_deflated;

    [ThreadStatic]
    private static MemoryStream? t_inflated;

    [ThreadStatic]
    private static byte[]? t_storedInflated;

    /// <summary>Base64 of the gzip compression of <paramref name="text"/>'s UTF-8 bytes.</summary>
    public static string zip(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bytes = ArrayPool<byte>.Shared.Rent(Math.Max(Encoding.UTF8.GetMaxByteCount(text.Length), 1));
        try
        {
            var length = Encoding.UTF8.GetBytes(text, bytes);
            return Convert.ToBase64String(Compress(bytes.AsSpan(0, length)));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    /// <summary>The gzip compression of <paramref name="bytes"/>.</summary>
    public static byte[] zip(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Compress(bytes).ToArray();
    }

    /// <summary>
    /// The gzip compression of <paramref name="bytes"/>, in a buffer of the calling thread that the thread's next
    /// compression overwrites: copy or encode it before compressing again.
    /// </summary>
    internal static ReadOnlySpan<byte> Compress(ReadOnlySpan<byte> bytes)
    {
        int storedLength = StoredLength(bytes.Length);
        int capacity = Header.Length + Math.Max(storedLength, FastDeflate.MaxCompressedLength(bytes.Length)) + TrailerLength;
        byte[] output = t_deflated is { } kept && kept.Length >= capacity ? kept : new byte[Math.Max(capacity, 4096)];
        t_deflated = output.Length > KeptBufferLength ? null : output;
        Header.CopyTo(output);
        Span<byte> data = output.AsSpan(Header.Length);
        int length = bytes.Length < StoredBelow ? storedLength : FastDeflate.Compress(bytes, data);
        if (length >= storedLength)
        {
            length = WriteStored(bytes, data);
        }

        Span<byte> trailer = data[length..];
        BinaryPrimitives.WriteUInt32LittleEndian(trailer, Crc32.HashToUInt32(bytes));
        BinaryPrimitives.WriteInt32LittleEndian(trailer[4..], bytes.Length);
        return output.AsSpan(0, Header.Length + length + TrailerLength);
    }

    // Stored blocks of at most 65,535 bytes each, every one with its header (the last one's marks it last); an empty message is one empty block.
    private static int StoredLength(int length) => length + (StoredBlockHeaderLength * Math.Max(1, (length + StoredBlockLength - 1) / StoredBlockLength));

    private static int WriteStored(ReadOnlySpan<byte> bytes, Span<byte> output)
    {
        int written = 0;
        do
        {
            int block = Math.Min(bytes.Length, StoredBlockLength);
            output[written] = (byte)(block == bytes.Length ? 1 : 0);
            BinaryPrimitives.WriteUInt16LittleEndian(output[(written + 1)..], (ushort)block);
            BinaryPrimitives.WriteUInt16LittleEndian(output[(written + 3)..], (ushort)~block);
            bytes[..block].CopyTo(output[(written + StoredBlockHeaderLength)..]);
            written += StoredBlockHeaderLength + block;
            bytes = bytes[block..];
        }
        while (!bytes.IsEmpty);
        return written;
    }

    /// <summary>The text of <see cref="zip(string)"/>'s output; empty text when it cannot be decoded.</summary>
    public static string UnZip(string text) => TryUnZip(text, int.MaxValue, out var result, out _) ? result : string.Empty;

    /// <summary>
    /// Undoes <see cref="zip(string)"/>. Fails, with a reason that never quotes the data, when the text is
    /// not Base64, not gzip, or inflates to more than <paramref name="maxLength"/> bytes (a small frame can
    /// otherwise expand into gigabytes).
    /// </summary>
    public static bool TryUnZip(string text, int maxLength, out string result, out string? error)
    {
        ArgumentNullException.ThrowIfNull(text);
        result = string.Empty;
        byte[] compressed;
        try
        {
            compressed = Convert.FromBase64String(text);
        }
        catch (FormatException e)
        {
            error = e.Message;
            return false;
        }

        return TryInflate(compressed, compressed.Length, maxLength, out result, out error);
    }

    /// <summary>
    /// Inflates the gzip data in the first <paramref name="length"/> bytes of <paramref name="compressed"/> to UTF-8
    /// text; fails, with a reason that never quotes the data, when it is not gzip or inflates past <paramref name="maxLength"/> bytes.
    /// </summary>
    internal static bool TryInflate(byte[] compressed, int length, int maxLength, out string result, out string? error)
    {
        ArgumentNullException.ThrowIfNull(compressed);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxLength);
        switch (TryInflateStored(compressed.AsSpan(0, length), maxLength, out result))
        {
            case StoredInflate.Outcome.Done:
                error = null;
                return true;
            case StoredInflate.Outcome.TooLong:
                error = $"inflated text exceeds {maxLength} bytes";
                return false;
        }

        return TryInflateWithPlatform(compressed, length, maxLength, out result, out error);
    }

    // A member of stored blocks as this layer writes it (the plain header, its blocks, its trailer and nothing after it)
    // is copied out directly; any other is left to the platform's gzip reader, which judges it as it always did.
    private static StoredInflate.Outcome TryInflateStored(ReadOnlySpan<byte> member, int maxLength, out string result)
    {
        result = string.Empty;
        if (member.Length < Header.Length + TrailerLength || !member[..4].SequenceEqual(Header[..4]))
        {
            return StoredInflate.Outcome.Unsupported;
        }

        byte[] output = t_storedInflated ?? new byte[4096];
        ReadOnlySpan<byte> data = member[Header.Length..];
        StoredInflate.Outcome outcome = StoredInflate.Inflate(data, maxLength, ref output, out int written, out int consumed);
        t_storedInflated = output.Length > KeptBufferLength ? null : output;
        if (outcome != StoredInflate.Outcome.Done)
        {
            return outcome;
        }

        ReadOnlySpan<byte> inflated = output.AsSpan(0, written);
        ReadOnlySpan<byte> trailer = data[consumed..];
        if (trailer.Length != TrailerLength
            || BinaryPrimitives.ReadUInt32LittleEndian(trailer) != Crc32.HashToUInt32(inflated)
            || BinaryPrimitives.ReadInt32LittleEndian(trailer[4..]) != written)
        {
            return StoredInflate.Outcome.Unsupported;
        }

        result = Encoding.UTF8.GetString(inflated);
        return StoredInflate.Outcome.Done;
    }

    private static bool TryInflateWithPlatform(byte[] compressed, int length, int maxLength, out string result, out string? error)
    {
        result = string.Empty;
        var inflated = t_inflated ??= new MemoryStream(4096);
        inflated.SetLength(0);
        try
        {
            using var gzip = new GZipStream(new MemoryStream(compressed, 0, length, writable: false), CompressionMode.Decompress);
            // Never inflates far past the cap: one read takes at most the room left plus one byte.
            var buffer = ArrayPool<byte>.Shared.Rent((int)Math.Min(16 * 1024, (long)maxLength + 1));
            try
            {
                int read;
                var chunk = (int)Math.Min(buffer.Length, (long)maxLength + 1);
                while ((read = gzip.Read(buffer, 0, chunk)) > 0)
                {
                    if (inflated.Length + read > maxLength)
                    {
                        error = $"inflated text exceeds {maxLength} bytes";
                        return false;
                    }

                    inflated.Write(buffer, 0, read);
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }

            result = Encoding.UTF8.GetString(inflated.GetBuffer(), 0, (int)inflated.Length);
            error = null;
            return true;
        }
        catch (InvalidDataException e)
        {
            error = e.Message;
            return false;
        }
        finally
        {
            if (inflated.Capacity > KeptBufferLength)
            {
                t_inflated = null;
            }
        }
    }
}
