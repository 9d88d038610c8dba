/*
 * Checks that TurnCommand.TryRead reads dice and pin click envelopes straight into a room name and
 * a number, and returns false for other input. Envelopes go through both overloads, UTF-8 bytes by
 * way of Read and text directly, so the two can't drift apart. Accepted envelopes are also parsed
 * by the general Envelope reader, which must give the same command and values. The tests are plain
 * calls with no server, socket or shared state.
 */
using System.Buffers;
using System.Text;
using Ludo.GameServer.Sessions;
using Ludo.Protocol.Messages;

namespace Ludo.GameServer.Tests.Sessions;

public class TurnCommandTests
{
    /// <summary>
    /// Encodes the text into one contiguous segment and passes no known room, so the room name is
    /// newly read.
    /// </summary>
    private static bool Read(string envelope, out TurnCommand command) =>
        TurnCommand.TryRead(new ReadOnlySequence<byte>(Encoding.UTF8.GetBytes(envelope)), out command);

    /// <summary>
    /// The number comes from DICE for a roll and from PIN_ID for a pin click. An absent member
    /// gives 0 or an empty room name, as the empty PARAM row shows; order inside PARAM and white
    /// space don't matter, and an escaped é arrives unescaped.
    /// </summary>
    [Theory]
    [InlineData("""{"_URI":"DiceClickRequest","PARAM":{"ROOM_NAME":"LUDO1-a"}}""", true, "LUDO1-a", 0)]
    [InlineData("""{"_URI":"DiceClickRequest","PARAM":{"ROOM_NAME":"LUDO1-a","DICE":6}}""", true, "LUDO1-a", 6)]
    [InlineData("""{"_URI":"PinClickRequest","PARAM":{"ROOM_NAME":"r\u00e9","PIN_ID":13}}""", false, "ré", 13)]
    [InlineData("""{"_URI":"PinClickRequest","PARAM":{"PIN_ID":-1,"ROOM_NAME":"x"}}""", false, "x", -1)]
    [InlineData("""{ "_URI" : "PinClickRequest" , "PARAM" : { } }""", false, "", 0)]
    public void A_turn_command_is_read_into_its_fields(string envelope, bool roll, string room, int value)
    {
        Assert.True(Read(envelope, out TurnCommand command));
        Assert.Equal(new TurnCommand(roll, room, value), command);
        // A layered link's text, once its layers are undone, reads the same.
        Assert.True(TurnCommand.TryRead(envelope, out TurnCommand fromText));
        Assert.Equal(command, fromText);

        // The general reader agrees on every field.
        KXEvent general = Envelope.Read(envelope, EnvelopeDirection.ClientToServer);
        Assert.Equal(roll ? GameCommands.DiceClickRequest : GameCommands.PinClickRequest, general.Command);
        Assert.Equal(room, general.Data.GetUtfString(ProtocolKeys.RoomName));
        // Rows without DICE or PIN_ID pass only because the general reader also answers 0 for a
        // missing number.
        Assert.Equal(value, general.Data.GetInt(roll ? ProtocolKeys.Dice : ProtocolKeys.PinId));
    }

    /// <summary>Whatever is not exactly a turn command is left to the general reader, which keeps accepting or refusing it as before.</summary>
    [Theory]
    [InlineData("""{"_URI":"ChatRequest","PARAM":{"ROOM_NAME":"a"}}""")]
    [InlineData("""{"PARAM":{"ROOM_NAME":"a"},"_URI":"DiceClickRequest"}""")]
    [InlineData("""{"_URI":"DiceClickRequest","PARAM":{"ROOM_NAME":"a"},"extra":1}""")]
    [InlineData("""{"_URI":"DiceClickRequest","PARAM":{"ROOM_NAME":"a","ROOM_NAME":"b"}}""")]
    [InlineData("""{"_URI":"PinClickRequest","PARAM":{"ROOM_NAME":"a","PIN_ID":5,"PIN_ID":6}}""")]
    [InlineData("""{"_URI":"PinClickRequest","PARAM":{"ROOM_NAME":"a","PIN_ID":"5"}}""")]
    [InlineData("""{"_URI":"PinClickRequest","PARAM":{"ROOM_NAME":"a","PIN_ID":5.5}}""")]
    [InlineData("""{"_URI":"PinClickRequest","PARAM":{"ROOM_NAME":"a","PIN_ID":99999999999}}""")]
    [InlineData("""{"_URI":"PinClickRequest","PARAM":{"ROOM_NAME":"a","DICE":6}}""")]
    [InlineData("""{"_URI":"DiceClickRequest","PARAM":{"ROOM_NAME":7}}""")]
    [InlineData("""{"_URI":"DiceClickRequest","PARAM":{"ROOM_NAME":"a"}}{}""")]
    [InlineData("""{"_URI":"DiceClickRequest","PARAM":{"ROOM_NAME":"a""")]
    [InlineData("""["DiceClickRequest"]""")]
    public void Anything_else_is_left_to_the_general_reader(string envelope)
    {
        // Refusal is a false result, never an exception, even for the truncated envelope or for
        // 99999999999, which does not fit an int.
        Assert.False(Read(envelope, out _));
        Assert.False(TurnCommand.TryRead(envelope, out _));
    }

    [Fact]
    public void A_text_too_long_for_a_turn_command_is_left_to_the_general_reader()
    {
        // The envelope comes to 252 characters. The byte overload still takes it, so the length
        // limit belongs to the text overload alone.
        string envelope = """{"_URI":"DiceClickRequest","PARAM":{"ROOM_NAME":"@"}}""".Replace("@", new string('r', 200), StringComparison.Ordinal);
        Assert.True(Read(envelope, out _));
        Assert.False(TurnCommand.TryRead(envelope, out _));
    }

    /// <summary>The connection's last room name is reused when the command names it (escaped or not), and only then.</summary>
    [Theory]
    [InlineData("""{"_URI":"PinClickRequest","PARAM":{"ROOM_NAME":"r\u00e9-1","PIN_ID":13}}""", "ré-1", true)]
    [InlineData("""{"_URI":"DiceClickRequest","PARAM":{"ROOM_NAME":"ré-1"}}""", "ré-1", true)]
    [InlineData("""{"_URI":"DiceClickRequest","PARAM":{"ROOM_NAME":"ré-2"}}""", "ré-1", false)]
    [InlineData("""{"_URI":"DiceClickRequest","PARAM":{"ROOM_NAME":"ré"}}""", "ré-1", false)]
    public void A_known_room_name_is_reused(string envelope, string known, bool same)
    {
        // A new string object rather than the interned literal, so the reference check below
        // succeeds only when the reader hands back this very instance.
        string knownRoom = new(known.AsSpan());
        Assert.True(TurnCommand.TryRead(new ReadOnlySequence<byte>(Encoding.UTF8.GetBytes(envelope)), out TurnCommand plain, knownRoom));
        Assert.True(TurnCommand.TryRead(envelope, out TurnCommand layered, knownRoom));
        foreach (TurnCommand command in new[] { plain, layered })
        {
            Assert.Equal(same, ReferenceEquals(knownRoom, command.RoomName));
            // The known name starts with the "ré" of the last row, so matching on a shared
            // beginning would wrongly report the known room.
            Assert.Equal(same, command.RoomName == known);
        }
    }
}
