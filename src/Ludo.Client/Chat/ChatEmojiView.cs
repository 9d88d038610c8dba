using Ludo.Client.Match.Board;
using Ludo.Client.Model;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;

namespace Ludo.Client.Chat;

/// <summary>
/// The chat panel a seat's gift button opens: ready-made phrases on one page, emoji on the other, and at
/// private tables a field for typed text. Each sends one line to the seat it was opened for, or to the
/// whole table when opened from the player's own seat. It closes itself when any line arrives.
/// </summary>
public sealed class ChatEmojiView : SingleInstance<ChatEmojiView>
{
    /// <summary>The look of the tab whose page shows.</summary>
    public static readonly Colour ActiveTab = Colour.White;

    /// <summary>The look of the other tab.</summary>
    public static readonly Colour InactiveTab = new(200, 200, 200, 128);

    private bool _listening;

    public IChatLink Link { get; init; } = null!;

    public ChatLines Lines { get; init; } = null!;

    public Image chatButton { get; init; } = null!;

    public Image emojiButton { get; init; } = null!;

    public Node chatPopUp { get; init; } = null!;

    public Node emojiPopUp { get; init; } = null!;

    /// <summary>The typing area, offered at private tables only.</summary>
    public Node writeChatPanel { get; init; } = null!;

    public InputField message { get; init; } = null!;

    /// <summary>The seat the panel was opened for.</summary>
    public PlayerView? pv { get; private set; }

    public bool IsShowing => Node.ActiveSelf;

    /// <summary>A seat's gift button: the panel opens for that seat.</summary>
    public void giftClick(PlayerView seat)
    {
        ArgumentNullException.ThrowIfNull(seat);
        SoundManager.On(Stage)?.popUpMusic();
        pv = seat;
        message.Text = string.Empty;
        writeChatPanel.SetActive(Stage!.Preferences.GetInt(Constants.PKeys.roomCategory) == (int)RoomCategory.privates);
        Node.SetActive(true);
        Listen(true);
    }

    public void fixChatClick(string phrase) => Send(ChatKeys.Text, phrase);

    public void emojiClick(string name) => Send(ChatKeys.Emoji, name);

    public void sendMessageClick()
    {
        if (!string.IsNullOrWhiteSpace(message.Text))
        {
            Send(ChatKeys.Text, message.Text.Trim());
        }
    }

    public void chatTabClick()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        ShowPage(chat: true);
    }

    public void emojiTabClick()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        ShowPage(chat: false);
    }

    public void backButtonClick()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        hide();
    }

    public void hide()
    {
        Listen(false);
        Node.SetActive(false);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        ShowPage(chat: false);
    }

    protected override void OnDestroyed()
    {
        Listen(false);
        base.OnDestroyed();
    }

    private void ShowPage(bool chat)
    {
        chatPopUp.SetActive(chat);
        emojiPopUp.SetActive(!chat);
        chatButton.Tint = chat ? ActiveTab : InactiveTab;
        emojiButton.Tint = chat ? InactiveTab : ActiveTab;
    }

    private void Send(int type, string text)
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        if (pv is not { } seat)
        {
            return;
        }

        var line = new KXObject();
        line.PutUtfString(Constants.Param.TO, seat.userName);
        line.PutInt(Constants.Param.TYPE, type);
        line.PutUtfString(Constants.Param.MESSAGE, text);
        line.PutUtfString(Constants.Param.ROOM_NAME, Stage!.Preferences.GetString(Constants.PKeys.ROOM_NAME));
        Link.chatRequest(line);
    }

    private void Listen(bool on)
    {
        if (on != _listening)
        {
            _listening = on;
            if (on)
            {
                Lines.LineArrived += hide;
            }
            else
            {
                Lines.LineArrived -= hide;
            }
        }
    }
}
