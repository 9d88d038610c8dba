/*
 * Fixes the message format that lies beneath the layers: the envelope with its command and
 * parameters, and the KXObject that holds those parameters. Envelope.Write and Envelope.Read take
 * a direction, which decides whether the parameters are under PARAM (client to server) or param
 * (server to client). The KXObject tests cover lenient reading, where an absent or unsuitable
 * value gives an empty or zero result instead of an exception, and ownership: what is copied and
 * what is shared.
 */
using System.Text.Json;
using Ludo.Protocol.Messages;

namespace Ludo.Protocol.Tests;

public class MessageModelTests
{
    [Fact]
    public void A_command_without_parameters_is_sent_with_an_empty_PARAM_object()
    {
        Assert.Equal("""{"_URI":"_logout","PARAM":{}}""", Envelope.Write(SystemCommands.Logout, null, EnvelopeDirection.ClientToServer));
        // The same command with the key in lower case. Missing parameters still give an empty
        // object, so the key is present in both directions.
        Assert.Equal("""{"_URI":"_logout","param":{}}""", Envelope.Write(SystemCommands.Logout, null, EnvelopeDirection.ServerToClient));
    }

    [Fact]
    public void The_client_envelope_puts_URI_first_and_PARAM_second()
    {
        var param = new KXObject();
        param.PutUtfString("ROOM_NAME", "r1");
        param.PutInt("PIN_ID", 2);

        // The whole text is compared, so parameters must also keep the order in which they were
        // put.
        Assert.Equal("""{"_URI":"PinClickRequest","PARAM":{"ROOM_NAME":"r1","PIN_ID":2}}""",
            Envelope.Write(GameCommands.PinClickRequest, param, EnvelopeDirection.ClientToServer));
    }

    /// <summary>
    /// A missing _URI gives an empty command rather than an error. Parameters under the other
    /// direction's key, or given as an array, count as none and read as an empty object. Unknown
    /// members such as "extra" are ignored.
    /// </summary>
    public static TheoryData<string, EnvelopeDirection, string, string> ReceivedMessages => new()
    {
        // text, direction read, expected command, expected parameters
        { """{"_URI":"DICE_TURN_EVENT","param":{"dice":4}}""", EnvelopeDirection.ServerToClient, "DICE_TURN_EVENT", """{"dice":4}""" },
        { """{"_URI":"GAME_EXIT"}""", EnvelopeDirection.ServerToClient, "GAME_EXIT", "{}" },
        { """{"param":{"a":1}}""", EnvelopeDirection.ServerToClient, "", """{"a":1}""" },
        { """{"_URI":"X","PARAM":{"a":1}}""", EnvelopeDirection.ServerToClient, "X", "{}" },
        { """{"_URI":"X","param":[1,2]}""", EnvelopeDirection.ServerToClient, "X", "{}" },
        { """{"_URI":"X","param":{"a":1},"extra":true}""", EnvelopeDirection.ServerToClient, "X", """{"a":1}""" },
        { """{"_URI":"DiceClickRequest","PARAM":{"ROOM_NAME":"r"}}""", EnvelopeDirection.ClientToServer, "DiceClickRequest", """{"ROOM_NAME":"r"}""" },
        { """{"_URI":"X","param":{"a":1}}""", EnvelopeDirection.ClientToServer, "X", "{}" },
    };

    [Theory]
    [MemberData(nameof(ReceivedMessages))]
    public void Reading_an_envelope_takes_only_the_parameter_member_of_its_direction(string text, EnvelopeDirection direction, string command, string param)
    {
        var message = Envelope.Read(text, direction);

        Assert.Equal(command, message.Command);
        Assert.Equal(param, message.Data.ToString());
        // RootData keeps the received text unchanged, including members that did not reach Command
        // or Data.
        Assert.Equal(text, message.RootData);
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("{broken")]
    [InlineData("")]
    public void A_text_that_is_not_a_JSON_object_cannot_be_read(string text)
    {
        // ThrowsAny also accepts types derived from JsonException, which the parser may raise for
        // broken text. Envelope.Read lets the error out, whereas MessageCodec.TryDecode returns
        // false for such text.
        Assert.ThrowsAny<JsonException>(() => Envelope.Read(text, EnvelopeDirection.ServerToClient));
    }

