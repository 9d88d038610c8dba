/*
 * Tests how chat lines are drawn on the board and what the chat panel sends, with no server behind
 * it. FakeChatLink stands at both ends: Raise plays a line arriving from the servers, and Sent
 * collects what the panel sends out. An arriving line shows at its sender's seat, as text in a
 * bubble or as an emoji that pulses and may fly. Host time moves only through Advance, so the
 * animation checks look at exact moments.
 */
using System.Numerics;

using Ludo.Client.Chat;
using Ludo.Client.Match.Board;
using Ludo.Client.Model;
using Ludo.Client.Tests.Match.Board;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Rules;
using Ludo.Protocol.Chat;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;

using static Ludo.Client.Tests.Match.Board.BoardHarness;

namespace Ludo.Client.Tests.Chat;

/// <summary>Chat on a headless board of four: "me" in seat 0, then p1, p2 and p3; lines arrive through a scripted chat link.</summary>
public sealed class ChatBubbleTests
{
    private readonly BoardHarness _h = new("RedPinToggle", "4playerToggle");
    private readonly FakeChatLink _chat = new();

    /// <summary>
    /// Runs anew for each test case. The players are seated before the chat is added, since a line
    /// finds its bubble through the seat of its sender.
    /// </summary>
    public ChatBubbleTests()
    {
        _h.Deliver("UPDATE_PLAYER_EVENT", State(GameSubType.CLASSIC, Player(Me, 0, 1), Player("p1", 1, 5), Player("p2", 2, 9), Player("p3", 3, 13)));
        BoardChat.AddTo(_h.Host.Find("Board"), _h.Board, _chat);
        _h.Host.Step();
    }

    private ChatLines Lines => _h.Host.Find<ChatLines>("Chat");

    private ChatEmojiView Panel => _h.Host.Stage.Screens.Get<ChatEmojiView>()!;

    private Node Bubble(int seat) => _h.Host.Find($"Seat{seat}/ChatBubble");

    private Node Emoji(int seat) => _h.Host.Find($"Chat/Emoji{seat}");

    private Vector2 Avatar(int seat) => _h.Seat(seat).PlayerImage.Node.WorldCentre;

    /// <summary>
    /// A line whose sender and receiver are the same is meant for the whole table; any other
    /// receiver makes it private to that player.
    /// </summary>
    private void Line(string from, string to, string message, ChatType type = ChatType.CHAT) =>
        _chat.Raise(new ChatData { From = from, To = to, Message = message, Type = type, RoomName = Room });

    [Theory]
    [InlineData("Hello")]
    [InlineData("मेरी गोटी मत काटो!")]
    public void A_line_to_the_table_pops_up_in_the_senders_bubble_for_five_seconds(string text)
    {
        Line("p1", "p1", text);

        Assert.True(Bubble(1).ActiveSelf);
        Assert.Equal(text, _h.Host.Find<Label>("Seat1/ChatBubble/Text").Text);
        // The moments add up: at 0.125 s the bubble has shrunk to almost nothing, at 0.375 s it is
        // back at full size, at 5.375 s it is still open, and at 5.725 s the closing has ended.
        _h.Host.Advance(0.125);
        Assert.True(Bubble(1).Scale.X < 0.05f, "the pop starts by shrinking to nothing");
        _h.Host.Advance(0.25);
        Assert.Equal(1f, Bubble(1).Scale.X, 0.01f);
        _h.Host.Advance(5);
        Assert.True(Bubble(1).ActiveSelf);
        _h.Host.Advance(0.35);
        Assert.False(Bubble(1).ActiveSelf);
        Assert.All([0, 2, 3], seat => Assert.False(Bubble(seat).ActiveSelf));
    }

    [Fact]
    public void A_second_line_from_a_seat_replaces_the_first_and_starts_its_five_seconds_again()
    {
        Line("p2", "p2", "Hi");
        _h.Host.Advance(3);
        Line("p2", "p2", "Play fast!");

        Assert.Equal("Play fast!", _h.Host.Find<Label>("Seat2/ChatBubble/Text").Text);
        // This is 8.2 s after the first line but only 5.2 s after the second. A close left over
        // from the first line would have hidden the bubble by now.
        _h.Host.Advance(5.2);
        Assert.True(Bubble(2).ActiveSelf, "the first line's close no longer applies");
        _h.Host.Advance(0.6);
        Assert.False(Bubble(2).ActiveSelf);
    }

    [Fact]
    public void An_emoji_to_me_flies_from_the_sender_to_my_avatar_pulses_three_times_and_goes_home_hidden()
    {
        // The receiver differs from the sender and is me, which is what makes the emoji fly
        // instead of pulsing where it starts.
        Line("p1", Me, "love", ChatType.EMOJI);

        Node emoji = Emoji(1);
        Assert.True(emoji.ActiveSelf);
        Assert.True(Vector2.Distance(emoji.WorldCentre, Avatar(1)) < 1f, "it starts at the sender");
        _h.Host.Advance(1.0);
        Assert.True(Vector2.Distance(emoji.WorldCentre, Avatar(0)) < 1f, "it reaches my avatar in a second");
        _h.Host.Advance(0.3);
        // 1.3 s after the line came, 0.3 s into the pulsing, the emoji is at its largest.
        Assert.Equal(ChatLines.PulseScale, emoji.Scale.X, 0.02f);
        // Each pulse grows and shrinks, taking PulseSeconds each way, so all of them last Pulses *
        // 2 * PulseSeconds. The 0.3 s already spent is taken off, and 0.05 s is added to land just
        // past the end.
        _h.Host.Advance((ChatLines.Pulses * 2 * ChatLines.PulseSeconds) - 0.3 + 0.05);
        Assert.False(emoji.ActiveSelf);
        Assert.True(Vector2.Distance(emoji.WorldCentre, Avatar(1)) < 1f, "it is back at the sender");
    }

