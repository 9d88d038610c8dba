using System.Globalization;
using System.Text.Json.Nodes;

using Ludo.Client.Cashier;
using Ludo.Client.Cashier.AddCash;
using Ludo.Client.ListRooms;
using Ludo.Client.Lobby;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.MatchRecords.ListRooms;
using Ludo.Protocol.Messages;
using Ludo.Protocol.Web;

namespace Ludo.Client.Challenges;

/// <summary>
/// The challenge screen: the balance and the number of open tables, the challenges under the tabs "Upcoming"
/// (waiting for an opponent) and "Running" (matched), posting one at a typed stake, withdrawing one's own and
/// accepting another's. While it shows, the player is a member of the server's challenge room, which pushes the
/// whole list, the running list and every creation and deletion.
/// </summary>
public sealed class BetChoicePanel : SingleInstance<BetChoicePanel>
{
    public const string NodeName = "BetChoicePanel";

    private bool _attached;
    private bool _started;
    private List<BetChoice> _shown = [];

    public LobbyView Lobby { get; init; } = null!;

    public Label balanceText { get; init; } = null!;

    public Label openTablesText { get; init; } = null!;

    public InputField amountInput { get; init; } = null!;

    /// <summary>The part of the screen that posts a challenge; hidden once one is posted, shown again by "New Battle".</summary>
    public Node createView { get; init; } = null!;

    /// <summary>The "New Battle" button, shown while the posting part is hidden.</summary>
    public Node newBattleButton { get; init; } = null!;

    public ToggleGroup gameSubTypeSelected { get; init; } = null!;

    /// <summary>The tab buttons by name ("Upcoming", "Running").</summary>
    public IReadOnlyDictionary<string, Image> tabs { get; init; } = new Dictionary<string, Image>();

    public ScrollList list { get; init; } = null!;

    public Label emptyText { get; init; } = null!;

    /// <summary>Every challenge the client knows of, the player's own first.</summary>
    public List<BetChoice> betChoices { get; } = [];

    public string selectedTab { get; private set; } = BetChoiceTexts.Upcoming;

    public bool IsShowing => Node.ActiveSelf;

    private ServerManager? Session => Lobby.Session;

    private int OwnId => Lobby.Context.Player.User?.id ?? 0;

    /// <summary>The lobby's challenge button: the location gate, the lobby's checks, then the screen.</summary>
    public static void Open(LobbyView lobby) => ListRoomScreens.Open(lobby, () => On(lobby.Stage)?.show());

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

    /// <summary>Posts a challenge at the typed amount, or explains why not; the server's broadcast brings it to the list.</summary>
    public void createTable()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        decimal amount = decimal.TryParse("0" + amountInput.Text.Trim(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out decimal typed) ? typed : 0;
        if (amount < BetChoiceTexts.MinAmount)
        {
            MessageView.On(Stage)?.show(BetChoiceTexts.MinimumMessage, true);
            return;
        }

        decimal total = Lobby.Context.Player.Wallet?.totalAmount ?? 0;
        if (amount > total)
        {
            decimal missing = amount - total;
            ConfirmView? confirm = ConfirmView.show(Stage, BetChoiceTexts.AddMore(missing), BetChoiceTexts.AddCashTitle, () =>
            {
                AddCashView.show(WalletContext.Of(Lobby), missing);
                ConfirmView.On(Stage)?.close();
                Node.SetActive(false);
            }, () => ConfirmView.On(Stage)?.close());
            confirm?.setPositiveText(BetChoiceTexts.AddCash);
            return;
        }

        if (Session is not { } session)
        {
            return;
        }

        var param = new KXObject();
        param.PutUtfString(ProtocolKeys.Amount, amountInput.Text.Trim());
        if (BetChoiceTexts.Kinds.FirstOrDefault(k => k.Toggle == gameSubTypeSelected.Active?.Node.Name).SubType is { } subType)
        {
            param.PutInt(ProtocolKeys.GameSubType, subType);
        }

        session.PutLocation(param);
        session.createBetChoiceTable(param);
        amountInput.Text = string.Empty;
        ShowCreateView(false);
    }

