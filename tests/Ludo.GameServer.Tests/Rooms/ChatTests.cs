/*
 * Tests what a room passes on when a player chats, by reading the recorded links of the other
 * seats. Table builds a public or private room with the wanted chat limits and seats players
 * numbered from 1, Say sends a line as one of them, and LastLine reads the newest chat message on
 * a link. The cases cover cleaning of text, the length limit, lines to one seat and the allowance
 * per player.
 */
using Ludo.GameServer.Rooms;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;
using GameSubType = Ludo.Rules.GameSubType;

namespace Ludo.GameServer.Tests.Rooms;

public class ChatTests
{
    private static async Task<RoomFixture> Table(bool isPrivate, int people = 2, ChatOptions? chat = null)
    {
        GameServerOptions options = RoomFixture.DefaultOptions() with { Chat = chat ?? new ChatOptions() };
        var f = new RoomFixture(options, GameSubType.CLASSIC, GameType.FUN, 4, privateCode: isPrivate ? "K7P2QX" : null);
        for (long id = 1; id <= people; id++)
        {
            if (isPrivate)
            {
                await f.JoinPrivate(id, creating: id == 1);
            }
            else
            {
                Assert.True(await f.Join(id));
            }
        }
        return f;
    }

    private static ChatData? LastLine(RecordingLink link) =>
        link.Last(GameCommands.ChatRequest) is { } line ? MatchJson.Read<ChatData>(line.ToString()) : null;

    /// <summary>
    /// Without a target the line is addressed to the sender's own number, which these tests use to
    /// reach the rest of the table.
    /// </summary>
    private static Task Say(RoomFixture f, long from, string text, int type = 0, string? to = null) =>
        f.Do(new RoomCommand.Chat(from, to ?? RoomFixture.MobileOf(from), type, text));

    /// <summary>
    /// A null result means that nothing reached the other seat. Type 0 is text, 1 an emoji and 2 is
    /// not accepted. Free text is dropped at a public table, while a private one relays it with
    /// control and direction characters removed, line breaks turned into spaces and the ends
    /// trimmed; text with nothing left after that is dropped.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "Hello", "Hello")]
    [InlineData(false, 0, "आज मेरा दिन है!", "आज मेरा दिन है!")]
    [InlineData(false, 1, "thumbs_up", "thumbs_up")]
    [InlineData(false, 0, "call me on 98765", null)]
    [InlineData(false, 1, "not an emoji", null)]
    [InlineData(false, 2, "Hello", null)]
    [InlineData(true, 0, "  see you\u0007 at\nnine \u202Etxt.exe ", "see you at nine txt.exe")]
    [InlineData(true, 0, "चलो खेलते हैं", "चलो खेलते हैं")]
    [InlineData(true, 0, "\u0001\u0002 \t", null)]
    public async Task Public_tables_relay_phrases_and_emoji_and_private_tables_typed_text_made_clean(bool isPrivate, int type, string sent, string? relayed)
    {
        RoomFixture f = await Table(isPrivate);
        await Say(f, 1, sent, type);
        Assert.Equal(relayed, LastLine(f.Links[2])?.Message);
    }

    [Fact]
    public async Task Text_with_half_a_surrogate_pair_has_no_UTF8_form_and_is_dropped()
    {
        RoomFixture f = await Table(isPrivate: true);
        await Say(f, 1, "broken " + '\uD800' + " half");
        Assert.Null(LastLine(f.Links[2]));
    }

    [Fact]
    public async Task Typed_text_is_cut_to_the_length_limit_without_splitting_a_letter_from_its_marks()
    {
        // The limit counts text elements rather than UTF-16 units, so a letter and its combining
        // marks use up one of the three.
        RoomFixture f = await Table(isPrivate: true, chat: new ChatOptions { MaxChars = 3 });
        await Say(f, 1, "नमस्ते दोस्त");
        // "न", "म", "स्" + "ते" … : three text elements, the conjunct's virama kept with its letter.
        Assert.Equal(new System.Globalization.StringInfo("नमस्ते").SubstringByTextElements(0, 3), LastLine(f.Links[2])!.Message);
    }

    [Fact]
    public async Task A_line_to_one_seat_reaches_only_its_sender_and_that_seat_by_handles_never_user_names()
    {
        RoomFixture f = await Table(isPrivate: false, people: 3);
        GamePlayer seen = MatchJson.Read<GamePlayer>(f.Links[1].Last(GameCommands.UpdatePlayerEvent)!.ToString());
        // Positions count from 0, so position 2 is the third player. The name is taken from what
        // player 1 was shown, because that is the handle a client can address.
        string third = seen.Players!.Single(p => p.Pos == 2).UserName!;
        await Say(f, 1, "wink", type: 1, to: third);
        Assert.Null(LastLine(f.Links[2]));
        ChatData mine = LastLine(f.Links[1])!, theirs = LastLine(f.Links[3])!;
        // Each side sees its own number for itself and a handle for the other, so the same line
        // differs between the two links.
        Assert.Equal((RoomFixture.MobileOf(1), third), (mine.From, mine.To));
        Assert.Equal(RoomFixture.MobileOf(3), theirs.To);
        Assert.NotEqual(RoomFixture.MobileOf(1), theirs.From);
        Assert.Equal(ChatType.EMOJI, theirs.Type);
    }

    [Fact]
    public async Task Each_player_has_a_burst_and_a_rate_per_minute_on_the_room_clock()
    {
        // Six a minute gives back one line every ten seconds. The room clock stands still during
        // the loop, so of ten lines only the burst of three passes.
        RoomFixture f = await Table(isPrivate: true, chat: new ChatOptions { Burst = 3, PerMinute = 6 });
        for (int i = 0; i < 10; i++)
        {
            await Say(f, 1, "line " + i);
        }
        Assert.Equal(["line 0", "line 1", "line 2"], f.Links[2].Of(GameCommands.ChatRequest).Select(l => l.GetUtfString("MESSAGE")));
        // The other player's allowance is its own.
        await Say(f, 2, "mine");
        Assert.Equal("mine", LastLine(f.Links[1])!.Message);

        // Ten seconds restore exactly one line: the next is relayed and the one after it is
        // dropped.
        await f.Advance(TimeSpan.FromSeconds(10));
        await Say(f, 1, "after ten seconds");
        await Say(f, 1, "one too many");
        Assert.Equal("after ten seconds", LastLine(f.Links[2])!.Message);
    }
}
