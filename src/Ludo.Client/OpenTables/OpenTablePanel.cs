/*
 * Shows the list of open paid tables and lets the player join one. Build creates the widgets once
 * and connects the list's row callbacks to the panel; Open only activates the panel already on the
 * lobby's stage. Enabling subscribes to the session and enters the server's open-table room, and
 * disabling undoes both. Each list the session delivers replaces openRoomDatas, from which BindRow
 * fills the rows. A click on Play sends the row's game id through playTable, and the reply comes
 * back through OnJoinReply.
 */
using System.Numerics;

using Ludo.Client.Account.SignIn;
using Ludo.Client.ListRooms;
using Ludo.Client.Lobby;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Ludo.Engine.UI;
using Ludo.Protocol.MatchRecords.ListRooms;
using Ludo.Protocol.Messages;
using Ludo.Protocol.Web;

namespace Ludo.Client.OpenTables;

/// <summary>
/// The open-table screen: the paid tables the server keeps open for anyone, richest first, each joined by its
/// Play button through the ordinary table join. While it shows, the player is a member of the server's open-table
/// room, which pushes the list again whenever it changes.
/// </summary>
public sealed class OpenTablePanel : SingleInstance<OpenTablePanel>
{
    public const string NodeName = "OpenTablePanel";
    private const float Width = SignInWidgets.CardWidth;

    /// <summary>
    /// True while the handlers are subscribed, so repeated Attach or Detach calls neither double a
    /// subscription nor remove one twice.
    /// </summary>
    private bool _attached;

    public LobbyView Lobby { get; init; } = null!;

    public Label balanceText { get; init; } = null!;

    public ScrollList list { get; init; } = null!;

    public Label emptyText { get; init; } = null!;

    /// <summary>The last list, sorted by entry fee from the highest.</summary>
    public List<OpenRoomData> openRoomDatas { get; private set; } = [];

    public bool IsShowing => Node.ActiveSelf;

    /// <summary>
    /// Read from the lobby at each use and possibly null, so callers must check it.
    /// </summary>
    private ServerManager? Session => Lobby.Session;

    /// <summary>The lobby's open-tables button: the location gate, the lobby's checks, then the screen.</summary>
    public static void Open(LobbyView lobby) => ListRoomScreens.Open(lobby, () =>
    {
        // Without a panel on this stage, nothing happens.
        if (On(lobby.Stage) is { } panel)
        {
            SoundManager.On(lobby.Stage)?.buttonClickMusic();
            panel.Node.SetActive(true);
        }
    });

    public static OpenTablePanel Build(LobbyView lobby, Node layer)
    {
        (Node panel, Node card) = SignInWidgets.Modal(layer, NodeName, OpenTableTexts.Title, 1600);
        Button close = SignInWidgets.Close(card);
        Image wallet = UiKit.AddImage(card, "WalletIcon", SpriteNames.WalletIcon, UiColours.Gold);
        wallet.PreserveAspect = true;
        SignInWidgets.At(wallet.Node, 60, 150, 80, 80);
        Label balance = UiKit.AddLabel(card, "OpenTableBalanceText", string.Empty, 48, UiColours.Ink, bold: true);
        balance.HorizontalAlign = HorizontalAlign.Left;
        SignInWidgets.At(balance.Node, 160, 145, 500, 90);
        Node listNode = SignInWidgets.At(card.AddChild("OpenTableList"), 40, 270, Width - 80, 1280);
        // ItemExtent must match the 180 row height set in Row; with the spacing of 16, rows start
        // 196 apart.
        var list = listNode.AddBehaviour(new ScrollList { ItemExtent = 180, Spacing = 16 });
        Label empty = SignInWidgets.Text(card, "OpenTableEmptyText", OpenTableTexts.Empty, 350, 120, 38);
        var view = panel.AddBehaviour(new OpenTablePanel { Lobby = lobby, balanceText = balance, list = list, emptyText = empty });
        // The row callbacks need the finished view, whose init-only properties need the widgets,
        // so they are set last.
        list.CreateRow = () => view.Row(listNode);
        list.BindRow = view.BindRow;
        close.Clicked += view.close;
        return view;
    }

