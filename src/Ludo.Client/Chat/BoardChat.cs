/*
 * Builds the chat nodes of a board and connects them to the two behaviours that run them. AddTo
 * first gives each seat a bubble and an emoji picture, which ChatLines draws incoming lines with.
 * It then builds the panel, whose ChatEmojiView sends lines through the same link and listens to
 * ChatLines to know when to close. The seats' gift buttons come last, since their clicks need the
 * panel. Bubbles, emoji and panel all start hidden and are shown by those behaviours.
 */
using System.Numerics;

using Ludo.Client.Match.Board;
using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Ludo.Engine.UI;
using Ludo.Protocol.Chat;

namespace Ludo.Client.Chat;

/// <summary>
/// Puts chat on an online board: a bubble over every seat, an emoji layer over the scene, the gift
/// buttons opening the chat panel, and the panel itself. An offline board has no chat link and gets none.
/// </summary>
public static class BoardChat
{
    private const float PanelWidth = 1000f;
    private const float PanelHeight = 1480f;
    private static readonly Vector2 BubbleSize = new(440, 130);
    private static readonly Vector2 EmojiSize = new(130, 130);
    private const float BubbleGap = 10f;

    /// <summary>Adds the chat pieces to the board scene <paramref name="scene"/> when <paramref name="link"/> carries chat.</summary>
    public static void AddTo(Node scene, BoardView board, IChatLink? link)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(board);
        if (link is null)
        {
            return;
        }

