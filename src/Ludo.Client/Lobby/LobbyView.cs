/*
 * Runs the home screen that LobbyScene builds. OnStart paints what the run already knows,
 * subscribes to the session, player, web and back-key events, then asks for fresh data; the
 * handlers repaint the header as answers arrive. An online play button goes through PlayGate:
 * checks first, then sign-in, then the selection screen and, if none is cached, a request for the
 * kind's list. OnDestroyed undoes the subscriptions. Session and Api may be null, so calls through
 * them are skipped when there is no service.
 */
using System.Globalization;

using Ludo.Client.Lobby.Selection;
using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Net.Web;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Client.Ui.Utilities;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;
using Ludo.Protocol.Web;
using Ludo.Rules;
using Ludo.Client.Ui.Pictures;

namespace Ludo.Client.Lobby;

/// <summary>
/// The home screen of the lobby scene: who is signed in, the wallet total and the link's state; the
/// game-kind buttons and their checks; the game lists the server sent per kind; the return to a running
/// match; the exit dialog. Its sign-in reactions live in the Account part of this class.
/// </summary>
public sealed partial class LobbyView : SingleInstance<LobbyView>
{
    /// <summary>Link up and signed in.</summary>
    public static readonly Colour Green = new(0, 255, 0);

    /// <summary>Link up, nobody signed in.</summary>
    public static readonly Colour Yellow = new(255, 235, 4);

    /// <summary>Link down.</summary>
    public static readonly Colour Red = new(255, 0, 0);

    /// <summary>
    /// Handles returned by the features' reactions; Subscribe fills the list, Unsubscribe disposes
    /// and empties it.
    /// </summary>
    private readonly List<IDisposable> _reactions = [];
    /// <summary>
    /// Keeps handlers from being attached twice, which would run them twice per event, and lets
    /// Unsubscribe do nothing for a lobby that never started.
    /// </summary>
    private bool _subscribed;


    public required LobbyContext Context { get; init; }

    /// <summary>
    /// Set before a selection screen is shown, so that the screen finds the right kind. Until a
    /// button is pressed it has the enum's default, COMPUTER.
    /// </summary>
    public GameSubTypeTamber selectedGameSubTypeTamber { get; set; }

    /// <summary>Cached lists per kind; Classic and the private tables share one.</summary>
    public GameListResponse? gameListClassicResponses { get; set; }

    public GameListResponse? gameListMiniTournaResponses { get; set; }

    public GameListResponse? gameListClassic1Responses { get; set; }

    public GameListResponse? gameListBiteResponses { get; set; }

    /// <summary>
    /// The last reconnect message read; null until one arrives.
    /// </summary>
    public ReconnectGame? reconnectGame { get; private set; }

    /// <summary>The last "_lobby_update" figures (rooms, users, susers).</summary>
    public KXObject? lobbyUpdate { get; private set; }

    /// <summary>
    /// From here to the selection screens, the properties are filled while the scene is built;
    /// null! only quiets the compiler, and reading one earlier gives null.
    /// </summary>
    public Label versionText { get; set; } = null!;

    public Label fullNameText { get; set; } = null!;

    public Label chipsText { get; set; } = null!;

    public Image onlineIndicator { get; set; } = null!;

    public Image profilePicture { get; set; } = null!;

    public Button logOutButton { get; set; } = null!;

    public Node openTableButton { get; set; } = null!;

    public Node disconnectPopup { get; set; } = null!;

    public Account.SignIn.LogInView logInPanel { get; set; } = null!;

    public Account.SignIn.SignUpView signUpPanel { get; set; } = null!;

    public SelectionColor selectColorAndPlayerPanel { get; set; } = null!;

    public SelectionColor withComputerPlayerSeclectPanel { get; set; } = null!;

    public SelectionColor localPlayerSeclectPanel { get; set; } = null!;

