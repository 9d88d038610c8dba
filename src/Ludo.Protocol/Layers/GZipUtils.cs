using System.Buffers;
using System.IO.Compression;
using System.Text;

namespace Ludo.Protocol;

/// <summary>
/// The compression layer: a message text is sent as the Base64 text (standard alphabet, padded) of the
/// gzip compression of its UTF-8 bytes.
/// </summary>
public static class GZipUtils
{
    /// <summary>Base64 of the gzip compression of <paramref name="text"/>'s UTF-8 bytes.</summary>
    public static string zip(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Convert.ToBase64String(zip(Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>The gzip compression of <paramref name="bytes"/>.</summary>
    public static byte[] zip(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Fastest, leaveOpen: true))
        {
            gzip.Write(bytes);
        }

        return output.ToArray();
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
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxLength);
        result = string.Empty;
        try
        {
            var compressed = Convert.FromBase64String(text);
            using var gzip = new GZipStream(new MemoryStream(compressed, writable: false), CompressionMode.Decompress);
            using var inflated = new MemoryStream();
            var buffer = ArrayPool<byte>.Shared.Rent(16 * 1024);
            try
            {
                int read;
                while ((read = gzip.Read(buffer)) > 0)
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
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            error = e.Message;
            return false;
        }
    }
}
