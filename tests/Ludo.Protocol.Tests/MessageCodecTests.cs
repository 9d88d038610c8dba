/*
 * Tests MessageCodec from the envelope to the wire and back: JSON text, then optional gzip, then
 * optional encryption, with base64 after each of the two. Fixed vectors hold the cipher to results
 * computed elsewhere, and the layer theories run the four combinations of gzip and encryption.
 * Messages travel as text, as frames with a header, or as datagrams, and the forms are checked
 * against each other. The later tests cover what TryDecode refuses: it returns false and passes a
 * log line that must not reveal the message or the key.
 */
using System.Buffers;
using System.IO.Compression;
using System.Text;
using Ludo.Protocol.Framing;
using Ludo.Protocol.Layers;
using Ludo.Protocol.Messages;

namespace Ludo.Protocol.Tests;

public class MessageCodecTests
{
    private const string Json = """{"_URI":"_login","PARAM":{}}""";

    [Fact]
    public void The_cipher_matches_an_independent_AES_128_CBC_vector_with_the_key_as_IV()
    {
        // Computed outside .NET: key and IV both "key-text" zero-padded to 16 bytes.
        using var crypto = new CryptoUtils("key-text");

        // The text is 28 bytes, which padding brings to 32, and base64 turns those into 44
        // characters. Comparing with a fixed vector catches a changed key, vector or padding rule
        // that encrypting and decrypting together would hide.
        Assert.Equal("uow3O5JKC4nBqtoEjcLE9ayWF8ICSiHTFgduh9C37Ms=", crypto.Encrypt(Json));
        Assert.Equal(Json, crypto.Decrypt("uow3O5JKC4nBqtoEjcLE9ayWF8ICSiHTFgduh9C37Ms="));
    }

    [Fact]
    public void Only_the_first_16_bytes_of_a_long_key_are_used()
    {
        using var crypto = new CryptoUtils("0123456789abcdefIGNORED");

        // The key text has 23 bytes; only "0123456789abcdef" takes part, as key and as
        // initialisation vector. The rest must be cut off, not refused.
        Assert.Equal("X3Kq96z77d5idN2lElEO4vu2REKlnuVbLkFhMVX1jYI=", crypto.Encrypt("abcdefghijklmnopqrstuvwxyz"));
    }

    [Fact]
    public void With_gzip_and_cipher_the_wire_text_is_base64_of_the_ciphertext_of_the_base64_gzip_text()
    {
        using var codec = new MessageCodec(new LayerOptions(GZip: true, Encrypt: true, EncryptKey: "key-text"));
        var param = new KXObject();
        param.PutUtfString("MESSAGE", "नमस्ते");

        var wire = codec.EncodeText(GameCommands.ChatRequest, param, EnvelopeDirection.ClientToServer);

        using var crypto = new CryptoUtils("key-text");
        // The layers come off in the reverse of the order they were put on. Decrypt removes the
        // outer base64 and the cipher, and what is left is itself base64, of the gzip member. The
        // codec's own decoder is kept out of this check.
        var base64Gzip = crypto.Decrypt(wire);
        using var gzip = new GZipStream(new MemoryStream(Convert.FromBase64String(base64Gzip)), CompressionMode.Decompress);
        using var reader = new StreamReader(gzip, Encoding.UTF8);
        Assert.Equal("""{"_URI":"ChatRequest","PARAM":{"MESSAGE":"नमस्ते"}}""", reader.ReadToEnd());
    }

    /// <summary>
    /// The pairs are gzip, then encryption.
    /// </summary>
    public static TheoryData<bool, bool> AllLayers => new() { { false, false }, { true, false }, { false, true }, { true, true } };

    [Theory]
    [MemberData(nameof(AllLayers))]
    public void A_frame_written_by_the_client_is_read_by_the_server_with_every_layer_choice(bool gzip, bool encrypt)
    {
        using var codec = new MessageCodec(new LayerOptions(gzip, encrypt, "shared"));
        var param = new KXObject();
        param.PutUtfString("to", "रवि");
        param.PutInt("type", 0);
        var output = new ArrayBufferWriter<byte>();

        codec.WriteFrame(output, GameCommands.ChatRequest, param, EnvelopeDirection.ClientToServer);

        // Parsing takes off the header, so frame.Body holds only the wire text that TryDecode
        // expects.
        Assert.True(codec.Frames.TryParseMessage(new ReadOnlySequence<byte>(output.WrittenMemory), out _, out _, out var frame));
        Assert.True(codec.TryDecode(frame.Body, EnvelopeDirection.ClientToServer, out var message));
        Assert.Equal(GameCommands.ChatRequest, message.Command);
        Assert.Equal("रवि", message.Data.GetUtfString("to"));
    }