    /// <summary>A selection screen is open, so the back key belongs to it.</summary>
    public bool AnySelectionOpen =>
        selectColorAndPlayerPanel.IsShowing || withComputerPlayerSeclectPanel.IsShowing || localPlayerSeclectPanel.IsShowing;

    /// <summary>
    /// Looked up anew at each use rather than stored, so the lobby follows whatever the sign-in
    /// context returns at that time.
    /// </summary>
    internal ServerManager? Session => Context.SignIn.Session();

    private ApiManager? Api => Context.SignIn.Api();

    /// <summary>
    /// False also when there is no session or it has no connection object.
    /// </summary>
    private bool IsConnected => Session?.kxs?.isConnected() == true;

    private bool SignedIn => Context.Player.SignedIn;

    private string Token => Stage?.Preferences.GetString(Constants.PKeys.ACCESS_TOKEN) ?? string.Empty;

    protected override void OnDestroyed()
    {
        // Detach first, so that no event reaches the lobby while the rest of it is taken down.
        Unsubscribe();
        base.OnDestroyed();

        Stage?.Preferences.SetString(Constants.PKeys.LAST_SCENE, Constants.Scene.LOBBY_SCENE);
    }

    /// <summary>
    /// Paints the known state before subscribing, and subscribes before sending requests, so an
    /// answer cannot arrive before its handler is attached.
    /// </summary>
    protected override void OnStart()
    {
        versionText.Text = "v" + Context.AppVersion;
        Context.LocationGate.DropCachedFix();
        if (Token.Length == 0)
        {
            logInPanel.show();
        }

        SoundManager.On(Stage)?.backgroundMusic();
        if (IsConnected)
        {
            SetIndicator();
            LoaderView.On(Stage)?.hide();
        }
        else
        {
            // The loader stays up until OnConnection hides it.
            LoaderView.On(Stage)?.show(LobbyTexts.ConnectionLostAtStart);
            onlineIndicator.Tint = Red;
        }

        // On a return to the lobby the player is already known and is drawn at once; otherwise
        // "Loading..." stands in until a profile arrives.
        if (Context.Player.User is { } user)
        {
            ShowPlayer(user);
            if (Context.Player.Wallet is { } wallet)
            {
                ShowWallet(wallet);
            }
        }
        else
        {
            ShowGuest(LobbyTexts.Loading, CurrencyManager.getCurrency() + "0");
        }

        Subscribe();
        if (IsConnected && Context.Player.Settings is not null)
        {
            Context.StartGate?.Invoke();
        }

        // Asks again even if a user was just drawn, since the balance may have changed since, for
        // example in a match.
        if (Token.Length > 0)
        {
            Api?.getProfile();
            Api?.getWallet();
        }

        openTableButton.SetActive(Session?.master == true);
    }

    /// <summary>
    /// Classic alone of the online kinds skips the location gate, and it does not reload the lobby
    /// when late settings arrive.
    /// </summary>
    public void playOnlineClick() => PlayGate(GameSubTypeTamber.CLASSIC4, reloadOnSettings: false);

    /// <summary>
    /// The gate calls back only once it has a fix, so a refusal ends here and none of PlayGate's
    /// checks run.
    /// </summary>
    public void playWithMiniTournaOnlineClick() =>
        Context.LocationGate.Check(() => PlayGate(GameSubTypeTamber.TIMER, reloadOnSettings: true));

    public void playWithClassic1OnlineClick() =>
        Context.LocationGate.Check(() => PlayGate(GameSubTypeTamber.CLASSIC1, reloadOnSettings: true));

    public void playWithBiteOnlineClick() =>
        Context.LocationGate.Check(() => PlayGate(GameSubTypeTamber.BITE, reloadOnSettings: true));

    /// <summary>
    /// Needs no link, settings or sign-in, so it bypasses PlayGate; the kind is set before the
    /// screen shows.
    /// </summary>
    public void playWithComputerClick()
    {
        selectedGameSubTypeTamber = GameSubTypeTamber.COMPUTER;
        withComputerPlayerSeclectPanel.show();
    }