    [Fact]
    public void An_emoji_to_the_table_pulses_in_place_at_the_sender()
    {
        Line("p3", "p3", "party", ChatType.EMOJI);

        Node emoji = Emoji(3);
        _h.Host.Advance(0.3);
        Assert.Equal(ChatLines.PulseScale, emoji.Scale.X, 0.02f);
        Assert.True(Vector2.Distance(emoji.WorldCentre, Avatar(3)) < 1f);
        // The same sum as for the flying emoji: 0.3 s spent and 0.05 s of margin make the 0.25
        // taken off.
        _h.Host.Advance((ChatLines.Pulses * 2 * ChatLines.PulseSeconds) - 0.25);
        Assert.False(emoji.ActiveSelf);
    }

    [Theory]
    [InlineData("p1", "p2", "Hi", ChatType.CHAT)]          // between two others: not for me
    [InlineData("p1", "p1", "bomb", ChatType.EMOJI)]       // no such picture
    [InlineData("ghost", "ghost", "Hi", ChatType.CHAT)]    // a sender without a seat
    [InlineData("", "", "Hi", ChatType.CHAT)]
    public void Lines_that_draw_nothing(string from, string to, string message, ChatType type)
    {
        // Draw is called directly instead of through the link because its result, false when
        // nothing is drawn, is part of the check.
        Assert.False(Lines.Draw(new ChatData { From = from, To = to, Message = message, Type = type }));
        Assert.All([0, 1, 2, 3], seat => Assert.False(Bubble(seat).ActiveSelf || Emoji(seat).ActiveSelf));
    }

    [Fact]
    public void The_gift_button_opens_the_panel_for_its_seat_and_each_button_sends_one_line_to_that_seat()
    {
        // The gift is switched on by hand so that the click has an active button to land on.
        _h.Seat(2).gift.SetActive(true);
        _h.Host.Click("Seat2/Gift");
        Assert.True(Panel.IsShowing);
        Assert.False(Panel.writeChatPanel.ActiveSelf, "typing is for private tables");

        _h.Host.Click("EmojiPopUp/Emoji_rose");
        // The panel stays open after the emoji is sent, so the phrase goes out from the same
        // opening and to the same seat.
        _h.Host.Click("ChatTabButton");
        Assert.True(Panel.chatPopUp.ActiveSelf);
        Assert.Equal(ChatEmojiView.ActiveTab, Panel.chatButton.Tint);
        Assert.Equal(ChatEmojiView.InactiveTab, Panel.emojiButton.Tint);
        _h.Host.Click("ChatPopUp/PhraseHindi3");

        // The order matters as well: the rose first, then the phrase. The button's number is the
        // phrase's index, so PhraseHindi3 has to send the Hindi text of Phrases[3].
        Assert.Equal(
            [("p2", ChatKeys.Emoji, "rose", Room), ("p2", ChatKeys.Text, ChatVocabulary.Phrases[3].Hindi, Room)],
            _chat.Sent.Select(s => (s.GetUtfString("to"), s.GetInt("type"), s.GetUtfString("MESSAGE"), s.GetUtfString("ROOM_NAME"))));

        Line("p2", Me, "Thank you");
        Assert.False(Panel.IsShowing, "an arriving line closes the panel");
    }

    [Fact]
    public void At_a_private_table_typed_text_goes_out_and_from_my_own_seat_to_the_whole_table()
    {
        // The room category is set before the panel opens; without it, as in the test above, the
        // typing field stays hidden.
        _h.Host.Preferences.SetInt(Constants.PKeys.roomCategory, (int)RoomCategory.privates);
        _h.Seat(0).gift.SetActive(true);
        _h.Host.Click("Seat0/Gift");
        Assert.True(Panel.writeChatPanel.ActiveSelf);

        // Spaces around the text are trimmed, while those inside it stay.
        Panel.message.Text = "  कल फिर खेलेंगे  ";
        _h.Host.Click("SendButton");
        Panel.message.Text = "   ";
        _h.Host.Click("SendButton");

        // Single also covers the second click: text of nothing but spaces must send no line.
        KXObject sent = Assert.Single(_chat.Sent);
        // Lines from my own seat carry my own id as receiver, the same form that marks an arriving
        // line as meant for the table.
        Assert.Equal((Me, "कल फिर खेलेंगे"), (sent.GetUtfString("to"), sent.GetUtfString("MESSAGE")));
    }

    private sealed class FakeChatLink : IChatLink
    {
        public event Action<KXObject>? ChatRequestResponseEventer;

        public List<KXObject> Sent { get; } = [];

        public void chatRequest(KXObject param) => Sent.Add(param);

        /// <summary>
        /// The line travels as JSON inside a KXObject, so the chat has to parse it before drawing.
        /// With no subscriber the call does nothing.
        /// </summary>
        public void Raise(ChatData line) => ChatRequestResponseEventer?.Invoke(new KXObject(MatchJson.Write(line)));
    }
}