        // ChatLines turns avatar positions into this layer's coordinates to place the emoji, so
        // the behaviour and the emoji nodes have to live on the same layer.
        Node layer = scene.AddChild("Chat").Stretch();
        // The query creates nodes as it runs. ToList runs it once, here, so each seat gets one set
        // of pieces.
        var seats = board.playerViews.Select(seat => AddSeatPieces(layer, seat)).ToList();
        ChatLines lines = layer.AddBehaviour(new ChatLines { Board = board, Link = link, Seats = seats });
        ChatEmojiView panel = AddPanel(scene, link, lines);
        foreach (PlayerView seat in board.playerViews)
        {
            // Each handler keeps its own seat, which giftClick stores as the addressee of the
            // lines sent from the panel.
            seat.gift.AddBehaviour(new Button()).Clicked += () => panel.giftClick(seat);
        }
    }

    // The bubble hangs above a bottom seat and below a top one, so it stays on the screen and off the board's header.
    private static SeatChat AddSeatPieces(Node layer, PlayerView seat)
    {
        // Seats 1 and 2 are treated as the top ones; any other number gets its bubble above.
        bool top = seat.Seat is 1 or 2;
        Node bubble = seat.Node.AddChild("ChatBubble").Place(
            new Vector2(0.5f, top ? 1f : 0f), BubbleSize, new Vector2(0, top ? BubbleGap : -BubbleGap));
        // The pivot is the bubble's edge nearest the seat, opposite to the anchor. For a top seat
        // the bubble therefore covers 10 to 140 below the seat's lower edge; for a bottom seat,
        // the same span above its upper edge.
        bubble.Pivot = new Vector2(0.5f, top ? 0f : 1f);
        Image face = UiKit.AddImage(bubble, "Face", SpriteNames.RoundRect, Colour.White);
        face.Node.Stretch();
        Label text = UiKit.AddLabel(bubble, "Text", string.Empty, 36, UiColours.Ink, bold: true);
        // A typed line can have up to 120 characters, so the text may shrink from 36 down to 22 to
        // stay inside the bubble.
        text.BestFit = true;
        text.MinFontSize = 22;
        text.Node.Stretch(20, 10, 20, 10);
        bubble.SetActive(false);

        // The emoji belongs to the shared layer and not to the seat, because it can fly to another
        // seat's avatar.
        Node emoji = layer.AddChild("Emoji" + seat.Seat);
        // Zero anchors make Position count from the layer's top-left corner, which is what
        // ChatLines computes, and the middle pivot centres the picture on that point.
        emoji.AnchorMin = Vector2.Zero;
        emoji.AnchorMax = Vector2.Zero;
        emoji.Pivot = new Vector2(0.5f, 0.5f);
        emoji.Size = EmojiSize;
        Image picture = emoji.AddBehaviour(new Image { PreserveAspect = true });
        emoji.SetActive(false);
        return new SeatChat(seat, bubble, text, emoji, picture);
    }

    private static ChatEmojiView AddPanel(Node scene, IChatLink link, ChatLines lines)
    {
        Node panel = scene.AddChild("ChatEmojiPanel").Stretch();
        panel.SetActive(false);
        UiKit.AddBackdrop(panel);
        Image card = UiKit.AddImage(panel, "Card", SpriteNames.DialogPanel);
        card.BlocksPointer = true;
        card.Node.Place(new Vector2(0.5f, 1f), new Vector2(PanelWidth, PanelHeight), new Vector2(0, -40));
        Node c = card.Node;

        Button chatTab = UiKit.AddButton(c, "ChatTabButton", "Chat", "Purple", new Vector2(360, 110), 44);
        At(chatTab.Node, 50, 40, 360, 110);
        Button emojiTab = UiKit.AddButton(c, "EmojiTabButton", "Emoji", "Purple", new Vector2(360, 110), 44);
        At(emojiTab.Node, 430, 40, 360, 110);
        Button back = UiKit.AddIconButton(c, "BackButton", SpriteNames.CloseIcon, "Red", 96);
        At(back.Node, PanelWidth - 136, 46, 96, 96);

        // The typing strip is a node of its own because giftClick shows it only at private tables.
        // It starts at 1290, just under the pages, which end at 1280.
        Node write = At(c.AddChild("WriteChatPanel"), 0, PanelHeight - 190, PanelWidth, 150);
        Image frame = UiKit.AddImage(write, "Frame", "Panel/Input");
        At(frame.Node, 50, 20, PanelWidth - 360, 110);
        // The frame runs from 50 to 690 and the send button from 710 to 970, so changing one width
        // means moving the other.
        InputField typed = frame.Node.AddChild("ChatMessageInput").Stretch(6, 6, 6, 6).AddBehaviour(new InputField
        {
            Placeholder = "Type a message",
            CharacterLimit = ChatKeys.MaxTypedChars,
            FontSize = 40,
            TextColour = UiColours.Ink,
            BackgroundColour = Colour.White.WithAlpha(0f),
        });
        Button send = UiKit.AddButton(write, "SendButton", "Send", "Green", new Vector2(260, 110), 44);
        At(send.Node, PanelWidth - 290, 20, 260, 110);

        // The initialiser also builds both pages, so their buttons exist by the time the loops
        // below look for them.
        var view = panel.AddBehaviour(new ChatEmojiView
        {
            Link = link,
            Lines = lines,
            chatButton = chatTab.Node.Require<Image>(),
            emojiButton = emojiTab.Node.Require<Image>(),
            chatPopUp = AddPhrases(c),
            emojiPopUp = AddEmoji(c),
            writeChatPanel = write,
            message = typed,
        });
        chatTab.Clicked += view.chatTabClick;
        emojiTab.Clicked += view.emojiTabClick;
        back.Clicked += view.backButtonClick;
        send.Clicked += view.sendMessageClick;
        // Enter takes the same path as the send button, including its check that drops blank text.
        typed.Submitted += _ => view.sendMessageClick();
        // Inactive nodes are included because the panel is hidden at this point; a search of
        // active nodes alone could miss the phrases and leave them without a handler.
        foreach (Button phrase in view.chatPopUp.FindBehaviours<Button>(includeInactive: true))
        {
            // The phrase sent is the caption itself, so a button of the right column sends the
            // Hindi text.
            string text = UiKit.Caption(phrase).Text;
            phrase.Clicked += () => view.fixChatClick(text);
        }

        foreach (string name in ChatVocabulary.Emoji)
        {
            // The loop runs over the whole vocabulary, but AddEmoji leaves out names without a
            // picture; for those the lookup gives null and nothing is connected.
            if (view.emojiPopUp.Child("Emoji_" + name)?.GetBehaviour<Button>() is { } button)
            {
                button.Clicked += () => view.emojiClick(name);
            }
        }

        return view;
    }

    // English phrases on the left, the same in Hindi on the right.
    private static Node AddPhrases(Node card)
    {
        Node page = At(card.AddChild("ChatPopUp"), 30, 180, PanelWidth - 60, PanelHeight - 380);
        // Two columns of 460 with 20 between them fill the page's 940. The rows share its 1100:
        // sixteen phrases give 68.75 each, of which 8 is the gap.
        float column = (PanelWidth - 80) / 2;
        float row = (PanelHeight - 380) / ChatVocabulary.Phrases.Count;
        for (int i = 0; i < ChatVocabulary.Phrases.Count; i++)
        {
            (string english, string hindi) = ChatVocabulary.Phrases[i];
            Phrase(page, "Phrase" + i, english, 0, i * row, column, row - 8);
            Phrase(page, "PhraseHindi" + i, hindi, column + 20, i * row, column, row - 8);
        }

        return page;
    }

    // A light pill with dark letters: sixteen rows stay readable where glossy buttons would be too thin.
    private static void Phrase(Node page, string name, string text, float x, float y, float width, float height)
    {
        Image face = UiKit.AddImage(page, name, SpriteNames.RoundRect, UiColours.PlayerBlue.WithAlpha(0.14f));
        At(face.Node, x, y, width, height);
        // The caption node carries the name UiKit.CaptionName, and AddPanel reads the phrase back
        // through UiKit.Caption.
        Label caption = UiKit.AddLabel(face.Node, UiKit.CaptionName, text, 32, UiColours.Ink, bold: true);
        // Without wrapping, a long phrase stays on one line and shrinks, down to 20, instead of
        // spilling out of its thin row.
        caption.Wrap = false;
        caption.BestFit = true;
        caption.MinFontSize = 20;
        caption.Node.Stretch(12, 0, 12, 0);
        face.Node.AddBehaviour(new Button());
    }

    // Only the emoji this stage can draw are offered.
    private static Node AddEmoji(Node card)
    {
        Node page = At(card.AddChild("EmojiPopUp"), 50, 200, PanelWidth - 100, PanelHeight - 400);
        const int columns = 6;
        const float cell = 150;
        int shown = 0;
        foreach (string name in ChatVocabulary.Emoji)
        {
            // This is the picture test ChatLines applies before drawing. It also fails while the
            // card is not on a stage, so the scene must be on one when AddTo is called, or the
            // page stays empty.
            if (card.Stage?.Sprites.Find(ChatKeys.Picture(name)) is null)
            {
                continue;
            }

            Image picture = UiKit.AddImage(page, "Emoji_" + name, ChatKeys.Picture(name));
            picture.PreserveAspect = true;
            // The position follows the count of emoji shown, not the place in the vocabulary, so
            // skipped names leave no holes. The eighth shown has count 7: column 1, row 1, at 150,
            // 150.
            At(picture.Node, (shown % columns) * cell, (shown / columns) * cell, cell - 20, cell - 20);
            picture.Node.AddBehaviour(new Button());
            shown++;
        }

        return page;
    }

    /// <summary>
    /// Places a node by its top-left corner, measured from the parent's, with y growing downwards,
    /// and returns it so that calls can be chained.
    /// </summary>
    private static Node At(Node node, float x, float y, float width, float height) =>
        node.Place(Vector2.Zero, new Vector2(width, height), new Vector2(x, y));
}
