using System.Globalization;

using Ludo.Client.Lobby;
using Ludo.Client.Lobby.Selection;
using Ludo.Client.Match.Board;
using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Platform;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine.Nodes;
using Ludo.Engine.Preferences;
using Ludo.Engine.UI;
using Ludo.Protocol.Messages;
using Ludo.Protocol.MatchRecords;
using Ludo.Client.Ui.Pictures;

namespace Ludo.Client.PrivateTables;

/// <summary>
/// The waiting room of a private table: the table's code to share, the player and fee, the friends who
/// have joined so far, Start for the creator and leaving by a confirmation. From its first showing until
/// the lobby goes it follows the table's messages, also while hidden: the member list, the start, the
/// leave reply, the expired code, and the join reply that opens the board for every member.
/// </summary>
public sealed class PrivateTableShareView : SingleInstance<PrivateTableShareView>
{
    private bool _attached;

    public LobbyView Lobby { get; init; } = null!;

    /// <summary>Where a shared invitation goes; the desktop's clipboard unless set.</summary>
    public IShareSheet? ShareSheet { get; set; }

    public IReadOnlyList<PrivateTablePlayerShareView> slots { get; init; } = [];

    public Image ownPicture { get; init; } = null!;

    public Label fullNameText { get; init; } = null!;

    public Label entryFeeText { get; init; } = null!;

    public Label codeText { get; init; } = null!;

    public Button startButton { get; init; } = null!;

    public Node exitPanel { get; init; } = null!;

    /// <summary>The last member list the server sent; null until one arrives.</summary>
    public PrivatePlayerList? playerList { get; private set; }

    public bool IsShowing => Node.ActiveSelf;

    /// <summary>Shown in creator mode: the creator alone may start the table.</summary>
    public bool IsCreator { get; private set; }

    private ServerManager? Session => Lobby.Session;

    private PreferenceStore Prefs => Stage!.Preferences;

    private string Code => Prefs.GetString(Constants.PKeys.CODE);

    public void showForCreatRoom() => Open(creator: true);

    public void showForJoinRoom() => Open(creator: false);

    public void hide() => Node.SetActive(false);

    /// <summary>The creator's Start: the server answers, then sends every member the join reply.</summary>
    public void startGamePrivate()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        if (ConnectedSession() is not { } session)
        {
            return;
        }

