/*
 * Pins down how the match records are read from and written to JSON through MatchJson: key names,
 * key order, defaults and the form of each value. ServerState is the shared sample, read by one
 * test and sent through a write and a second read by another. The remaining tests use short texts
 * for one rule each, such as absent keys, dice values given as text, and enumeration numbers
 * without a name. Read returns the record directly, while TryRead reports unusable text by
 * returning false.
 */
using Ludo.Rules;
using System.Text.Json;
using System.Text.Json.Nodes;

using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.MatchRecords.PrivateTables;

namespace Ludo.Protocol.Tests.MatchRecords;

public sealed class MatchRecordJsonTests
{
    /// <summary>
    /// Values such as MAX_SKIP 3 and status 1 differ from the default 0, so a key that failed to
    /// bind would show. The key order here is not the order in which the writer emits them.
    /// </summary>
    private const string ServerState = """
        {"status":true,"roomStatus":false,"message":"ok","reason":null,"ROOM_NAME":"R-77","roomCategory":1,
         "createdBy":"host1","GAME_CURRENT_TIME":30,"GAME_MAX_TIME":600,"MAX_SKIP":3,
         "GAME":{"id":4,"gameType":0,"gameName":"Timer","gameSubType":1,"minAmount":10,"maxAmount":10,
                 "winAmount":17.5,"minPlayer":2,"maxPlayer":4},
         "PLAYER":[{"userName":"u1","name":"Asha","chips":120.5,"image":"https://x/a.png","level":3,
                    "noOfSkipTurn":1,"pos":2,"winPos":0,"winAmount":0,"status":1,"score":42,"bot":true,
                    "pins":[{"id":1,"currentPosition":-1,"moveble":false},{"id":2,"currentPosition":-2,"moveble":true}]}]}
        """;

    [Fact]
    public void Server_state_reads_every_key_with_enumerations_as_integers()
    {
        GamePlayer state = MatchJson.Read<GamePlayer>(ServerState);

        Assert.True(state.Status);
        Assert.False(state.RoomStatus);
        Assert.Equal("R-77", state.RoomName);
        Assert.Equal(RoomCategory.privates, state.RoomCategory);
        Assert.Equal("host1", state.CreatedBy);
        Assert.Equal((30, 600, 3), (state.GameCurrentTime, state.GameMaxTime, state.MaxSkip));
        Assert.Equal(GameSubType.TURBO, state.Game!.SubType);
        // The sample has no key for this value, so the record must work it out from the ones it
        // read.
        Assert.True(state.Game.IsTimed);
        Assert.Equal(17.5f, state.Game.WinAmount);
        Player player = Assert.Single(state.Players!);
        Assert.Equal(PlayerStatus.DISCONNECT, player.Status);
        Assert.Equal((2, 1, (short)42, 120.5f), (player.Pos, player.NoOfSkipTurn, player.Score, player.Chips));
        Assert.True(player.Bot);
        // Negative positions must come through unchanged; -1 and -2 are distinct values, not one
        // "no position" marker.
        Assert.Equal([-1, -2], player.Pins!.Select(p => p.CurrentPosition));
        Assert.True(player.Pins![1].Moveble);
    }

    [Fact]
    public void Writer_emits_every_field_under_its_key_and_reads_back_equal()
    {
        GamePlayer state = MatchJson.Read<GamePlayer>(ServerState);
        string written = MatchJson.Write(state);
        JsonObject root = JsonNode.Parse(written)!.AsObject();

        // The comparison covers order as well as names: PLAYER comes before GAME and the times
        // come last, unlike in the sample. "reason" is null in the sample and its key must still
        // be written.
        Assert.Equal(
            ["status", "roomStatus", "message", "reason", "ROOM_NAME", "roomCategory", "createdBy",
             "PLAYER", "GAME", "GAME_CURRENT_TIME", "GAME_MAX_TIME", "MAX_SKIP"],
            root.Select(p => p.Key));
        Assert.Equal(1, root["roomCategory"]!.GetValue<int>());
        JsonObject player = root["PLAYER"]![0]!.AsObject();
        Assert.Equal(
            ["userName", "name", "chips", "image", "level", "noOfSkipTurn", "pos", "winPos", "winAmount",
             "status", "pins", "score", "bot"],
            player.Select(p => p.Key));
        Assert.Equal(1, player["status"]!.GetValue<int>());
        // Writing, reading and writing again must give the same text, so a value lost or altered
        // in the second pass shows without comparing records member by member.
        Assert.Equal(written, MatchJson.Write(MatchJson.Read<GamePlayer>(written)));
    }

