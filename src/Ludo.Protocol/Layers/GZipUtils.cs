using System.Buffers;
using System.IO.Compression;
using System.Text;

namespace Ludo.Protocol.Layers;

/// <summary>
/// The compression layer: a message text is sent as the Base64 text (standard alphabet, padded) of the
/// gzip compression of its UTF-8 bytes. The buffers the compressed and inflated bytes pass through are
/// kept per thread and reused, so a message allocates only what it returns.
/// </summary>
public static class GZipUtils
{
    // Buffers that grew past this are dropped after use rather than kept for the thread's lifetime.
    private const int KeptBufferLength = 256 * 1024;

    [ThreadStatic]
    private static MemoryStream? t_deflated;

    [ThreadStatic]
    private static MemoryStream? t_inflated;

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
        var output = Reset(ref t_deflated);
        using (var gzip = new GZipStream(output, CompressionLevel.Fastest, leaveOpen: true))
        {
            gzip.Write(bytes);
        }

        var result = output.GetBuffer().AsSpan(0, (int)output.Length);
        if (output.Capacity > KeptBufferLength)
        {
            t_deflated = null;
        }

        return result;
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
        result = string.Empty;
        var inflated = Reset(ref t_inflated);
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

    private static MemoryStream Reset(ref MemoryStream? stream)
    {
        stream ??= new MemoryStream(4096);
        stream.SetLength(0);
        return stream;
    }
}
