using Ludo.Client.Lobby;
using Ludo.Client.Lobby.Selection;
using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.Messages;
using Ludo.Protocol.MatchRecords;

namespace Ludo.Client.PrivateTables;

/// <summary>
/// The friends' table screen, on the private tables' selection screen: a Create tab that opens a table
/// at the entry fee chosen from the server's four-player tables, and a Join tab that joins one by its
/// code. A table made or joined opens the waiting room; a refusal is shown with the server's words.
/// </summary>
public sealed class PrivateTableView : SingleInstance<PrivateTableView>
{
    /// <summary>The colour of the tab whose panel shows.</summary>
    public static readonly Colour ActiveTab = Colour.White;

    /// <summary>The colour of the other tab.</summary>
    public static readonly Colour InactiveTab = new(200, 200, 200, 128);

    private bool _attached;

    public LobbyView Lobby { get; init; } = null!;

    /// <summary>The selection screen's private-table instance: the table list and the entry stepper.</summary>
    public SelectionColor Selection { get; init; } = null!;

    public Node createPanel { get; init; } = null!;

    public Node joinPanel { get; init; } = null!;

    public Image createTab { get; init; } = null!;

    public Image joinTab { get; init; } = null!;

    public InputField codeInput { get; init; } = null!;

    public bool IsShowing => Node.ActiveSelf;

    private ServerManager? Session => Lobby.Session;

    /// <summary>The lobby's Friends button: the lobby's checks, then the screen.</summary>
    public static void Open(LobbyView lobby)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        if (!lobby.PassChecks(reloadOnSettings: true))
        {
            return;
        }

        lobby.selectedGameSubTypeTamber = GameSubTypeTamber.FRIEND;
        if (!lobby.Context.Player.SignedIn)
        {
            lobby.logInPanel.show();
            return;
        }

        On(lobby.Stage)?.Selection.show();
    }

    public void createButtonPrivateTableClick()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        ShowPanel(create: true);
    }

    public void joinButtonPrivateTableClick()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        ShowPanel(create: false);
    }

    /// <summary>Creates a table at the selected entry fee.</summary>
    public void playWithFriendPlayButtonClick()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        if (ConnectedSession() is not { } session || Selection.gameID == 0)
        {
            MessageView.On(Stage)?.show(LobbyTexts.ConnectionLost, true);
            return;
        }

        var param = new KXObject();
        param.PutInt(ProtocolKeys.GameId, Selection.gameID);
        session.PrivateCreateRequest(param);
        LoaderView.On(Stage)?.show(LobbyTexts.PleaseWait);
    }

    /// <summary>Joins the table of the typed code.</summary>
    public void privateJoinRoomClick()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        if (ConnectedSession() is not { } session)
        {
            MessageView.On(Stage)?.show(LobbyTexts.ConnectionLost, true);
            return;
        }

        if (string.IsNullOrWhiteSpace(codeInput.Text))
        {
            ToastView.show(Stage, PrivateTableTexts.EnterCode, 2);
            return;
        }

        var param = new KXObject();
        param.PutUtfString(Constants.Param.CODE, codeInput.Text);
        session.PrivateJoinRequest(param);
        LoaderView.On(Stage)?.show(LobbyTexts.PleaseWait);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        ShowPanel(createPanel.ActiveSelf);
        Attach();
    }

    protected override void OnDisabled() => Detach();

    protected override void OnDestroyed()
    {
        Detach();
        base.OnDestroyed();
    }

    private void ShowPanel(bool create)
    {
        createPanel.SetActive(create);
        joinPanel.SetActive(!create);
        createTab.Tint = create ? ActiveTab : InactiveTab;
        joinTab.Tint = create ? InactiveTab : ActiveTab;
    }

    private void OnCreateReply(KXObject param)
    {
        PrivateJoinData reply = LobbyView.Read<PrivateJoinData>(param);
        LoaderView.On(Stage)?.hide();
        if (!reply.Status)
        {
            Stage!.Preferences.DeleteKey(Constants.PKeys.CODE);
            MessageView.On(Stage)?.show(reply.Message ?? string.Empty, true);
            return;
        }

        Stage!.Preferences.SetString(Constants.PKeys.CODE, reply.Code ?? string.Empty);
        PrivateTableShareView.On(Stage)?.showForCreatRoom();
        Node.SetActive(false);
    }

    // The lobby's reaction stores the code and opens the waiting room; this screen only steps aside or explains.
    private void OnJoinReply(KXObject param)
    {
        PrivateJoinData reply = LobbyView.Read<PrivateJoinData>(param);
        if (reply.Status)
        {
            Node.SetActive(false);
        }
        else
        {
            MessageView.On(Stage)?.show(reply.Message ?? string.Empty, true);
        }
    }

    private ServerManager? ConnectedSession() =>
        Session is { } session && session.kxs?.isConnected() == true ? session : null;

    private void Attach()
    {
        if (_attached || Session is not { } session)
        {
            return;
        }

        _attached = true;
        session.PrivateCreateResponseEventer += OnCreateReply;
        session.PrivateJoinResponseEventer += OnJoinReply;
    }

    private void Detach()
    {
        if (!_attached || Session is not { } session)
        {
            return;
        }

        _attached = false;
        session.PrivateCreateResponseEventer -= OnCreateReply;
        session.PrivateJoinResponseEventer -= OnJoinReply;
    }
}