    [Fact]
    public void Missing_keys_leave_defaults_and_nulls()
    {
        GamePlayer state = MatchJson.Read<GamePlayer>("{}");
        Assert.Null(state.Players);
        Assert.Null(state.Game);
        Assert.Null(state.Message);
        Assert.Equal(0, state.MaxSkip);
        // An absent enumeration reads as its zero member, so it cannot be told from a 0 that was
        // sent.
        Assert.Equal(RoomCategory.normal, state.RoomCategory);

        Player player = MatchJson.Read<Player>("""{"userName":"u"}""");
        Assert.Null(player.Pins);
        Assert.Equal(PlayerStatus.ACTIVE, player.Status);
        Assert.False(player.Bot);

        PinClickResponceData move = MatchJson.Read<PinClickResponceData>("""{"status":true,"PIN_ID":5,"DICE":3}""");
        Assert.Null(move.Player);
        // PIN_ID and DICE were given, the other two were not and read as 0. A caller cannot see
        // from the number alone whether the key was there.
        Assert.Equal((5, 0, 3, 0), (move.PinId, move.BytePin, move.Dice, move.PinPos));

        ReconnectGame none = MatchJson.Read<ReconnectGame>("""{"rooms":[]}""");
        // An empty list and an absent one stay different: the first is a list with no items, the
        // second is null, which a caller must check before looping.
        Assert.Empty(none.Rooms!);
        Assert.Null(MatchJson.Read<ReconnectGame>("{}").Rooms);
    }

    [Theory]
    [InlineData("""{"DICE":"4"}""", 4)]
    [InlineData("""{"DICE":4}""", 4)]
    [InlineData("""{"DICE":"x"}""", 0)]
    [InlineData("""{}""", 0)]
    public void Rolled_value_reads_from_text_or_number(string json, int expected)
    {
        // The sender may give the dice as text or as a number. DiceValue turns either into an
        // integer, and gives 0 for text that is not a number as well as for an absent key.
        PinTrunData roll = MatchJson.Read<PinTrunData>(json);
        Assert.Equal(expected, roll.DiceValue);
    }

    [Fact]
    public void Rolled_value_is_written_as_text()
    {
        string written = MatchJson.Write(new PinTrunData { Dice = "6" });
        // Reading accepts both forms but writing has only one: "6" must go out in quotes, not as a
        // JSON number.
        Assert.Equal(JsonValueKind.String, JsonDocument.Parse(written).RootElement.GetProperty("DICE").ValueKind);
    }

    [Fact]
    public void Small_records_keep_their_exact_keys()
    {
        Assert.Equal(
            """{"MESSAGE":"smile","ROOM_NAME":"R","from":"a","to":"a","type":1}""",
            MatchJson.Write(MatchJson.Read<ChatData>("""{"MESSAGE":"smile","ROOM_NAME":"R","from":"a","to":"a","type":1}""")));
        Assert.Equal(
            """{"MAX_TIME":30,"CURRENT_TIME":4}""",
            MatchJson.Write(new GameWatingData { MaxTime = 30, CurrentTime = 4 }));
        // The absent PLAYER and message are written as null rather than left out. DICE is a plain
        // number in this record, whereas PinTrunData writes the same key as text.
        Assert.Equal(
            """{"PLAYER":null,"MAX_TIME":10,"CURRENT_TIME":5,"message":null,"DICE":6}""",
            MatchJson.Write(MatchJson.Read<DiceTrunData>("""{"MAX_TIME":10,"CURRENT_TIME":5,"DICE":6}""")));

        PrivateJoinData join = MatchJson.Read<PrivateJoinData>("""{"status":true,"CODE":"AB12","GAME":{"id":9,"gameType":1}}""");
        // IsType demands exactly this type, so a derived type would fail.
        Assert.IsType<GAME>(join.Game);
        Assert.Equal(GameType.FUN, join.Game!.GameType);
        PrivatePlayerList list = MatchJson.Read<PrivatePlayerList>("""{"status":true,"PLAYER":[{"fullName":"F","userName":"u","image":"a"}]}""");
        Assert.Equal("F", Assert.Single(list.Players!).FullName);
        // The key GAME holds an array here, though in PrivateJoinData it holds a single object.
        Assert.Equal(2, MatchJson.Read<GameListResponse>("""{"GAME":[{"id":1},{"id":2}]}""").Games!.Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("""{"MAX_TIME":"many"}""")]
    [InlineData("null")]
    public void Malformed_text_is_refused_without_throwing(string json)
    {
        // The four texts fail in different ways: no content, no JSON, a value of the wrong type,
        // and valid JSON that yields no record. The last raises no parse error by itself, so it
        // has to be turned into false as well.
        Assert.False(MatchJson.TryRead(json, out GameWatingData? record));
        Assert.Null(record);
    }

    [Fact]
    public void Unknown_enumeration_numbers_survive_a_round_trip()
    {
        // A C# enumeration can hold any number of its underlying type, so 9 is kept as it is. A
        // newer sender's status then passes through instead of being lost or refused.
        Player player = MatchJson.Read<Player>("""{"status":9}""");
        Assert.Equal(9, (int)player.Status);
        Assert.Contains("\"status\":9", MatchJson.Write(player), StringComparison.Ordinal);
    }
}