    /// <summary>Shows the posting part again.</summary>
    public void newBattle()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        ShowCreateView(true);
    }

    private void ShowCreateView(bool show)
    {
        createView.SetActive(show);
        newBattleButton.SetActive(!show);
    }

    public void deleteTable(int gameId)
    {
        var param = new KXObject();
        param.PutUtfString(ProtocolKeys.GameId, gameId.ToString(CultureInfo.InvariantCulture));
        Session?.deleteBetChoiceTable(param);
    }

    /// <summary>Accepts a challenge; the join reply takes both players to the board, or says why not.</summary>
    public void playTable(int gameId)
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        if (Session is not { } session)
        {
            return;
        }

        var param = new KXObject();
        param.PutUtfString(ProtocolKeys.GameId, gameId.ToString(CultureInfo.InvariantCulture));
        param.PutUtfString(ProtocolKeys.Amount, amountInput.Text.Trim());
        session.PutLocation(param);
        session.playBetChoiceTable(param);
        LoaderView.On(Stage)?.show(LobbyTexts.Joining);
    }

    /// <summary>A quick-amount button puts its own name (its amount) into the field.</summary>
    public void predefineClick(string amount) => amountInput.Text = amount;

    public void infoOpen()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        MessageView.On(Stage)?.show(BetChoiceTexts.Commission(Lobby.Context.Player.Settings?.data?.bonusUsedPercent ?? 0), true);
    }

    /// <summary>The player's statement of transactions in the browser, signed in.</summary>
    public void transactionHistory()
    {
        WalletContext context = WalletContext.Of(Lobby);
        if (context.Player.User is not { } user || context.Web() is not { } web)
        {
            return;
        }

        SoundManager.On(Stage)?.buttonClickMusic();
        SignedInBrowser.Open(context, StatementPages.Transactions(web.Urls, user.id), error => MessageView.On(Stage)?.show(error, true));
    }

    /// <summary>The room-code tables screen, in place of this one.</summary>
    public void zevoDizaOpen()
    {
        Node.SetActive(false);
        King.KingTablesView.Open(Lobby);
    }

    public void selectTab(string tab)
    {
        selectedTab = tab;
        Redraw();
    }

    /// <summary>The challenges of the selected tab, in list order.</summary>
    public List<BetChoice> getFilteredBetChoice() => selectedTab switch
    {
        BetChoiceTexts.Upcoming => betChoices.Where(c => c.Opponent is null).ToList(),
        BetChoiceTexts.Running => betChoices.Where(c => c.Opponent is not null).ToList(),
        _ => [],
    };

    /// <summary>True when the signed-in player posted <paramref name="challenge"/>.</summary>
    public bool IsOwn(BetChoice challenge) => challenge.CreatedBy?.Id == OwnId && OwnId != 0;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (!_started)
        {
            _started = true;
            list.BindRow = (row, index) => row.Require<BetChoiceRow>().Bind(this, _shown[index]);
        }

        Attach();
        ShowCreateView(createView.ActiveSelf);
        Session?.joinBetChoiceRoom();
        ShowWallet(Lobby.Context.Player.Wallet);
        ShowLobbyUpdate(Lobby.lobbyUpdate);
        Redraw();
    }

    protected override void OnDisabled()
    {
        Detach();
        Session?.leaveBetChoiceRoom();
    }

    protected override void OnDestroyed()
    {
        Detach();
        Session?.leaveBetChoiceRoom();
        base.OnDestroyed();
    }

    private void Redraw()
    {
        foreach ((string name, Image tab) in tabs)
        {
            tab.Tint = name == selectedTab ? Colour.White : new Colour(200, 200, 200, 128);
        }

        _shown = getFilteredBetChoice();
        emptyText.Node.SetActive(_shown.Count == 0);
        list.ItemCount = _shown.Count;
    }

    private void OnCreate(KXObject param)
    {
        if (!param.GetBool("status"))
        {
            ToastView.show(Stage, param.GetUtfString("message"), 1.5f);
            return;
        }

        if (ListRoomScreens.Data<BetChoice>(param) is not { } challenge)
        {
            return;
        }

        if (IsOwn(challenge))
        {
            betChoices.Insert(0, challenge);
            ToastView.show(Stage, param.GetUtfString("message"), 1.5f);
        }
        else
        {
            betChoices.Add(challenge);
        }

        Redraw();
    }

    private void OnDelete(KXObject param)
    {
        if (!param.GetBool("status"))
        {
            ToastView.show(Stage, param.GetUtfString("message"), 1.5f);
            return;
        }

        bool ownGone = false;
        foreach (JsonNode? id in param.GetKXArray(ProtocolKeys.GameId).Data)
        {
            BetChoice? gone = Number(id) is { } gameId ? betChoices.Find(c => c.Game?.Id == gameId) : null;
            if (gone is not null)
            {
                betChoices.Remove(gone);
                ownGone |= IsOwn(gone);
            }
        }

        if (ownGone && param.GetUtfString("message").Length > 0)
        {
            ToastView.show(Stage, param.GetUtfString("message"), 1.5f);
        }

        Redraw();
    }

    private void OnList(KXObject param)
    {
        betChoices.Clear();
        betChoices.AddRange(ListRoomScreens.Data<List<BetChoice>>(param) ?? []);
        // Walking by index, each own challenge moves to the front: the last-listed of them ends at the very top.
        for (int i = 0; i < betChoices.Count; i++)
        {
            if (IsOwn(betChoices[i]))
            {
                BetChoice own = betChoices[i];
                betChoices.RemoveAt(i);
                betChoices.Insert(0, own);
            }
        }

        Redraw();
    }

    private void OnRunning(KXObject param)
    {
        betChoices.RemoveAll(c => c.Opponent is not null);
        foreach (BetChoice running in ListRoomScreens.Data<List<BetChoice>>(param) ?? [])
        {
            // A matched challenge reaches no real table from its row.
            running.Game ??= new Game();
            running.Game.Id = -1;
            betChoices.Add(running);
        }

        Redraw();
    }

    private void OnJoinReply(KXObject param) => ListRoomScreens.FollowJoinReply(Stage!, param);

    private void OnConnection(KXObject _) => Node.StartRoutine(ListRoomScreens.RejoinAfterReconnect(() => Session?.joinBetChoiceRoom()));

    private void ShowWallet(Wallet? wallet) => balanceText.Text = BetChoiceTexts.Balance(wallet?.totalAmount ?? 0);

    private void ShowLobbyUpdate(KXObject? update)
    {
        if (update is not null)
        {
            openTablesText.Text = update.GetUtfString("rooms");
        }
    }

    private static int? Number(JsonNode? node) =>
        node is JsonValue value && (value.TryGetValue(out int number)
            || (value.TryGetValue(out string? text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out number)))
            ? number
            : null;

    private void Attach()
    {
        if (_attached || Session is not { } session)
        {
            return;
        }

        _attached = true;
        session.OnCreateBetChoiceRequest += OnCreate;
        session.OnDeleteBetChoiceRequest += OnDelete;
        session.OnBetChoiceListRequest += OnList;
        session.OnRunningRoomListEvent += OnRunning;
        session.OnLobbyUpdateEvent += ShowLobbyUpdate;
        session.JoinRoomEventer += OnJoinReply;
        session.OnConnectionEventer += OnConnection;
        Lobby.Context.Player.WalletChanged += ShowWallet;
    }

    private void Detach()
    {
        if (!_attached || Session is not { } session)
        {
            return;
        }

        _attached = false;
        session.OnCreateBetChoiceRequest -= OnCreate;
        session.OnDeleteBetChoiceRequest -= OnDelete;
        session.OnBetChoiceListRequest -= OnList;
        session.OnRunningRoomListEvent -= OnRunning;
        session.OnLobbyUpdateEvent -= ShowLobbyUpdate;
        session.JoinRoomEventer -= OnJoinReply;
        session.OnConnectionEventer -= OnConnection;
        Lobby.Context.Player.WalletChanged -= ShowWallet;
    }
}