    [Theory]
    [MemberData(nameof(AllLayers))]
    public void A_frame_carries_exactly_the_layered_wire_text_and_reads_back_through_both_decoders(bool gzip, bool encrypt)
    {
        using var codec = new MessageCodec(new LayerOptions(gzip, encrypt, "shared"));
        var param = new KXObject();
        // Multi-byte characters followed by a long run: the first exposes a mix-up of bytes and
        // characters, the second gives the compressor something to shrink.
        param.PutUtfString("MESSAGE", "नमस्ते " + new string('x', 3000));
        var output = new ArrayBufferWriter<byte>();

        codec.WriteFrame(output, GameCommands.ChatRequest, param, EnvelopeDirection.ServerToClient);

        var wire = codec.EncodeText(GameCommands.ChatRequest, param, EnvelopeDirection.ServerToClient);
        // This equality needs encoding to be repeatable: the same message must give the same gzip
        // bytes and the same ciphertext each time. A random initialisation vector or a timestamp
        // in the gzip header would break it.
        Assert.Equal(wire, Encoding.UTF8.GetString(output.WrittenSpan[FrameCodec.HeaderLength..]));
        Assert.True(codec.TryDecode(new ReadOnlySequence<byte>(output.WrittenMemory[FrameCodec.HeaderLength..]), EnvelopeDirection.ServerToClient, out var fromBytes));
        Assert.True(codec.TryDecode(wire, EnvelopeDirection.ServerToClient, out var fromText));
        // RootData is the JSON text with the layers removed, so equal values mean that the byte
        // path and the text path undid them alike.
        Assert.Equal(fromText.RootData, fromBytes.RootData);
    }

    [Fact]
    public void Base64_broken_into_lines_is_still_read_from_a_frame_body()
    {
        using var codec = new MessageCodec(new LayerOptions(true, true, "shared"));
        var wire = codec.EncodeText("X", null, EnvelopeDirection.ServerToClient);
        // The 23-byte envelope becomes a 46-byte stored gzip member, 64 characters of base64, 80
        // bytes of ciphertext and 108 characters on the wire, so it folds into lines of 76 and 32.
        // The decoder has to pass over the line break between them.
        var folded = string.Join("\r\n", wire.Chunk(76).Select(c => new string(c)));

        Assert.True(codec.TryDecode(new ReadOnlySequence<byte>(Encoding.UTF8.GetBytes(folded)), EnvelopeDirection.ServerToClient, out var message));
        Assert.Equal("X", message.Command);
    }

    [Fact]
    public void Many_threads_sharing_one_codec_each_get_their_own_message_back()
    {
        using var codec = new MessageCodec(new LayerOptions(true, true, "shared"));
        var failures = 0;
        Parallel.For(0, 4000, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            var param = new KXObject();
            param.PutInt("n", i);
            // The padding's length runs from 0 to 299 and its letter changes with i, so
            // neighbouring messages differ in size.
            param.PutUtfString("pad", new string((char)('a' + (i % 26)), i % 300));
            var output = new ArrayBufferWriter<byte>();
            codec.WriteFrame(output, "X", param, EnvelopeDirection.ServerToClient);
            // A failed decode counts as a failure, and so does a successful one that returns
            // another thread's number or a padding of the wrong length.
            if (!codec.TryDecode(new ReadOnlySequence<byte>(output.WrittenMemory[FrameCodec.HeaderLength..]), EnvelopeDirection.ServerToClient, out var back)
                || back.Data.GetInt("n") != i || back.Data.GetUtfString("pad").Length != i % 300)
            {
                // The loop body runs on several threads, and a plain increment could lose counts.
                Interlocked.Increment(ref failures);
            }
        });