        session.PrivateStartRequest(WithCode());
    }

    public void backButtonClick()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        exitPanel.SetActive(true);
    }

    /// <summary>Leaves the table; the lobby comes back once the server agrees.</summary>
    public void yesButtonClick()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        if (ConnectedSession() is not { } session)
        {
            return;
        }

        session.PrivateUnJoinRequest(WithCode());
    }

    public void noButtonClick()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        exitPanel.SetActive(false);
    }

    public void exitCloseButton() => noButtonClick();

    /// <summary>Puts the code on the clipboard.</summary>
    public void copyCode()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        Stage!.Clipboard.SetText(Code);
        ToastView.show(Stage, PrivateTableTexts.CodeCopied, 2);
    }

    /// <summary>Hands an invitation with the code to the share sheet.</summary>
    public void shareCode()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        IShareSheet sheet = ShareSheet ?? new ClipboardShareSheet(Stage!.Clipboard);
        ToastView.show(Stage, sheet.Share(PrivateTableTexts.ShareSubject, PrivateTableTexts.Invitation(Code, entryFeeText.Text)), 2);
    }

    protected override void OnDestroyed()
    {
        Detach();
        base.OnDestroyed();
    }

    private void Open(bool creator)
    {
        Node.SetActive(true);
        Attach();
        IsCreator = creator;
        startButton.Node.SetActive(creator);
        exitPanel.SetActive(false);
        if (Lobby.Context.Player.User is not { } user)
        {
            return;
        }

        codeText.Text = Code;
        fullNameText.Text = user.fullName ?? string.Empty;
        entryFeeText.Text = ((decimal)Prefs.GetFloat(Constants.PKeys.ENTRY_AMOUNT)).ToString(CultureInfo.InvariantCulture);
        AvatarPictures.Show(ownPicture, user.image);
    }

    // Every slot is cleared first, so a member who left leaves no name behind; the player's own entry takes no slot.
    private void OnPlayerList(KXObject param)
    {
        playerList = LobbyView.Read<PrivatePlayerList>(param);
        foreach (PrivateTablePlayerShareView slot in slots)
        {
            slot.Clear();
        }

        string me = Lobby.Context.Player.User?.userName ?? string.Empty;
        IEnumerable<PrivatePlayer> others = (playerList.Players ?? []).Where(p => p.UserName != me);
        foreach ((PrivatePlayer player, PrivateTablePlayerShareView slot) in others.Zip(slots))
        {
            slot.Show(player);
        }
    }

    private void OnStartReply(KXObject param)
    {
        Responce reply = LobbyView.Read<Responce>(param);
        if (!reply.Status)
        {
            MessageView.On(Stage)?.show(reply.Message ?? string.Empty, true);
        }
    }

    // The server's join reply when the creator starts; a reply for any other table belongs to the selection screens.
    private void OnJoinReply(KXObject param)
    {
        if (Code.Length == 0)
        {
            return;
        }

        SelectionColor.FollowJoinReply(Stage!, LobbyView.Read<Responce>(param));
    }

    private void OnLeaveReply(KXObject param)
    {
        Responce reply = LobbyView.Read<Responce>(param);
        if (reply.Status)
        {
            Prefs.DeleteKey(Constants.PKeys.CODE);
            Stage?.Scenes.Load(Constants.Scene.LOBBY_SCENE);
            return;
        }

        exitPanel.SetActive(false);
        MessageView.On(Stage)?.show(reply.Message ?? string.Empty, true);
    }

    private void OnCodeExpired(KXObject param)
    {
        Responce reply = LobbyView.Read<Responce>(param);
        if (!reply.Status)
        {
            MessageView.On(Stage)?.show(reply.Message ?? string.Empty, true);
            return;
        }

        Prefs.DeleteKey(Constants.PKeys.CODE);
        RequirePlayerNotFoundView.On(Stage)?.show(reply.Message ?? string.Empty);
    }

    private void OnBackKey()
    {
        if (Node.ActiveInHierarchy)
        {
            exitPanel.SetActive(true);
        }
    }

    private ServerManager? ConnectedSession()
    {
        if (Session is { } session && session.kxs?.isConnected() == true)
        {
            return session;
        }

        MessageView.On(Stage)?.show(LobbyTexts.ConnectionLost, true);
        return null;
    }

    private KXObject WithCode()
    {
        var param = new KXObject();
        param.PutUtfString(Constants.Param.CODE, Code);
        return param;
    }

    private void Attach()
    {
        if (_attached || Session is not { } session)
        {
            return;
        }

        _attached = true;
        session.PrivatePlayerListEventer += OnPlayerList;
        session.PrivateStartResponseEventer += OnStartReply;
        session.JoinRoomEventer += OnJoinReply;
        session.PrivateUnJoinResponseEventer += OnLeaveReply;
        session.CodeExpiredEventer += OnCodeExpired;
        Stage!.Input.BackPressed += OnBackKey;
    }

    private void Detach()
    {
        if (!_attached || Session is not { } session)
        {
            return;
        }

        _attached = false;
        session.PrivatePlayerListEventer -= OnPlayerList;
        session.PrivateStartResponseEventer -= OnStartReply;
        session.JoinRoomEventer -= OnJoinReply;
        session.PrivateUnJoinResponseEventer -= OnLeaveReply;
        session.CodeExpiredEventer -= OnCodeExpired;
        if (Stage is { } stage)
        {
            stage.Input.BackPressed -= OnBackKey;
        }
    }
}
