/*
 * Checks the gzip and cipher layers against the platform's own implementations, so a mistake made
 * the same way in both halves of a layer still shows. Messages supplies the byte arrays that two
 * theories run through GZipUtils.zip, GZipUtils.UnZip and TryUnZip, with PlatformInflate as the
 * outside reader. The cipher tests compare CryptoUtils with Aes, and BadCiphertexts feeds it
 * blocks whose padding cannot be accepted. Noise gives generated data from a fixed seed, so each
 * run sees the same bytes.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Ludo.Protocol.Layers;

namespace Ludo.Protocol.Tests.Layers;

/// <summary>
/// The layers as the other end reads them: every gzip member the compressor writes inflates, through the platform's
/// own gzip reader and through the link's decoder, to exactly the bytes it was given; what the platform's gzip writer
/// wrote is still read; and the cipher's output is the platform's AES-128-CBC with PKCS#7, byte for byte.
/// </summary>
public class LayerCompatibilityTests
{
    /// <summary>
    /// Cutting this text by character count for the stored-limit cases also cuts it by byte count,
    /// because it is pure ASCII. A non-ASCII character near the start would move those two cases
    /// off the limit.
    /// </summary>
    private const string Seat = """{"_URI":"DICE_TURN_EVENT","param":{"PLAYER":{"userName":"b1042","seat":2,"amount":1250.75,"pins":[{"id":0,"pos":-1,"moveble":false},{"id":1,"pos":13,"moveble":true},{"id":2,"pos":27,"moveble":true},{"id":3,"pos":-1,"moveble":false}]},"dice":6,"ROOM_NAME":"LUDO1021-1-abcdef"}}""";

    public static TheoryData<string, byte[]> Messages()
    {
        // Random and Letters both draw from this one generator, so the content of a case depends
        // on the order of the calls before it. Adding a call in the middle changes the later
        // cases.
        var noise = new Noise(24);
        byte[] Random(int length)
        {
            var bytes = new byte[length];
            noise.Fill(bytes);
            return bytes;
        }
        byte[] Letters(int length) => Random(length).Select(b => (byte)('a' + (b % 26))).ToArray();
        // A run repeated just inside the window's 32 KiB, then one repeated beyond it (which must not be matched).
        byte[] near = Letters(32_760);
        // 40,000 is more than the 32,768 bytes a deflate distance can reach, while 32,760 above is
        // just less. A match wrongly taken across this longer distance would inflate to other
        // bytes.
        byte[] beyond = Letters(40_000);
        return new()
        {
            { "empty", [] },
            { "one byte", "{"u8.ToArray() },
            { "just below the stored limit", Encoding.UTF8.GetBytes(Seat[..(GZipUtils.StoredBelow - 1)]) },
            { "at the stored limit", Encoding.UTF8.GetBytes(Seat[..GZipUtils.StoredBelow]) },
            { "a seat's turn", Encoding.UTF8.GetBytes(Seat) },
            { "Devanagari", Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("रवि कुमार नमस्ते ", 40))) },
            { "one byte repeated past the longest match", Encoding.ASCII.GetBytes(new string('x', 5_000)) },
            { "four seats' turns", Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat(Seat, 4))) },
            { "random, does not shrink", Random(3_000) },
            { "random, more than one stored block", Random(150_000) },
            { "repeats at the window's end and past it", [.. near, .. near, .. beyond, .. beyond] },
        };
    }

    [Theory]
    [MemberData(nameof(Messages))]
    public void Every_member_inflates_to_the_bytes_given_through_the_platforms_reader_and_the_links_decoder(string name, byte[] message)
    {
        byte[] member = GZipUtils.zip(message);

        Assert.True(message.AsSpan().SequenceEqual(PlatformInflate(member)), name);
        // Random bytes are seldom valid UTF-8: decoding puts U+FFFD in place of bad sequences, and
        // encoding that again gives different bytes. The decoder returns text, so it is compared
        // only for messages that survive the round trip.
        if (Encoding.UTF8.GetString(message) is var text && Encoding.UTF8.GetBytes(text).AsSpan().SequenceEqual(message))
        {
            Assert.Equal(text, GZipUtils.UnZip(Convert.ToBase64String(member)));
        }
    }

    [Theory]
    [MemberData(nameof(Messages))]
    public void What_the_platforms_gzip_writer_wrote_is_read_as_before(string name, byte[] message)
    {
        using var compressed = new MemoryStream();
        // The inner block ends the writer before the buffer is read, because the last data and the
        // gzip trailer are written on dispose. Without it ToArray would return an unfinished
        // member.
        using (var gzip = new GZipStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            gzip.Write(message);
        }

        Assert.True(GZipUtils.TryUnZip(Convert.ToBase64String(compressed.ToArray()), int.MaxValue, out string text, out _), name);
        // The expectation is decoded text, not bytes, so the random cases can run here too: their
        // invalid sequences must become the same replacement characters on both sides.
        Assert.Equal(Encoding.UTF8.GetString(message), text);
    }

    [Fact]
    public void Many_generated_messages_of_every_size_inflate_exactly()
    {
        var random = new Noise(7);
        string[] words = ["\"userName\":", "\"pins\":[", "\"moveble\":true", "\"pos\":", "रवि", "},{", "LUDO1021-1-"];
        for (int round = 0; round < 400; round++)
        {
            var text = new StringBuilder();
            // The first 300 rounds stay under 1,500 characters and the last 100 go up to 39,999. A
            // draw of 0 gives an empty message. The limit counts characters, so the byte length
            // can be larger: "रवि" is 3 characters but 9 bytes.
            int length = random.Next(0, round < 300 ? 1_500 : 40_000);
            while (text.Length < length)
            {
                // One time in three a single printable ASCII character (32 to 126) is added,
                // otherwise a whole word. Repeats are therefore frequent but broken at irregular
                // places.
                text.Append(random.Next(3) == 0 ? (char)random.Next(32, 127) : words[random.Next(words.Length)]);
            }
            byte[] message = Encoding.UTF8.GetBytes(text.ToString());

            Assert.True(message.AsSpan().SequenceEqual(PlatformInflate(GZipUtils.zip(message))), $"round {round}, {message.Length} bytes");
        }
    }

    [Fact]
    public void A_short_message_is_sent_stored_and_a_long_repetitive_one_shrinks()
    {
        byte[] shortMessage = Encoding.UTF8.GetBytes("""{"_URI":"_ping_pong","param":{}}""");
        byte[] member = GZipUtils.zip(shortMessage);

        // After the 10-byte header: one last stored block, its length, the length's complement, the bytes as they are.
        Assert.Equal(0x01, member[10]);
        // Byte 10 holds the block's type, bytes 11 and 12 its length with the low byte first, and
        // bytes 13 and 14 the complement, so the data start at 15.
        Assert.Equal(shortMessage.Length, BitConverter.ToUInt16(member, 11));
        Assert.True(member.AsSpan(15, shortMessage.Length).SequenceEqual(shortMessage));

        byte[] turns = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat(Seat, 4)));
        // Four equal copies give little more than one copy's worth of new content, so staying
        // under a third requires the later copies to be written as back-references.
        Assert.True(GZipUtils.zip(turns).Length < turns.Length / 3);
    }

    [Fact]
    public void An_incompressible_message_costs_no_more_than_its_stored_blocks()
    {
        byte[] noise = new byte[2_000];
        new Noise(3).Fill(noise);

        // 10 bytes of header, 5 for one stored block's header, 2,000 of data and 8 of trailer make
        // 2,023. One stored block can hold 65,535 bytes, so a second block header is not needed.
        Assert.Equal(10 + 5 + noise.Length + 8, GZipUtils.zip(noise).Length);
    }

    [Fact]
    public void The_cipher_gives_the_platforms_AES_CBC_bytes_for_every_length_one_after_another()
    {
        using var crypto = new CryptoUtils("key-text-long-enough");
        using var reference = Aes.Create();
        // The first 16 bytes of the longer key text given to CryptoUtils. They serve as both key
        // and initialisation vector below.
        byte[] key = Encoding.UTF8.GetBytes("key-text-long-en");
        reference.Key = key;
        var random = new Noise(5);
        // One instance for the whole loop: each message must start again from the initialisation vector.
        foreach (int length in Enumerable.Range(0, 70).Concat([255, 256, 257, 4_000]))
        {
            byte[] plain = new byte[length];
            random.Fill(plain);
            byte[] expected = reference.EncryptCbc(plain, key, PaddingMode.PKCS7);

            byte[] cipher = crypto.Encrypt(plain);

            Assert.Equal(expected, cipher);
            Assert.Equal(plain, crypto.Decrypt(expected));
        }
    }

    public static TheoryData<string, byte[]> BadCiphertexts()
    {
        using var aes = Aes.Create();
        // The same key that CryptoUtils makes from "key-text": 8 bytes of text filled up with
        // zeros to 16. With any other key the chosen padding bytes would not reappear on
        // deciphering.
        byte[] key = Encoding.UTF8.GetBytes("key-text\0\0\0\0\0\0\0\0");
        aes.Key = key;
        // With no padding added, the last bytes of the given block are exactly what the decipherer
        // will take for padding.
        byte[] NoPadding(byte[] plain) => aes.EncryptCbc(plain, key, PaddingMode.None);
        byte[] block = new byte[16];
        byte[] zeroPadding = (byte[])block.Clone();
        byte[] longPadding = Enumerable.Repeat((byte)17, 16).ToArray();
        // The last byte, 3, claims three padding bytes of value 3, but the third from the end is
        // 1. Checking only the last byte would let this through.
        byte[] unevenPadding = [.. new byte[13], 1, 3, 3];
        return new()
        {
            { "empty", [] },
            { "not whole blocks", new byte[20] },
            { "padding byte zero", NoPadding(zeroPadding) },
            { "padding longer than a block", NoPadding(longPadding) },
            { "padding bytes that differ", NoPadding(unevenPadding) },
        };
    }

    [Theory]
    [MemberData(nameof(BadCiphertexts))]
    public void A_ciphertext_that_does_not_decipher_is_refused_and_the_cipher_still_works(string name, byte[] cipher)
    {
        using var crypto = new CryptoUtils("key-text");

        Assert.True(Record.Exception(() => crypto.Decrypt(cipher)) is CryptographicException, name);
        // The same instance is used after the failure, so a refused ciphertext must leave no state
        // behind that spoils the next message.
        Assert.Equal("""{"_URI":"_login","PARAM":{}}""", crypto.Decrypt("uow3O5JKC4nBqtoEjcLE9ayWF8ICSiHTFgduh9C37Ms="));
    }

    private static byte[] PlatformInflate(byte[] member)
    {
        using var gzip = new GZipStream(new MemoryStream(member), CompressionMode.Decompress);
        using var inflated = new MemoryStream();
        gzip.CopyTo(inflated);
        return inflated.ToArray();
    }

    /// <summary>A repeatable stream of numbers (xorshift), so a failing case fails again.</summary>
    private sealed class Noise(ulong seed)
    {
        /// <summary>
        /// The multiplication is done before the OR, which sets the lowest bit. A state of zero
        /// would stay zero through each shift and XOR, so it must not start there.
        /// </summary>
        private ulong _state = seed * 0x9E3779B97F4A7C15 | 1;

        /// <summary>
        /// The upper bound is exclusive and must be greater than min: equal bounds would divide by
        /// zero.
        /// </summary>
        public int Next(int min, int max) => min + (int)(NextValue() % (ulong)(max - min));

        public int Next(int max) => Next(0, max);

        public void Fill(Span<byte> bytes)
        {
            for (int i = 0; i < bytes.Length; i++)
            {
                bytes[i] = (byte)NextValue();
            }
        }

        private ulong NextValue()
        {
            _state ^= _state << 13;
            _state ^= _state >> 7;
            _state ^= _state << 17;
            // The full state is kept for the next step and only its upper 53 bits are returned, so
            // Fill takes its byte from bits 11 to 18 of the state.
            return _state >> 11;
        }
    }
}