    [Theory]
    [InlineData("""{"v":120}""", "120")]
    [InlineData("""{"v":"120"}""", "120")]
    [InlineData("""{"v":1.5}""", "1.5")]
    [InlineData("""{"v":true}""", "true")]
    [InlineData("""{"v":null}""", "")]
    [InlineData("""{"v":{"a":[1]}}""", """{"a":[1]}""")]
    [InlineData("{}", "")]
    public void GetUtfString_reads_any_member_as_text(string json, string expected)
    {
        // Text comes back without its quotes, numbers and objects as they stand in the JSON. A
        // null member and an absent one both give empty text, so the result does not tell them
        // apart.
        Assert.Equal(expected, new KXObject(json).GetUtfString("v"));
    }

    [Theory]
    [InlineData("""{"v":7}""", 7)]
    [InlineData("""{"v":7.9}""", 7)]
    [InlineData("""{"v":"42"}""", 42)]
    [InlineData("""{"v":"abc"}""", 0)]
    [InlineData("""{"v":1e12}""", 0)]
    [InlineData("""{"v":true}""", 0)]
    [InlineData("{}", 0)]
    public void GetInt_reads_numbers_and_numeric_text_and_zero_otherwise(string json, int expected)
    {
        // 7.9 is cut to 7, not rounded to 8. 1e12 is beyond the int maximum of 2,147,483,647 and
        // gives 0 instead of a wrapped number. A true does not count as 1.
        Assert.Equal(expected, new KXObject(json).GetInt("v"));
    }

    [Fact]
    public void Values_put_in_code_read_back_through_the_getters()
    {
        var value = new KXObject();
        value.PutInt("i", -3);
        // Too large for 32 bits, so a getter or setter that passed through int would change it.
        value.PutLong("l", 1_700_000_000_000);
        value.PutDouble("d", 2.25);
        value.PutBool("b", true);

        Assert.Equal(-3, value.GetInt("i"));
        Assert.Equal(1_700_000_000_000, value.GetLong("l"));
        Assert.Equal(2.25, value.GetDouble("d"));
        Assert.True(value.GetBool("b"));
        Assert.Equal("-3", value.GetUtfString("i"));
        // JSON has no way to write NaN, so the value is refused when it is put in, not later when
        // the message is written.
        Assert.Throws<ArgumentOutOfRangeException>(() => value.PutDouble("nan", double.NaN));
    }

    [Fact]
    public void GetKXArray_returns_a_copy_that_does_not_change_the_object()
    {
        var value = new KXObject("""{"list":[1,2]}""");

        var copy = value.GetKXArray("list");
        // Changes only the copy; to alter the object, a caller has to put the array back.
        copy.Add(3);

        Assert.Equal("[1,2,3]", copy.ToString());
        Assert.Equal("""{"list":[1,2]}""", value.ToString());
        // A missing list gives an empty array, so callers can loop over it without a null check.
        Assert.Equal(0, value.GetKXArray("missing").Count);
        // The member here is text that itself contains a JSON array. It is parsed, and its two
        // objects are counted.
        Assert.Equal(2, new KXObject("""{"s":"[{\"a\":1},{}]"}""").GetKXArray("s").Count);
    }

    [Fact]
    public void PutKXObject_stores_the_same_object_so_later_changes_show()
    {
        var outer = new KXObject();
        var inner = new KXObject();
        outer.PutKXObject("inner", inner);

        // The change comes after the object was stored and still appears in the outer text,
        // because no copy was made.
        inner.PutInt("late", 1);

        Assert.Equal("""{"inner":{"late":1}}""", outer.ToString());
        // Putting an object inside itself would form a cycle that could not be written out, so it
        // is refused.
        Assert.Throws<ArgumentException>(() => outer.PutKXObject("self", outer));
    }

    [Fact]
    public void An_object_already_inside_another_is_copied_rather_than_refused()
    {
        var inner = new KXObject();
        // Gives inner its first owner. Without this line the put below would be an ordinary first
        // insertion and would not reach the case being tested.
        new KXObject().PutKXObject("a", inner);
        var second = new KXObject();

        second.PutKXObject("b", inner);

        Assert.Equal("""{"b":{}}""", second.ToString());
    }

    [Fact]
    public void Hindi_text_is_written_as_itself_not_as_escapes()
    {
        var value = new KXObject();
        value.PutUtfString("MESSAGE", "नमस्ते \"दोस्त\"");

        Assert.Equal("""{"MESSAGE":"नमस्ते \"दोस्त\""}""", value.ToString());
    }

    [Fact]
    public void Every_handler_name_is_distinct_and_there_are_thirteen()
    {
        // Distinct is applied before counting, so two handlers sharing a name would lower the
        // number. Adding a handler means raising the 13 here.
        Assert.Equal(13, KXEvent.HandlerNames.Distinct().Count());
    }
}