    public void playNpassClick()
    {
        selectedGameSubTypeTamber = GameSubTypeTamber.LOCAL_FRIEND;
        localPlayerSeclectPanel.show();
    }

    /// <summary>Buttons whose screens come later: a short toast and nothing else.</summary>
    public void comingSoonClick() => ToastView.show(Stage, LobbyTexts.ComingSoon, 2);

    /// <summary>Signed-in only buttons of screens that come later: the sign-in panel for a guest, else the toast.</summary>
    public void signedInComingSoonClick()
    {
        if (!SignedIn)
        {
            logInPanel.show();
            return;
        }

        SoundManager.On(Stage)?.buttonClickMusic();
        comingSoonClick();
    }

    /// <summary>The back key on the home screen: asks before quitting.</summary>
    public void backButtonClick()
    {
        SoundManager.On(Stage)?.popUpMusic();
        ConfirmView.show(Stage, 
            LobbyTexts.ExitMessage,
            LobbyTexts.ExitTitle,
            () =>
            {
                // Hidden before quitting because Quit may return: its default does nothing, and
                // the dialog would stay open.
                ConfirmView.hide(Stage);
                Context.Quit();
            },
            () => ConfirmView.hide(Stage));
    }

    /// <summary>The cached list of a kind (Classic and the private tables share one), or null.</summary>
    public GameListResponse? CachedList(GameSubTypeTamber kind) => kind switch
    {
        GameSubTypeTamber.TIMER => gameListMiniTournaResponses,
        GameSubTypeTamber.CLASSIC1 => gameListClassic1Responses,
        GameSubTypeTamber.BITE => gameListBiteResponses,
        GameSubTypeTamber.CLASSIC4 or GameSubTypeTamber.FRIEND => gameListClassicResponses,
        _ => null,
    };

    /// <summary>Stores a list that arrived for <paramref name="kind"/>.</summary>
    public void CacheList(GameSubTypeTamber kind, GameListResponse list)
    {
        // Must pair kinds and properties exactly as CachedList does. A list for CLASSIC4 replaces
        // the one for FRIEND and the reverse; one for COMPUTER or LOCAL_FRIEND is dropped.
        switch (kind)
        {
            case GameSubTypeTamber.TIMER:
                gameListMiniTournaResponses = list;
                break;
            case GameSubTypeTamber.CLASSIC1:
                gameListClassic1Responses = list;
                break;
            case GameSubTypeTamber.BITE:
                gameListBiteResponses = list;
                break;
            case GameSubTypeTamber.CLASSIC4:
            case GameSubTypeTamber.FRIEND:
                gameListClassicResponses = list;
                break;
        }
    }

    /// <summary>The list request of a kind: a sub-type number for Timer, Popular and Crush, nothing for Classic.</summary>
    public static KXObject? ListRequest(GameSubTypeTamber kind)
    {
        // The server's numbers come from GameSubType, not from this enum: TIMER is 4 here, but the
        // request carries the value of TURBO.
        int? subType = kind switch
        {
            GameSubTypeTamber.TIMER => (int)GameSubType.TURBO,
            GameSubTypeTamber.CLASSIC1 => (int)GameSubType.C1,
            GameSubTypeTamber.BITE => (int)GameSubType.BITE,
            _ => null,
        };
        if (subType is not { } value)
        {
            return null;
        }

        var param = new KXObject();
        param.PutInt(ProtocolKeys.GameSubType, value);
        return param;
    }

    /// <summary>
    /// Turns the message into text and reads that as JSON. If it cannot be read the result is a
    /// fresh T, so callers need no null check but must expect unset fields.
    /// </summary>
    internal static T Read<T>(KXObject param)
        where T : class, new() =>
        MatchJson.TryRead(param.ToString(), out T? record) ? record : new T();