    public void close()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        Node.SetActive(false);
    }

    /// <summary>Joins the table: a row without a game, or a link that is down, gets the connection message.</summary>
    public void playTable(int gameId)
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        // An id of 0 is what a row holds before it is bound. Comparing with true also rejects a
        // session whose kxs is null.
        if (gameId == 0 || Session is not { } session || session.kxs?.isConnected() != true)
        {
            MessageView.On(Stage)?.show(LobbyTexts.ConnectionLost, true);
            return;
        }

        LoaderView.On(Stage)?.show(LobbyTexts.Joining);
        var param = new KXObject();
        param.PutInt(ProtocolKeys.GameId, gameId);
        session.joinRoomRequest(param);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // Subscribing comes before joining the room, so the list sent in answer to the join finds
        // OnList listening.
        Attach();
        Session?.joinOpenTableRoom();
        // WalletChanged is not heard while the panel is detached, so the balance is read afresh
        // here.
        ShowWallet(Lobby.Context.Player.Wallet);
    }

    protected override void OnDisabled()
    {
        Detach();
        Session?.leaveOpenTableRoom();
    }

    protected override void OnDestroyed()
    {
        Detach();
        Session?.leaveOpenTableRoom();
        base.OnDestroyed();
    }

    /// <summary>
    /// Builds an empty row; texts and game id come later from BindRow, which finds the cells by the
    /// names given here.
    /// </summary>
    private Node Row(Node parent)
    {
        Image face = UiKit.AddImage(parent, "OpenTableRow", SpriteNames.CardPanel);
        RowTable shown = face.Node.AddBehaviour(new RowTable());
        face.Node.Size = new Vector2(Width - 80, 180);
        Node other = face.Node.AddChild("Other").Stretch();
        Cell(other, "GameType", 30, 20, 300, 44, UiColours.InkSoft);
        Cell(other, "EntryCaption", 30, 90, 150, 32, UiColours.InkSoft).Text = OpenTableTexts.EntryCaption;
        Cell(other, "EntryFees", 160, 80, 200, 44, UiColours.Ink);
        Cell(other, "ProfitCaption", 360, 90, 150, 32, UiColours.InkSoft).Text = OpenTableTexts.ProfitCaption;
        Cell(other, "Profit", 490, 80, 160, 44, UiColours.PlayerGreen);
        Button play = UiKit.AddButton(other, "Play", OpenTableTexts.Play, "Green", new Vector2(170, 110), 40);
        // The left edge lies 200 from the row's right edge; a width of 170 leaves a margin of 30,
        // equal to the left cells' inset.
        SignInWidgets.At(play.Node, Width - 80 - 200, 35, 170, 110);
        // The id is read at the click, not captured now, so a row bound again joins the table it
        // currently shows.
        play.Clicked += () => playTable(shown.GameId);
        return face.Node;
    }

    private static Label Cell(Node row, string name, float x, float y, float width, float size, Engine.Colour colour)
    {
        Label label = UiKit.AddLabel(row, name, string.Empty, size, colour, bold: true);
        label.HorizontalAlign = HorizontalAlign.Left;
        SignInWidgets.At(label.Node, x, y, width, 70);
        return label;
    }

    /// <summary>
    /// The index refers to the sorted openRoomDatas, not to the server's order.
    /// </summary>
    private void BindRow(Node row, int index)
    {
        OpenRoomData table = openRoomDatas[index];
        Node other = row.Child("Other")!;
        other.Child("GameType")!.Require<Label>().Text = OpenTableTexts.gameSubTypeName(table.GameSubType);
        other.Child("EntryFees")!.Require<Label>().Text = OpenTableTexts.Money(table.Amount);
        other.Child("Profit")!.Require<Label>().Text = OpenTableTexts.Money(table.Profit);
        row.Require<RowTable>().GameId = table.GameId;
    }

    private void OnList(KXObject param)
    {
        // A message without a readable list counts as an empty one. Fees of 50, 200 and 50 come
        // out as 200, 50, 50.
        List<OpenRoomData> tables = ListRoomScreens.Data<List<OpenRoomData>>(param) ?? [];
        // OrderByDescending is stable: tables of one fee keep the server's order.
        openRoomDatas = [.. tables.OrderByDescending(t => t.Amount)];
        emptyText.Node.SetActive(openRoomDatas.Count == 0);
        // Set after openRoomDatas is replaced, so that rows bound for the new count index the new
        // list.
        list.ItemCount = openRoomDatas.Count;
    }

    private void OnJoinReply(KXObject param) => ListRoomScreens.FollowJoinReply(Stage!, param);

    /// <summary>
    /// Joins the room again after a reconnect; the session is looked up when the callback runs, not
    /// when the routine starts.
    /// </summary>
    private void OnConnection(KXObject _) => Node.StartRoutine(ListRoomScreens.RejoinAfterReconnect(() => Session?.joinOpenTableRoom()));

    /// <summary>
    /// A missing wallet is shown as a balance of 0.
    /// </summary>
    private void ShowWallet(Wallet? wallet) => balanceText.Text = OpenTableTexts.Balance(wallet?.totalAmount ?? 0);

    private void Attach()
    {
        // Without a session the flag stays false, so the next enabling tries again.
        if (_attached || Session is not { } session)
        {
            return;
        }

        _attached = true;
        session.OnOpenRoomListEvent += OnList;
        session.JoinRoomEventer += OnJoinReply;
        session.OnConnectionEventer += OnConnection;
        Lobby.Context.Player.WalletChanged += ShowWallet;
    }

    /// <summary>
    /// Mirrors Attach: a handler added there must be removed here, or a hidden panel would go on
    /// reacting to it.
    /// </summary>
    private void Detach()
    {
        if (!_attached || Session is not { } session)
        {
            return;
        }

        _attached = false;
        session.OnOpenRoomListEvent -= OnList;
        session.JoinRoomEventer -= OnJoinReply;
        session.OnConnectionEventer -= OnConnection;
        Lobby.Context.Player.WalletChanged -= ShowWallet;
    }

    /// <summary>The game a row's Play button joins: the table the row shows now.</summary>
    private sealed class RowTable : Behaviour
    {
        /// <summary>
        /// Written by BindRow and read by the Play handler; 0 until the first binding, which
        /// playTable refuses.
        /// </summary>
        public int GameId { get; set; }
    }
}
