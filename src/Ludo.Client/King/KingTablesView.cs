/*
 * Keeps a local list of tables in step with the server's King room. Posting, accepting, deleting
 * and starting only send requests through Session; rows come, change and go when the replies reach
 * OnList, OnCreated, OnDeleted and OnUpdate, which then call Redraw. OnEnabled subscribes before
 * it joins the room, and OnDisabled unsubscribes and leaves. BindRow reads the list by index, so a
 * change to the list needs a Redraw after it. playOrStartClick carries the player's intent from a
 * tap to a later update, which may open the detail.
 */
using System.Globalization;

using Ludo.Client.Lobby;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.MatchRecords.KingTables;
using Ludo.Protocol.Messages;
using Ludo.Protocol.Web;

namespace Ludo.Client.King;

/// <summary>
/// The King tables: one-against-one stakes played in an outside Ludo app by room code. While it shows, the player is a
/// member of the server's King room, which sends the list and every change; the player posts a table, deletes an own
/// open one, accepts another's, and as its creator gives the outside room's code or opens the table's detail.
/// </summary>
public sealed class KingTablesView : SingleInstance<KingTablesView>
{
    /// <summary>
    /// Both limits are allowed stakes. KingTexts.AmountOutOfRange spells out the same numbers, so
    /// change them together.
    /// </summary>
    private const double MinStake = 100;
    private const double MaxStake = 10000;

    /// <summary>
    /// True while the handlers are subscribed; it keeps Attach from adding them twice and lets
    /// Detach run more than once.
    /// </summary>
    private bool _attached;

    public LobbyView Lobby { get; init; } = null!;

    public Label balanceText { get; init; } = null!;

    public ScrollList list { get; init; } = null!;

    public Label emptyText { get; init; } = null!;

    public InputField amountInput { get; init; } = null!;

    /// <summary>
    /// Must be assigned before openDetail runs, as it is used there without a null check.
    /// </summary>
    public KingTableDetailAndResultView detail { get; internal set; } = null!;

    public Node codePopup { get; init; } = null!;

    public InputField codeInput { get; init; } = null!;

    /// <summary>The client's copy of the tables, in the order shown.</summary>
    public List<KingTableListItemModel> kingTableListItemModels { get; } = [];

    /// <summary>Set when the player just started a table or sent its code: the next update of it opens the detail.</summary>
    public bool playOrStartClick { get; private set; }

    /// <summary>The table whose room code is being typed.</summary>
    public KingTableListItemModel? codeTable { get; private set; }

    public bool IsShowing => Node.ActiveSelf;

    /// <summary>
    /// Read anew at each use. While it is null, the requests sent through it are simply skipped.
    /// </summary>
    private ServerManager? Session => Lobby.Session;

    private User? Me => Lobby.Context.Player.User;

    /// <summary>The lobby's King button: a guest signs in first.</summary>
    public static void Open(LobbyView lobby)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        if (!lobby.PassChecks(reloadOnSettings: false))
        {
            return;
        }

        // A guest gets the login panel and this tap ends there, without showing the tables.
        if (!lobby.Context.Player.SignedIn)
        {
            lobby.logInPanel.show();
            return;
        }