    private void PlayGate(GameSubTypeTamber kind, bool reloadOnSettings)
    {
        if (!PassChecks(reloadOnSettings))
        {
            return;
        }

        // Stored even for a guest, who then gets the sign-in panel; signing in does not resume the
        // press, so the button has to be pressed again.
        selectedGameSubTypeTamber = kind;
        if (!SignedIn)
        {
            logInPanel.show();
            return;
        }

        // The screen opens without waiting for the list. The first Timer press of this lobby finds
        // no list and requests one; once CacheList has stored it, later presses send nothing.
        selectColorAndPlayerPanel.show();
        if (CachedList(kind) is null)
        {
            Session?.GameListRequest(ListRequest(kind));
        }
    }

    // The link, the settings and maintenance, in this order; false stops the button.
    internal bool PassChecks(bool reloadOnSettings)
    {
        // First, because the settings request below needs the network as well.
        if (!IsConnected)
        {
            MessageView.On(Stage)?.show(LobbyTexts.ConnectionLost, true);
            return false;
        }

        // Catches both missing settings and settings without data. This press ends with false in
        // either case; the answer arrives later in the callback.
        if (Context.Player.Settings?.data is not { } settings)
        {
            LoaderView.On(Stage)?.show(LobbyTexts.PleaseWait);
            Api?.getGameSetting(text =>
            {
                // An empty answer is not worth a reload. A good one rebuilds the whole lobby,
                // which starts with empty list caches, so the player presses the button again
                // there.
                if (reloadOnSettings && !string.IsNullOrEmpty(text))
                {
                    Stage?.Scenes.Load(Constants.Scene.LOBBY_SCENE);
                }
            });
            return false;
        }

        // Checked on each press, so maintenance blocks play even where no StartGate is set.
        if (settings.maintenance)
        {
            string message = string.IsNullOrEmpty(settings.message) ? LobbyTexts.Maintenance : settings.message;
            if (Context.ShowMaintenance is { } notice)
            {
                notice(message);
            }
            else
            {
                MessageView.On(Stage)?.show(LobbyTexts.MaintenanceTitle, message, true, null);
            }

            return false;
        }

        return true;
    }

    /// <summary>
    /// The link outranks the sign-in: a signed-in player with the link down sees red, not green.
    /// </summary>
    private void SetIndicator() =>
        onlineIndicator.Tint = !IsConnected ? Red : SignedIn ? Green : Yellow;

    private void ShowPlayer(User user)
    {
        logOutButton.Node.SetActive(true);
        fullNameText.Text = user.fullName ?? string.Empty;
        AvatarPictures.Show(profilePicture, user.image);
        Account.SignIn.MobileVerification.On(Stage)?.offer();
    }

    /// <summary>
    /// The invariant culture keeps the digits and decimal point the same on devices of any
    /// language.
    /// </summary>
    private void ShowWallet(Wallet wallet) =>
        chipsText.Text = CurrencyManager.getCurrency() + wallet.totalAmount.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The balance comes as finished text, because callers differ: log-outs pass a bare "0", a
    /// start or a login error puts the currency sign before it.
    /// </summary>
    private void ShowGuest(string name, string balance)
    {
        fullNameText.Text = name;
        chipsText.Text = balance;
        logOutButton.Node.SetActive(false);
        AvatarPictures.Show(profilePicture, null);
    }

    private void OnBackKey()
    {
        // One press must do one thing: an open selection screen, a covering feature screen or the
        // exit dialog itself owns the key, and a hidden home screen does not react.
        if (AnySelectionOpen || Context.Features.Covered(this) || ConfirmView.On(Stage)?.IsShowing == true || !Node.ActiveInHierarchy)
        {
            return;
        }

        backButtonClick();
    }

    private void OnConnection(KXObject _)
    {
        // Yellow, because a new link has no login yet; OnLogIn turns it green.
        onlineIndicator.Tint = Yellow;
        LoaderView.On(Stage)?.hide();
        disconnectPopup.SetActive(false);
    }

    /// <summary>
    /// Changes only the colour; the popup waits for a login error with the link down.
    /// </summary>
    private void OnConnectionLost(KXObject _) => onlineIndicator.Tint = Red;

