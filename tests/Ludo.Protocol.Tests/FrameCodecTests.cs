/*
 * Checks the framing of messages as a four-byte big-endian length followed by a UTF-8 body, in
 * both directions. Reading tests cut frames at different offsets, over memory segments or pipe
 * writes, and expect the same bodies whatever the cut. The others cover the length limits, where
 * the parser reports a bad length as an error frame and the writer throws. Most reading goes
 * through ReadAll, which calls the parser until it returns false or yields an error.
 */
using System.Buffers;
using System.IO.Pipelines;
using System.Text;
using Ludo.Protocol.Framing;

namespace Ludo.Protocol.Tests;

public class FrameCodecTests
{
    /// <summary>
    /// Uses the default length limit; tests that need a small limit build their own codec.
    /// </summary>
    private static readonly FrameCodec Codec = new();

    private static readonly byte[] First = Encoding.UTF8.GetBytes("""{"_URI":"DICE_TURN_EVENT","param":{"dice":6}}""");
    /// <summary>
    /// The Devanagari text takes three bytes a character, so some split offsets fall inside a
    /// character.
    /// </summary>
    private static readonly byte[] Second = Encoding.UTF8.GetBytes("""{"_URI":"ChatRequest","param":{"MESSAGE":"नमस्ते"}}""");

    /// <summary>Reads every whole frame of a sequence the way a connection loop does, advancing past each.</summary>
    private static (List<string> Bodies, SequencePosition Consumed, Frame? Error) ReadAll(ReadOnlySequence<byte> buffer)
    {
        var bodies = new List<string>();
        var consumed = buffer.Start;
        // False means the remaining bytes hold no whole frame yet, which ends the loop without an
        // error.
        while (Codec.TryParseMessage(buffer, out var frameEnd, out _, out var frame))
        {
            if (frame.IsError)
            {
                // An error frame ends the reading, and the position returned is the end of the
                // last good frame, or the start of the buffer if there was none.
                return (bodies, consumed, frame);
            }

            bodies.Add(Encoding.UTF8.GetString(frame.Body));
            buffer = buffer.Slice(frameEnd);
            consumed = frameEnd;
        }

        return (bodies, consumed, null);
    }

    [Fact]
    public void Two_frames_in_one_segment_are_both_read_in_order()
    {
        var (bodies, _, error) = ReadAll(Segments.Of([.. Segments.Frame(First), .. Segments.Frame(Second)]));

        Assert.Null(error);
        Assert.Equal([Encoding.UTF8.GetString(First), Encoding.UTF8.GetString(Second)], bodies);
    }

    [Fact]
    public void A_header_split_over_two_segments_is_read_only_when_all_four_bytes_are_there()
    {
        var frame = Segments.Frame(First);

        var partial = Segments.Of(frame[..2]);
        Assert.False(Codec.TryParseMessage(partial, out var consumed, out var examined, out _));
        // Nothing consumed but everything examined tells a pipe to keep these two bytes and wake
        // the reader only when more arrive.
        Assert.Equal(partial.Start, consumed);
        Assert.Equal(partial.End, examined);

        var (bodies, _, error) = ReadAll(Segments.Of(frame[..2], frame[2..3], frame[3..]));
        Assert.Null(error);
        Assert.Equal(Encoding.UTF8.GetString(First), Assert.Single(bodies));
    }

    [Fact]
    public async Task Two_frames_written_to_a_pipe_in_two_pieces_split_at_every_offset_are_read_once_each()
    {
        byte[] stream = [.. Segments.Frame(First), .. Segments.Frame(Second)];
        // Both end offsets are included; there one piece is empty and the whole stream arrives in
        // a single write.
        for (var split = 0; split <= stream.Length; split++)
        {
            var pipe = new Pipe();
            var bodies = new List<string>();
            // Empty pieces are dropped because a read after one would wait for bytes that do not
            // come.
            foreach (var piece in new[] { stream[..split], stream[split..] }.Where(piece => piece.Length > 0))
            {
                await pipe.Writer.WriteAsync(piece);
                var result = await pipe.Reader.ReadAsync();
                var buffer = result.Buffer;
                while (Codec.TryParseMessage(buffer, out var consumed, out _, out var frame))
                {
                    Assert.False(frame.IsError);
                    bodies.Add(Encoding.UTF8.GetString(frame.Body));
                    buffer = buffer.Slice(consumed);
                }

                // Leftover bytes of an unfinished frame stay in the pipe, and marking them
                // examined makes the next ReadAsync wait for the second piece instead of returning
                // the same bytes again.
                pipe.Reader.AdvanceTo(buffer.Start, buffer.End);
            }

            Assert.Equal([Encoding.UTF8.GetString(First), Encoding.UTF8.GetString(Second)], bodies);
        }
    }