        Assert.Equal(0, failures);
    }

    [Fact]
    public void A_datagram_is_the_wire_text_in_utf8()
    {
        using var codec = new MessageCodec(LayerOptions.None);
        var param = new KXObject();
        param.PutUtfString("MESSAGE", "शुभ");

        var datagram = codec.EncodeDatagram(GameCommands.ChatRequest, param, EnvelopeDirection.ClientToServer);

        // A datagram has no header in front: its bytes are the wire text alone.
        Assert.Equal("""{"_URI":"ChatRequest","PARAM":{"MESSAGE":"शुभ"}}""", Encoding.UTF8.GetString(datagram));
    }

    /// <summary>
    /// The rows fail one step later each time. For the cipher, text that is not base64, then valid
    /// base64 of two whole blocks that were never enciphered. For gzip, text that is not base64,
    /// then base64 of something other than gzip. Without layers, broken JSON, then valid JSON that
    /// is an array. The last one contains the key's text, so a log line quoting the content would
    /// be caught.
    /// </summary>
    public static TheoryData<string, LayerOptions, string> Undecodable => new()
    {
        // wire text, layers, step named in the log
        { "not base64 at all!", new LayerOptions(false, true, "secret-key"), "Decrypt Exception" },
        { Convert.ToBase64String(new byte[32]), new LayerOptions(false, true, "secret-key"), "Decrypt Exception" },
        { "%%%", new LayerOptions(true, false, ""), "Unzip Exception" },
        { Convert.ToBase64String(Encoding.UTF8.GetBytes("plain, not gzip")), new LayerOptions(true, false, ""), "Unzip Exception" },
        { "{\"_URI\": broken", LayerOptions.None, "not a JSON object" },
        { "[\"secret-key\"]", LayerOptions.None, "not a JSON object" },
    };

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void A_text_that_cannot_be_undone_is_dropped_and_logged_without_its_content_or_key(string wire, LayerOptions layers, string step)
    {
        var log = new List<string>();
        using var codec = new MessageCodec(layers, log: log.Add);

        Assert.False(codec.TryDecode(wire, EnvelopeDirection.ServerToClient, out var message));

        Assert.Null(message);
        // Exactly one line per dropped message: a failure must not be reported again by the steps
        // after it.
        var line = Assert.Single(log);
        Assert.Contains(step, line, StringComparison.Ordinal);
        Assert.DoesNotContain("secret-key", line, StringComparison.Ordinal);
        Assert.DoesNotContain(wire, line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_message_enciphered_under_another_key_is_dropped()
    {
        using var sender = new MessageCodec(new LayerOptions(true, true, "one key"));
        var log = new List<string>();
        using var receiver = new MessageCodec(new LayerOptions(true, true, "other key"), log: log.Add);

        var wire = sender.EncodeText("X", null, EnvelopeDirection.ServerToClient);

        Assert.False(receiver.TryDecode(wire, EnvelopeDirection.ServerToClient, out _));
        // Only the number of lines is checked, not the step, because a wrong key may show up at
        // the padding or only when the garbled result is unzipped.
        Assert.Single(log);
    }

    [Fact]
    public void A_compressed_text_that_inflates_past_the_limit_is_dropped()
    {
        var layers = new LayerOptions(true, false, "") { MaxInflatedLength = 1000 };
        var log = new List<string>();
        using var codec = new MessageCodec(layers, log: log.Add);
        // The JSON is 5,031 bytes long but its run of one letter compresses to very little, so the
        // limit of 1,000 has to be applied while inflating; the length of the wire text would not
        // give it away.
        var wire = GZipUtils.zip("{\"_URI\":\"X\",\"param\":{\"pad\":\"" + new string('a', 5000) + "\"}}");

        Assert.False(codec.TryDecode(wire, EnvelopeDirection.ServerToClient, out _));
        Assert.Contains("exceeds 1000 bytes", Assert.Single(log), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{"_URI":"X","":"a","":"b"}""")]
    [InlineData("""{"_URI":"X","PARAM":{"ROOM_NAME":"a","ROOM_NAME":"b"}}""")]
    [InlineData("""{"_URI":"X","PARAM":{"list":[{"k":1,"k":2}]}}""")]
    public void A_message_naming_a_key_twice_is_dropped_as_it_is_read(string text)
    {
        using var codec = new MessageCodec(LayerOptions.None);

        // The repeated key lies at the top level, inside PARAM, or in an object within a list.
        // Nothing is read from the message here, so the duplicate must be found during decoding
        // and not at the first access.
        Assert.False(codec.TryDecode(text, EnvelopeDirection.ClientToServer, out _));
    }

    [Theory]
    [InlineData(false, 4096, true)]
    [InlineData(false, 6000, true)]
    [InlineData(true, 4096, false)]
    [InlineData(true, 6000, true)]
    public void A_frame_is_inflated_no_further_than_the_cap_its_reader_gives(bool encrypt, int cap, bool decoded)
    {
        var layers = new LayerOptions(true, encrypt, "cap-test-key");
        using var codec = new MessageCodec(layers);
        var param = new KXObject();
        // Pad lengths of 100 and 5,000 give 131 and 5,031 bytes of JSON. The first fits under both
        // caps; the second is over 4,096 but under 6,000, which is why just one row expects a
        // refusal.
        param.PutUtfString("pad", new string('a', encrypt ? 5000 : 100));
        var frame = new System.Buffers.ArrayBufferWriter<byte>();
        codec.WriteFrame(frame, "X", param, EnvelopeDirection.ClientToServer);
        // Skips the 4 bytes of frame header, leaving the body.
        var body = new System.Buffers.ReadOnlySequence<byte>(frame.WrittenMemory[4..]);

        Assert.Equal(decoded, codec.TryDecode(body, EnvelopeDirection.ClientToServer, cap, out _));
    }

    [Fact]
    public void UnZip_of_bad_text_yields_empty_text()
    {
        // UnZip answers bad input with empty text, which is also what an empty message gives. A
        // caller that must tell the two apart needs the result of TryUnZip.
        Assert.Equal(string.Empty, GZipUtils.UnZip("***"));
        Assert.Equal("नमस्ते", GZipUtils.UnZip(GZipUtils.zip("नमस्ते")));
    }

    [Fact]
    public void Printing_the_layer_options_hides_the_key()
    {
        // Options formatted into a log line or an error message go through ToString, so the key
        // must not appear there.
        Assert.DoesNotContain("hunter-key", new LayerOptions(true, true, "hunter-key").ToString(), StringComparison.Ordinal);
    }
}
