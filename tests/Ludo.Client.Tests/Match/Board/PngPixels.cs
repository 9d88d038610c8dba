/*
 * Decodes a PNG file into a flat array of bytes that can be read by pixel position. Read walks the
 * file's chunks, takes size and format from the header, joins the compressed data and inflates it;
 * Unfilter then undoes the per-row prediction, with Paeth as one of its predictors. Pictures with
 * another bit depth, colour type or interlacing are refused with an InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Ludo.Client.Tests.Match.Board;

/// <summary>Reads the pixels of an 8-bit RGB or RGBA PNG, enough to check a screenshot's colours.</summary>
internal sealed class PngPixels
{
    private readonly byte[] _pixels;
    private readonly int _channels;

    private PngPixels(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        _channels = channels;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Rows are stored one after another without padding, so x must stay below Width. Alpha, when
    /// present, is left out.
    /// </summary>
    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            int at = ((y * Width) + x) * _channels;
            return (_pixels[at], _pixels[at + 1], _pixels[at + 2]);
        }
    }

    public static PngPixels Read(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        // Skips the eight-byte PNG signature.
        int offset = 8;
        int width = 0, height = 0, channels = 0;
        using MemoryStream compressed = new();
        while (offset < file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(offset));
            string type = System.Text.Encoding.ASCII.GetString(file, offset + 4, 4);
            ReadOnlySpan<byte> data = file.AsSpan(offset + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Byte 8 of the header is the bit depth, byte 12 the interlace method.
                if (data[8] != 8 || data[12] != 0)
                {
                    throw new InvalidDataException("only 8-bit, non-interlaced pictures are read");
                }

                channels = data[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException("only RGB and RGBA pictures are read"),
                };
            }
            else if (type == "IDAT")
            {
                // The data chunks form one zlib stream together, so they are joined before
                // inflating.
                compressed.Write(data);
            }

            // A chunk is its data plus 12 bytes: four each for length, type and checksum. The
            // checksum is skipped.
            offset += 12 + length;
        }

        // Without the rewind, inflating would start at the end and find nothing.
        compressed.Position = 0;
        using ZLibStream inflate = new(compressed, CompressionMode.Decompress);
        using MemoryStream raw = new();
        inflate.CopyTo(raw);
        return new PngPixels(width, height, channels, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        // Each raw row has one filter byte in front: 540 RGB pixels make 1620 bytes of colour but
        // 1621 raw ones.
        int stride = width * channels;
        byte[] pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                // The left, upper and upper-left bytes come from the finished output, which is why
                // rows and bytes must be decoded in order. Outside the picture they count as 0.
                int a = x >= channels ? pixels[(y * stride) + x - channels] : 0;
                int b = y > 0 ? pixels[((y - 1) * stride) + x] : 0;
                int c = x >= channels && y > 0 ? pixels[((y - 1) * stride) + x - channels] : 0;
                int value = raw[(y * (stride + 1)) + 1 + x];
                // The cast keeps the low eight bits, as the filters count modulo 256: 200 + 100
                // gives 44.
                pixels[(y * stride) + x] = (byte)(filter switch
                {
                    1 => value + a,
                    2 => value + b,
                    3 => value + ((a + b) / 2),
                    4 => value + Paeth(a, b, c),
                    _ => value,
                });
            }
        }

        return pixels;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 15
    /// the estimate is 15, so c is chosen.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
