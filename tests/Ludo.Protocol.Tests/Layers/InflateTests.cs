/*
 * Compares GZipUtils with the platform's GZipStream, which serves as the reference for both text
 * and verdict. Intact members must inflate at a cap of their exact length and fail one byte below
 * it. Damaged or unusual members must be accepted or rejected just as the platform does, and a
 * highly compressed member must stop at a small cap.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Ludo.Protocol.Layers;

namespace Ludo.Protocol.Tests.Layers;

/// <summary>
/// The link's gzip reader: the layer's stored members are copied out directly and every other
/// member by the platform's reader, with the same inflate cap to the byte and the same verdict on damaged data.
/// </summary>
public class InflateTests
{
    private static readonly byte[] Turns = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat(
        """{"_URI":"DICE_TURN_EVENT","param":{"PLAYER":{"userName":"b1042","seat":2,"pins":[{"id":0,"pos":-1},{"id":1,"pos":13}]},"dice":6}}""", 6)));

    public static TheoryData<string, byte[]> Members() => new()
    {
        { "stored", GZipUtils.zip("{\"_URI\":\"_ping_pong\"}"u8.ToArray()) },
        { "stored, several blocks", GZipUtils.zip(Encoding.ASCII.GetBytes(string.Concat(Enumerable.Range(0, 20_000).Select(i => (char)('a' + (i * 7919 % 26)))))) },
        { "fixed codes", GZipUtils.zip(Turns) },
        { "fixed codes, one byte repeated", GZipUtils.zip(new byte[70_000]) },
        { "the platform's dynamic codes", PlatformZip(Turns, CompressionLevel.Optimal) },
    };

    [Theory]
    [MemberData(nameof(Members))]
    public void A_member_inflates_at_its_exact_length_and_is_refused_one_byte_under(string name, byte[] member)
    {
        // The expected bytes come from the platform's reader, so a mistake shared by the zip and
        // unzip methods of GZipUtils would still show.
        byte[] expected = PlatformInflate(member);
        string base64 = Convert.ToBase64String(member);

        Assert.True(GZipUtils.TryUnZip(base64, expected.Length, out string text, out _), name);
        Assert.Equal(Encoding.UTF8.GetString(expected), text);
        // One byte less must fail with the cap named in the message, which shows that the cap
        // counts inflated bytes exactly.
        Assert.False(GZipUtils.TryUnZip(base64, expected.Length - 1, out _, out string? error), name);
        Assert.Equal($"inflated text exceeds {expected.Length - 1} bytes", error);
    }

    public static TheoryData<string, byte[]> Damaged()
    {
        // Changes are made on a copy, because several rows start from the same two members.
        static byte[] Changed(byte[] member, Action<byte[]> change)
        {
            byte[] copy = (byte[])member.Clone();
            change(copy);
            return copy;
        }
        byte[] fixedCodes = GZipUtils.zip(Turns);
        byte[] stored = GZipUtils.zip("{\"_URI\":\"_ping_pong\"}"u8.ToArray());
        // The offsets follow the gzip layout. Flags are at byte 3 and the first block starts at
        // byte 10, where 0x07 marks a final block of the reserved type 3. In a stored block the
        // length is at bytes 11 and 12 and its complement at 13 and 14. The last eight bytes are
        // the check sum and then the inflated length, here 21, which the second row overwrites
        // with 5.
        return new()
        {
            { "wrong check sum", Changed(fixedCodes, m => m[^8] ^= 1) },
            { "wrong length", Changed(stored, m => BinaryPrimitives.WriteInt32LittleEndian(m.AsSpan(m.Length - 4), 5)) },
            { "stored length's complement wrong", Changed(stored, m => m[13] ^= 1) },
            { "cut short", fixedCodes[..^12] },
            { "trailer cut", stored[..^3] },
            { "a second member after it", [.. stored, .. stored] },
            { "garbage after it", [.. stored, 1, 2, 3] },
            { "reserved block type", Changed(stored, m => m[10] = 0x07) },
            { "header flags set", Changed(stored, m => m[3] = 0x02) },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_unusual_member_gets_the_platform_readers_verdict(string name, byte[] member)
    {
        bool platformReads;
        string platformText = string.Empty;
        // The verdict is taken from the platform at run time rather than written into the rows, so
        // a row's name does not say whether the member is accepted.
        try
        {
            platformText = Encoding.UTF8.GetString(PlatformInflate(member));
            platformReads = true;
        }
        catch (InvalidDataException)
        {
            platformReads = false;
        }

        // The cap of 1,048,576 bytes is far above these texts, so only the state of the data
        // decides the result.
        Assert.Equal(platformReads, GZipUtils.TryUnZip(Convert.ToBase64String(member), 1 << 20, out string text, out string? error));
        // After a refusal platformText is still empty, so TryUnZip must hand back an empty text
        // too, not the part it had inflated.
        Assert.Equal(platformText, text);
        Assert.Equal(platformReads, error is null);
        _ = name;
    }

    [Fact]
    public void A_bomb_of_fixed_codes_stops_at_the_cap()
    {
        byte[] bomb = GZipUtils.zip(new byte[10_000_000]);

        // Ten million zero bytes packed into under 100,000 is a ratio above 100, so the size of
        // the input gives no useful bound on the output.
        Assert.True(bomb.Length < 100_000);
        Assert.False(GZipUtils.TryUnZip(Convert.ToBase64String(bomb), 4096, out _, out string? error));
        Assert.Equal("inflated text exceeds 4096 bytes", error);
    }

    private static byte[] PlatformZip(byte[] message, CompressionLevel level)
    {
        using var compressed = new MemoryStream();
        // The gzip stream has to be closed before the bytes are taken, since closing it writes the
        // last block and the trailer.
        using (var gzip = new GZipStream(compressed, level, leaveOpen: true))
        {
            gzip.Write(message);
        }

        return compressed.ToArray();
    }

    private static byte[] PlatformInflate(byte[] member)
    {
        using var gzip = new GZipStream(new MemoryStream(member), CompressionMode.Decompress);
        using var inflated = new MemoryStream();
        // Damaged data makes this copy throw InvalidDataException, which the damage test catches
        // as a refusal.
        gzip.CopyTo(inflated);
        return inflated.ToArray();
    }
}
