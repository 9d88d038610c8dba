/*
 * Checks that messages written by the generated serializers match, byte for byte, those built as
 * node trees. Case makes both forms of one named message from the same values, and the theories
 * run through the names in Cases. One theory compares parameter text, frames and datagrams under
 * each layer choice; another compares a message renamed for one seat with a message built under
 * that name from the start. The last test covers how encoded frames are shared and released.
 * Messages, codecs and frames are released by the tests that obtain them.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ludo.GameServer.Rooms;
using Ludo.GameServer.Sending;
using Ludo.Protocol;
using Ludo.Protocol.Layers;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;

namespace Ludo.GameServer.Tests.Sending;

/// <summary>
/// The messages a room sends, each written two ways: the way they were written before (the record through the
/// reflection serializer into a node tree, members added to the tree, the tree written into the envelope) and the
/// way rooms write them now (the record straight into a pooled buffer by its generated serializer, the envelope
/// around those bytes). Peers compare frames byte for byte, so the two must be the same bytes, with every layer choice
/// and as frames and as datagrams.
/// </summary>
public class WireEncodingTests
{
    private const string Handle = "p0a1b2c3d4e";

    private static readonly LayerOptions[] Layers =
    [
        LayerOptions.None,
        new(GZip: true, Encrypt: false, EncryptKey: ""),
        new(GZip: true, Encrypt: true, EncryptKey: "table-key"),
    ];

    /// <summary>
    /// The movable arguments are pin indexes from 0 to 3, not ids: Seat(user, 0, 2) marks the pins
    /// with ids 5 and 7. Name and image hold Hindi letters, quotes, angle brackets and an
    /// ampersand, where two writers could differ in escaping, and WinAmount is a fraction, where
    /// they could differ in number format.
    /// </summary>
    private static Player Seat(string userName, params int[] movable) => new()
    {
        UserName = userName,
        Name = "आशा \"Asha\" <b>",
        Image = "https://img.example/a.png?x=1&y=2",
        Level = 1,
        NoOfSkipTurn = 2,
        Pos = 1,
        WinPos = 0,
        WinAmount = 12.35f,
        Status = PlayerStatus.ACTIVE,
        Pins = [.. Enumerable.Range(0, 4).Select(k => new Pin { Id = 5 + k, CurrentPosition = k == 0 ? 17 : -1, Moveble = movable.Contains(k) })],
        Score = 42,
        Bot = false,
    };

    /// <summary>
    /// Shared by the cases that carry the whole table. The rupee sign and the fractional win amount
    /// test escaping and number format here too.
    /// </summary>
    private static readonly Game Table = new()
    {
        Id = 1241, GameType = GameType.CASH, GameName = "Classic ₹10", GameSubType = 1, MinAmount = 10, MaxAmount = 10, WinAmount = 36.5f,
        MinPlayer = 4, MaxPlayer = 4, Bots = true,
    };

    /// <summary>
    /// The expected form: the record goes through reflection with the match options, so member
    /// names and order come from the record type.
    /// </summary>
    private static KXObject Tree<T>(T record) => new((JsonObject)JsonSerializer.SerializeToNode(record, MatchJson.Options)!);

    /// <summary>Each case: the parameter object as it was built before, and the message as a room builds it now, for a player named <paramref name="user"/>.</summary>
    private static (string Command, KXObject Before, OutgoingMessage Now) Case(string name, string user) => name switch
    {
        "dice turn" => (GameCommands.DiceTurnEvent, With(Tree(new DiceTrunData { Player = Seat(user), MaxTime = 15, CurrentTime = 3, Message = "", Dice = 0 }), ("FAIR_ROLL", 7)),
            OutgoingMessage.Of(GameCommands.DiceTurnEvent, new TurnWire { Player = Seat(user), MaxTime = 15, CurrentTime = 3, Message = "", Dice = 0, FairRoll = 7 }, RoomWireContext.Default.TurnWire)),
        "pin turn" => (GameCommands.PinTurnEvent, With(Tree(new PinTrunData { Status = true, Player = Seat(user, 0, 2), MaxTime = 15, CurrentTime = 0, Message = "" }), ("DICE", 6), ("FAIR_ROLL", 8)),
            OutgoingMessage.Of(GameCommands.PinTurnEvent, new TurnWire { Status = true, Player = Seat(user, 0, 2), MaxTime = 15, Message = "", Dice = 6, FairRoll = 8 }, RoomWireContext.Default.TurnWire)),
        "no move" => (GameCommands.PinTurnEvent, With(Tree(new PinTrunData { Status = true, Player = Seat(user), MaxTime = 15, CurrentTime = 1, Message = "No move" }), ("DICE", 3), ("FAIR_ROLL", 9)),
            OutgoingMessage.Of(GameCommands.PinTurnEvent, new TurnWire { Status = true, Player = Seat(user), MaxTime = 15, CurrentTime = 1, Message = "No move", Dice = 3, FairRoll = 9 }, RoomWireContext.Default.TurnWire)),
        "move" => (GameCommands.PinClickRequest, Tree(Move(user)), OutgoingMessage.Of(GameCommands.PinClickRequest, Move(user), RoomWireContext.Default.PinClickResponceData)),
        "state" => (GameCommands.UpdatePlayerEvent, Tree(State(user)), OutgoingMessage.Of(GameCommands.UpdatePlayerEvent, State(user), RoomWireContext.Default.GamePlayer)),
        "refusal" => (GameCommands.DiceClickRequest, Tree(new Responce { Status = false, RoomName = "r-1", Message = "It is not your turn to roll." }),
            OutgoingMessage.Of(GameCommands.DiceClickRequest, new Responce { Status = false, RoomName = "r-1", Message = "It is not your turn to roll." }, RoomWireContext.Default.Responce)),
        "chat" => (GameCommands.ChatRequest, Tree(Chat(user)), OutgoingMessage.Of(GameCommands.ChatRequest, Tree(Chat(user)))),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>
    /// Called once for each form, so the two sides serialize equal but separate records.
    /// </summary>
    private static PinClickResponceData Move(string user) => new()
    {
        Player = Seat(user), Status = true, RoomName = "r-1", PinId = 5, BytePin = 9, Message = "", Dice = 4, PinPos = 21,
    };

    /// <summary>
    /// The named player sits between two others, so renaming has to change the middle seat and
    /// leave its neighbours as they are.
    /// </summary>
    private static GamePlayer State(string user) => new()
    {
        Status = true, RoomStatus = false, Message = "", RoomName = "r-1", RoomCategory = RoomCategory.normal,
        Players = [Seat("p9f8e7d6c5b"), Seat(user), Seat("p1112131415")], Game = Table, GameCurrentTime = 0, GameMaxTime = 600, MaxSkip = 5,
    };

    // A text that holds the very form the renaming looks for stays as it was typed.
    private static ChatData Chat(string user) => new()
    {
        Message = $"say \"userName\":\"{Handle}\" ok", RoomName = "r-1", From = user, To = "p9f8e7d6c5b", Type = ChatType.CHAT,
    };

    /// <summary>
    /// Changes the object it is given and returns that same object. The members are put in argument
    /// order, which matters because the result is compared as text.
    /// </summary>
    private static KXObject With(KXObject param, params (string Key, int Value)[] members)
    {
        foreach ((string key, int value) in members)
        {
            param.PutInt(key, value);
        }
        return param;
    }

    /// <summary>
    /// Each name must have an arm in Case; an unknown one throws ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string> Cases => ["dice turn", "pin turn", "no move", "move", "state", "refusal", "chat"];

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_message_is_the_same_bytes_from_the_generated_writer_as_from_the_node_tree(string name)
    {
        (string command, KXObject before, OutgoingMessage now) = Case(name, Handle);
        using (now)
        {
            // Compared as text before the layers are applied, so a difference in the JSON shows up
            // readably rather than as unequal compressed or encrypted bytes.
            Assert.Equal(before.ToString(), Encoding.UTF8.GetString(now.ParamJson));
            foreach (LayerOptions layers in Layers)
            {
                // The same message is asked for six encodings, three layer choices as frame and as
                // datagram. A frame kept for one codec and handed to another would fail here.
                using var codec = new MessageCodec(layers);
                var frame = new ArrayBufferWriter<byte>();
                codec.WriteFrame(frame, command, before, EnvelopeDirection.ServerToClient);
                AssertFrame(frame.WrittenSpan, now, codec, framed: true);
                AssertFrame(codec.EncodeDatagram(command, before, EnvelopeDirection.ServerToClient), now, codec, framed: false);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_seat_sees_itself_under_its_user_name_as_if_the_record_had_named_it_so(string name)
    {
        // Quotes, a backslash and Hindi letters: the new name must be escaped when it replaces the
        // handle, or the JSON would break or differ from the expected text.
        const string userName = "98765 \"quoted\" नाम\\";
        var seat = new SeatName(Handle, userName);
        (_, KXObject named, OutgoingMessage now) = Case(name, userName);
        (_, _, OutgoingMessage byHandle) = Case(name, Handle);
        using (now)
        using (byHandle)
        using (OutgoingMessage seen = byHandle.AsSeenBy(seat))
        {
            // The refusal carries no player, so there is nothing to rename and its text must stay
            // the same. The other cases must name the seat by its handle before the renaming and
            // no longer do so after it.
            Assert.True(byHandle.Names(seat) || name == "refusal");
            Assert.False(seen.Names(seat));
            Assert.Equal(named.ToString(), Encoding.UTF8.GetString(seen.ParamJson));
        }
    }

    [Fact]
    public void A_frame_is_encoded_once_for_every_connection_of_its_kind_and_outlives_the_message_until_its_last_holder_is_done()
    {
        using var codec = new MessageCodec(LayerOptions.None);
        (_, _, OutgoingMessage message) = Case("move", Handle);
        // Each call makes the caller a holder who must release once, even when the same frame
        // comes back. First and second are one object held twice.
        SharedFrame first = message.FrameFor(codec, framed: true);
        SharedFrame second = message.FrameFor(codec, framed: true);
        SharedFrame datagram = message.FrameFor(codec, framed: false);
        Assert.Same(first, second);
        Assert.NotSame(first, datagram);
        // The framed form is four bytes longer than the datagram of the same message.
        Assert.Equal(first.Span.Length - 4, datagram.Span.Length);
        // Copied now, because the comparison comes after the message and one of the two holds are
        // gone.
        byte[] bytes = first.Span.ToArray();

        message.Dispose();
        datagram.Release();
        first.Release();
        // The second hold is still open, so the bytes must be unchanged although the message is
        // disposed and the first hold released.
        Assert.Equal(bytes, second.Span.ToArray());
        second.Release();
    }

    /// <summary>
    /// The frame is released in a finally block, so a failed comparison does not leave it held.
    /// </summary>
    private static void AssertFrame(ReadOnlySpan<byte> before, OutgoingMessage now, MessageCodec codec, bool framed)
    {
        SharedFrame frame = now.FrameFor(codec, framed);
        try
        {
            Assert.Equal(before.ToArray(), frame.Span.ToArray());
        }
        finally
        {
            frame.Release();
        }
    }
}