    [Fact]
    public void A_frame_split_at_every_offset_into_two_segments_reads_the_same_body()
    {
        var frame = Segments.Frame(Second);
        for (var split = 1; split < frame.Length; split++)
        {
            var (bodies, _, error) = ReadAll(Segments.Of(frame[..split], frame[split..]));
            Assert.Null(error);
            Assert.Equal(Encoding.UTF8.GetString(Second), Assert.Single(bodies));

            // The first part alone must give false, not an error, even once the header is complete
            // and only the body is short.
            Assert.False(Codec.TryParseMessage(Segments.Of(frame[..split]), out _, out _, out _));
        }
    }

    [Fact]
    public void A_300_byte_body_is_preceded_by_00_00_01_2C()
    {
        var output = new ArrayBufferWriter<byte>();

        Codec.WriteMessage(new string('x', 300), output);

        // The count is the 4 header bytes plus 300, and 300 is 1 * 256 + 44, which is 01 2C in
        // hexadecimal.
        Assert.Equal(304, output.WrittenCount);
        Assert.Equal(new byte[] { 0x00, 0x00, 0x01, 0x2C }, output.WrittenSpan[..4].ToArray());
    }

    [Fact]
    public void The_writer_counts_utf8_bytes_not_characters()
    {
        var output = new ArrayBufferWriter<byte>();

        Codec.WriteMessage("नमस्ते", output);

        var (bodies, _, _) = ReadAll(new ReadOnlySequence<byte>(output.WrittenMemory));
        Assert.Equal("नमस्ते", Assert.Single(bodies));
        // The six UTF-16 characters take three bytes each, so the header must say 18, not 6.
        Assert.Equal(Segments.Header(18), output.WrittenSpan[..4].ToArray());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(-300)]
    [InlineData(int.MinValue)]
    [InlineData(FrameCodec.DefaultMaxFrameLength + 1)]
    [InlineData(int.MaxValue)]
    public void A_length_that_is_zero_negative_or_over_the_limit_is_a_reported_error(int claimed)
    {
        var input = Segments.Of([.. Segments.Header(claimed), 1, 2, 3]);

        // Only three bytes follow the header, yet the result is true: a bad length is reported
        // from the header alone, without waiting for a body. The claimed length is kept in the
        // frame and nothing is consumed.
        Assert.True(Codec.TryParseMessage(input, out var consumed, out _, out var frame));

        Assert.True(frame.IsError);
        Assert.Equal(claimed, frame.ClaimedLength);
        Assert.Contains(claimed.ToString(System.Globalization.CultureInfo.InvariantCulture), frame.Error, StringComparison.Ordinal);
        Assert.Equal(input.Start, consumed);
        Assert.True(frame.Body.IsEmpty);
    }

    [Fact]
    public void A_good_frame_before_a_bad_header_is_still_delivered()
    {
        // The second header has no body behind it, so the error must come from its four bytes,
        // after the first body has been handed over.
        var (bodies, _, error) = ReadAll(Segments.Of([.. Segments.Frame(First), .. Segments.Header(-5)]));

        Assert.Equal(Encoding.UTF8.GetString(First), Assert.Single(bodies));
        Assert.NotNull(error);
    }

    [Fact]
    public void The_limit_is_configurable_and_a_body_of_exactly_the_limit_is_read()
    {
        // The limit applies to the body without its header: 10 bytes pass although the frame takes
        // 14, and 11 are an error.
        var small = new FrameCodec(maxFrameLength: 10);
        var output = new ArrayBufferWriter<byte>();
        small.WriteMessage(new string('a', 10), output);

        Assert.True(small.TryParseMessage(new ReadOnlySequence<byte>(output.WrittenMemory), out _, out _, out var frame));
        Assert.False(frame.IsError);
        Assert.Equal(10, frame.Body.Length);

        Assert.True(small.TryParseMessage(Segments.Of(Segments.Frame(new byte[11])), out _, out _, out var tooLong));
        Assert.True(tooLong.IsError);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    public void The_writer_refuses_a_body_the_peer_would_reject(int length)
    {
        var small = new FrameCodec(maxFrameLength: 10);

        // The writer keeps the range the reader accepts, from 1 byte to the limit, so both an
        // empty body and one of 11 bytes throw.
        Assert.Throws<ArgumentOutOfRangeException>(() => small.WriteMessage(new string('a', length), new ArrayBufferWriter<byte>()));
    }
}