        On(lobby.Stage)?.show();
    }

    public void show()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        Node.SetActive(true);
    }

    public void close()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        Node.SetActive(false);
    }

    /// <summary>Posts a table at the typed stake, 100 to 10000 rupees.</summary>
    public void createTable()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        string amount = amountInput.Text.Trim();
        // Text that does not parse, such as an empty field, counts as 0 and so falls below
        // MinStake. The invariant culture makes the point the decimal sign.
        double stake = double.TryParse(amount, NumberStyles.Float, CultureInfo.InvariantCulture, out double typed) ? typed : 0;
        if (stake is < MinStake or > MaxStake)
        {
            MessageView.On(Stage)?.show(KingTexts.AmountOutOfRange, true);
            return;
        }

        var param = new KXObject();
        // Sends the trimmed text and not the parsed number: "1e3" passes the check as 1000 but
        // travels as "1e3".
        param.PutUtfString(ProtocolKeys.Amount, amount);
        Session?.kingCreateTable(param);
        amountInput.Text = string.Empty;
    }

    public void acceptKingChallenge(KingTableListItemModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        Session?.kingAcceptTable(Id(model.id));
    }

    public void openCodePoppup(KingTableListItemModel model)
    {
        // Remembered because the popup holds only text; codePoppupOkClick takes the table's id
        // from here.
        codeTable = model;
        codeInput.Text = string.Empty;
        codePopup.SetActive(true);
    }

    /// <summary>Sends the typed room code, which must be 8 characters once trimmed; it travels as typed.</summary>
    public void codePoppupOkClick()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        // Trimming is for the count only: eight characters with a space on either side pass. On
        // refusal the popup stays open for another try.
        if (codeInput.Text.Trim().Length != 8 || codeTable is null)
        {
            MessageView.On(Stage)?.show(KingTexts.InvalidCode, true);
            return;
        }

        // Set before sending, so the flag is already up when the update comes back.
        playOrStartClick = true;
        var param = Id(codeTable.id);
        param.PutUtfString(ProtocolKeys.Code, codeInput.Text);
        Session?.kingCodeUpdateTable(param);
        codePopup.SetActive(false);
    }

    public void codePoppupCancelClick()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        codePopup.SetActive(false);
    }

    public void openDetail(KingTableListItemModel model)
    {
        // The model goes in first, because enabling the detail draws the code of the table it
        // holds.
        detail.setKingTableListItemModel(model);
        detail.show();
    }

    /// <summary>What the row's shown button does for the table it holds.</summary>
    public void rowClick(KingTableRow row)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (row.Model is not { } model)
        {
            return;
        }

        SoundManager.On(Stage)?.buttonClickMusic();
        // Uses the action worked out when the row was bound, so the tap matches the button drawn.
        // RowAction.None has no case and does nothing more.
        switch (row.Shown)
        {
            case KingTableRow.RowAction.Delete:
                Session?.kingDeleteTable(Id(model.id));
                break;
            case KingTableRow.RowAction.Accept:
                acceptKingChallenge(model);
                break;
            // Must stand before the plain Start case: a table without a room code asks for one
            // first, and only a table with a code is started.
            case KingTableRow.RowAction.Start when string.IsNullOrEmpty(model.cHistory?.kingRoom?.code):
                openCodePoppup(model);
                break;
            case KingTableRow.RowAction.Start:
                playOrStartClick = true;
                Session?.kingStartTable(Id(model.id));
                break;
            case KingTableRow.RowAction.View:
                openDetail(model);
                break;
        }
    }

    /// <summary>Fills a list row with the table at <paramref name="index"/>.</summary>
    public void BindRow(Node row, int index)
    {
        ArgumentNullException.ThrowIfNull(row);
        // The row node must carry a KingTableRow, and the index must lie within the list. Without
        // a signed-in user the viewer's id is 0.
        row.GetBehaviour<KingTableRow>()!.Bind(kingTableListItemModels[index], Me?.id ?? 0);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // Subscribes before joining, so the handlers are in place when the room answers.
        Attach();
        // Wallet changes are not followed while the view is hidden, so the current balance is
        // drawn at each opening.
        ShowBalance(Lobby.Context.Player.Wallet);
        LoaderView.On(Stage)?.show(KingTexts.PleaseWait);
        Session?.joinKingLudoRoom();
        Redraw();
    }

    protected override void OnDisabled()
    {
        // Handlers go first, so nothing the room still sends redraws a hidden view.
        Detach();
        codePopup.SetActive(false);
        Session?.leaveKingLudoRoom();
    }

    protected override void OnDestroyed()
    {
        Detach();
        base.OnDestroyed();
    }

    private void OnJoined(KXObject param)
    {
        // Here the status is read as a number, unlike the true or false of OnDeleted. A 401 asks
        // to join again and keeps the loader up; other replies hide it.
        if (param.ContainsKey("status") && param.GetInt("status") == 401)
        {
            LoaderView.On(Stage)?.show(KingTexts.PleaseWait);
            Session?.joinKingLudoRoom();
            return;
        }

        LoaderView.On(Stage)?.hide();
    }

    private void OnList(KXObject param)
    {
        // The message replaces the whole list. If "DATA" is missing or unreadable, the list ends
        // up empty and the empty text shows.
        kingTableListItemModels.Clear();
        if (param.ContainsKey("DATA"))
        {
            kingTableListItemModels.AddRange(MatchJson.TryRead(param.GetKXArray("DATA").ToString(), out List<KingTableListItemModel>? tables) ? tables : []);
        }

        Redraw();
    }

    private void OnCreated(KXObject param)
    {
        ApiBase reply = Reply(param);
        if (!reply.status)
        {
            MessageView.On(Stage)?.show(reply.message ?? string.Empty, true);
            return;
        }

        if (Table(reply) is { } table)
        {
            // A new table goes to the top of the list.
            kingTableListItemModels.Insert(0, table);
            Redraw();
        }
    }

    private void OnDeleted(KXObject param)
    {
        // A refused or incomplete delete reply is dropped without a message, and the row stays.
        if (!param.ContainsKey("status") || !param.GetBool("status"))
        {
            return;
        }

        int id = param.GetInt(ProtocolKeys.Id);
        int at = kingTableListItemModels.FindIndex(table => table.id == id);
        if (at >= 0)
        {
            kingTableListItemModels.RemoveAt(at);
            Redraw();
        }
    }

    private void OnUpdate(KXObject param)
    {
        ApiBase reply = Reply(param);
        if (!reply.status)
        {
            // A refused request must not leave the flag up, or a later update could open the
            // detail.
            playOrStartClick = false;
            MessageView.On(Stage)?.show(reply.message ?? string.Empty, true);
            return;
        }

        if (Table(reply) is not { } table)
        {
            return;
        }

        // A table that is not in the list is not added here, though its detail can still open
        // below.
        int at = kingTableListItemModels.FindIndex(known => known.id == table.id);
        if (at >= 0)
        {
            // A table with payment set leaves the list; otherwise the new record takes the old
            // one's place, so the order is kept.
            if (table.payment)
            {
                kingTableListItemModels.RemoveAt(at);
            }
            else
            {
                kingTableListItemModels[at] = table;
            }
        }

        Redraw();
        // The room reports every table's changes, so the detail opens only if the player created
        // or joined this one.
        if (playOrStartClick && Me is { } me && (table.createdBy?.id == me.id || table.joinedBy?.id == me.id))
        {
            openDetail(table);
        }

        playOrStartClick = false;
    }

    /// <summary>
    /// Runs on the session's connection event while the view shows, and joins the room again so the
    /// list can be sent afresh.
    /// </summary>
    private void OnConnected(KXObject param)
    {
        LoaderView.On(Stage)?.show(KingTexts.PleaseWait);
        Session?.joinKingLudoRoom();
    }

    /// <summary>
    /// Also the WalletChanged handler. A missing wallet shows as "₹ 0".
    /// </summary>
    private void ShowBalance(Wallet? wallet) =>
        balanceText.Text = "₹" + " " + (wallet?.totalAmount ?? 0m).ToString(CultureInfo.InvariantCulture);

    private void Redraw()
    {
        // The count is set before the refresh, so rows are bound only to indexes the list now has.
        list.ItemCount = kingTableListItemModels.Count;
        list.Refresh();
        emptyText.Node.SetActive(kingTableListItemModels.Count == 0);
    }

    /// <summary>
    /// Never returns null, so the handlers can read the status without a check.
    /// </summary>
    private static ApiBase Reply(KXObject param) => WebJson.TryRead<ApiBase>(param.ToString()) ?? new ApiBase();

    /// <summary>
    /// Null when the reply has no data or the data does not read as a table; callers then change
    /// nothing.
    /// </summary>
    private static KingTableListItemModel? Table(ApiBase reply) =>
        reply.data is { } data && MatchJson.TryRead(data.ToJsonString(), out KingTableListItemModel? table) ? table : null;

    private static KXObject Id(int id)
    {
        var param = new KXObject();
        param.PutInt(ProtocolKeys.Id, id);
        return param;
    }

    private void Attach()
    {
        // Without a session nothing is subscribed and the flag stays false, so the next opening
        // tries again.
        if (_attached || Session is not { } session)
        {
            return;
        }

        _attached = true;
        session.OnJoinKingRoomRequest += OnJoined;
        session.OnGetKingTableListReq += OnList;
        session.OnKingTableCreateRequest += OnCreated;
        session.OnKingTableDeleteRequest += OnDeleted;
        session.OnKingTableUpdateRequest += OnUpdate;
        session.OnConnectionEventer += OnConnected;
        Lobby.Context.Player.WalletChanged += ShowBalance;
    }

    /// <summary>
    /// Mirrors Attach: a handler added there must be removed here too, or it would run twice after
    /// the next opening.
    /// </summary>
    private void Detach()
    {
        if (!_attached || Session is not { } session)
        {
            return;
        }

        _attached = false;
        session.OnJoinKingRoomRequest -= OnJoined;
        session.OnGetKingTableListReq -= OnList;
        session.OnKingTableCreateRequest -= OnCreated;
        session.OnKingTableDeleteRequest -= OnDeleted;
        session.OnKingTableUpdateRequest -= OnUpdate;
        session.OnConnectionEventer -= OnConnected;
        Lobby.Context.Player.WalletChanged -= ShowBalance;
    }
}