    private void OnReconnectGame(KXObject param)
    {
        if (Stage is not { } stage)
        {
            return;
        }

        reconnectGame = Read<ReconnectGame>(param);
        if (reconnectGame.Rooms is { Count: > 0 } rooms)
        {
            // Both values are stored before the board scene loads, so it can find them when it
            // starts. With several rooms the first is taken: "a" out of "a", "b".
            stage.Preferences.SetString(Constants.PKeys.ROOM_NAME, rooms[0]);
            stage.Preferences.SetInt(Constants.PKeys.RECONNECT, 1);
            stage.Scenes.Load(Constants.Scene.BOARD_SCENE);
            // A running match comes before a stored private-table code, so the join below is not
            // sent.
            return;
        }

        // No running match: a code left in the preferences is used to ask for that private table
        // again.
        string code = stage.Preferences.GetString(Constants.PKeys.CODE);
        if (code.Length > 0 && IsConnected)
        {
            var join = new KXObject();
            join.PutUtfString(Constants.PKeys.CODE, code);
            Session?.PrivateJoinRequest(join);
        }
    }

    private void OnLobbyUpdate(KXObject param) => lobbyUpdate = param;

    private void OnWallet(Wallet? wallet)
    {
        if (wallet is not null)
        {
            ShowWallet(wallet);
        }
    }

    /// <summary>
    /// Each subscription added here needs its counterpart in Unsubscribe, because the session and
    /// the player state can outlive this lobby and would go on calling it.
    /// </summary>
    private void Subscribe()
    {
        if (_subscribed)
        {
            return;
        }

        _subscribed = true;
        // With no session, this and the seven lines after it do nothing.
        Session?.OnConnectionEventer += OnConnection;
        Session?.OnConnectionLostEventer += OnConnectionLost;
        Session?.ReconnectGameEventer += OnReconnectGame;
        Session?.OnLobbyUpdateEvent += OnLobbyUpdate;
        Session?.OnLogInEvent += OnLogIn;
        Session?.signUpEventer += OnSignUp;
        Session?.OnLogInErrorEventer += OnLogInError;
        Session?.OnLogoutEventer += OnLogout;
        Context.Player.UserChanged += OnProfile;
        Context.Player.WalletChanged += OnWallet;
        if (Api is { } api)
        {
            api.OnSignedOut += OnSignedOut;
        }

        // Here the stage is required, unlike elsewhere: without one this throws.
        Stage!.Input.BackPressed += OnBackKey;
        // Reactions are read once, so one registered later attaches only to the next lobby.
        foreach (Func<LobbyView, IDisposable> attach in Context.Features.Reactions)
        {
            _reactions.Add(attach(this));
        }
    }

    private void Unsubscribe()
    {
        if (!_subscribed)
        {
            return;
        }

        _subscribed = false;
        Session?.OnConnectionEventer -= OnConnection;
        Session?.OnConnectionLostEventer -= OnConnectionLost;
        Session?.ReconnectGameEventer -= OnReconnectGame;
        Session?.OnLobbyUpdateEvent -= OnLobbyUpdate;
        Session?.OnLogInEvent -= OnLogIn;
        Session?.signUpEventer -= OnSignUp;
        Session?.OnLogInErrorEventer -= OnLogInError;
        Session?.OnLogoutEventer -= OnLogout;
        Context.Player.UserChanged -= OnProfile;
        Context.Player.WalletChanged -= OnWallet;
        if (Api is { } api)
        {
            api.OnSignedOut -= OnSignedOut;
        }

        // The stage may already be gone when the lobby is destroyed.
        if (Stage is { } stage)
        {
            stage.Input.BackPressed -= OnBackKey;
        }

        foreach (IDisposable reaction in _reactions)
        {
            reaction.Dispose();
        }

        // Emptied so that a later round of subscribing and unsubscribing does not dispose the same
        // handles again.
        _reactions.Clear();
    }
}
