using Ludo.Client.Account.SignIn;
using Ludo.Client.Account.SignIn.Sms;
using Ludo.Client.Lobby;
using Ludo.Client.Lobby.Features;
using Ludo.Client.Match.Board;
using Ludo.Client.Match.Board.Link;
using Ludo.Client.Match.Offline;
using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Net.Web;
using Ludo.Client.Platform;
using Ludo.Client.Services.Location;
using Ludo.Client.Services.Sharing;
using Ludo.Client.Services.Developer;
using Ludo.Client.Services.Push;
using Ludo.Client.Services.Reports;
using Ludo.Client.Services.Update;
using Ludo.Client.Settings;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Pictures;
using Ludo.Engine;
using Ludo.Engine.Nodes;

namespace Ludo.Client.Account.Startup;

/// <summary>
/// One game run, one per stage: it owns the realtime session with its per-frame step, the web side, the
/// observable player state, location and permissions, the registries the lobby's features plug into,
/// and every scene, with the splash as the first. Scenes get what they need through their contexts,
/// which the run fills; nothing of a run is reachable from another. A window program and a headless test
/// start the game the same way.
/// </summary>
public sealed class GameClient : IDisposable
{
    public const string KeeperNodeName = "ServerManager";

    private readonly Stage _stage;
    private readonly GameClientOptions _options;
    private readonly OutboxSmsReader? _outbox;

    private GameClient(Stage stage, GameClientOptions options)
    {
        _stage = stage;
        _options = options;
        SceneDialogs.InstallRunWide(stage, options.Vibrator);

        Session = new ServerManager(options.Server, new EngineRealtimePreferences(stage.Preferences), options.Clock, stage.MainThread.Post, stage.Log.Info);
        Session.Start();
        Keeper = stage.PersistentRoot.AddChild(KeeperNodeName);
        Keeper.SurvivesSceneLoads = true;
        Keeper.AddBehaviour(new RealtimeTicker(Session));

        var device = new DesktopDeviceInfo("Ludo", options.DataFolder);
        Web = new WebSide(
            new WebRequestSettings { BaseUrl = Session.apiBaseUrl, AppVersion = options.AppVersion, SignatureSecret = Session.secretKey, DataFolder = options.DataFolder },
            Player,
            options.StoredDataCipher,
            new EngineWebScheduler(Keeper, stage.MainThread),
            new EnginePreferences(stage.Preferences),
            new EngineWebLog(stage.Log),
            options.Clock,
            device);
        Web.Api.Realtime = Session;
        WebPictures.Install(Keeper, Web.Pictures);

        // The server says when the balances changed (stakes held, a match settled, a bonus paid).
        Session.ProfileEventer += _ => Web.Api.refreshWallet();

        Location = new LocationUtility(new ConfiguredLocationService(options.Location, options.Clock), stage.Log.Info);
        Permissions = new PermissionController(new ConfirmPermissionPrompt(stage));
        Session.LocationSource = () => Location.HeldFix;

        if (options.EmbeddedSmsOutbox is { } outbox)
        {
            _outbox = new OutboxSmsReader(outbox);
        }

        SignIn = new SignInContext
        {
            Player = Player,
            Session = () => Session,
            Api = () => Web.Api,
            Web = () => Web.Requests,
            Clock = options.Clock,
            Device = device,
            PlatformName = WebRequestSettings.CurrentPlatformName(),
            OutboxReader = _outbox,
            OpenUrl = options.OpenUrl,
            Social = new StandInSocialSignIn(stage, () => Web.Requests),
        };
        Push = FcmService.Install(stage, Session, () => Web.Requests, options.OpenUrl, WebRequestSettings.CurrentPlatformName(), options.AppVersion);
        Reports = new ReportContext { Web = () => Web.Requests, Player = Player, Device = device, AppVersion = options.AppVersion, DataFolder = options.DataFolder };
        Updates = new DesktopUpdates(options.DataFolder, options.AppVersion, ReleaseKey.PublicKey, Web.Requests.StreamAsync);
        Web.Api.DownloadedUpdate = Updates;
        Gate = new VersionGate(stage, options.AppVersion, new AppSettingActions
        {
            ShareUrl = options.ShareUrl, OpenUrl = options.OpenUrl, Quit = options.Quit, Player = Player, DownloadPackage = DownloadPackage,
        }, Player, () => Session);
        RegisterScenes();
    }

    /// <summary>Who is signed in, the balances and the server-side settings, with their change events.</summary>
    public PlayerState Player { get; } = new();

    /// <summary>The buttons and reactions the game's features put on the lobby.</summary>
    public LobbyRegistry Lobby { get; } = ClientFeatures.Lobby();

    /// <summary>The rows the game's features put on the settings sheet.</summary>
    public SettingsRegistry Settings { get; } = ClientFeatures.Settings();

    public ServerManager Session { get; }

    public WebSide Web { get; }

    public LocationUtility Location { get; }

    public PermissionController Permissions { get; }

    public SignInContext SignIn { get; }

    public VersionGate Gate { get; }

    /// <summary>The run's push service: the device's token and topics, and the notifications the realtime link brings.</summary>
    public FcmService Push { get; }

    /// <summary>What the board's problem reports send with the player's words.</summary>
    public ReportContext Reports { get; }

    /// <summary>The desktop's self-update: verified downloads kept for the next start.</summary>
    public DesktopUpdates Updates { get; }

    /// <summary>The node that survives every scene load and runs the session's step and the web side's waits.</summary>
    public Node Keeper { get; }

    /// <summary>Wires the game onto <paramref name="stage"/>; <see cref="Start"/> then opens the splash.</summary>
    public static GameClient Install(Stage stage, GameClientOptions options)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(options);
        return new GameClient(stage, options);
    }

    /// <summary>Loads the splash scene, which leads to the lobby.</summary>
    public void Start() => _stage.Scenes.Load(SplashScene.Name);

    /// <summary>Closes the link and the web side.</summary>
    public void Dispose()
    {
        Session.Dispose();
        Web.Dispose();
    }

    /// <summary>The update button: the announced desktop build downloads here; any other package opens in the browser.</summary>
    private void DownloadPackage(string address)
    {
        if (Player.Settings?.data?.desktopBuild is { } build)
        {
            UpdateDownloadView.show(_stage, Updates, build);
        }
        else
        {
            _options.OpenUrl(address);
        }
    }

    private void RegisterScenes()
    {
        var scenes = _stage.Scenes;
        SplashScene.Register(scenes, () => new SplashContext
        {
            Session = () => Session,
            Api = () => Web.Api,
            Player = Player,
            Delay = Web.Requests.Delay,
            BackendReady = _options.BackendReady,
            AppVersion = _options.AppVersion,
        });
        LobbyScene.Register(scenes, () => new LobbyContext
        {
            AppVersion = _options.AppVersion,
            Player = Player,
            Features = Lobby,
            Settings = Settings,
            SignIn = SignIn,
            LocationGate = new LocationGate(Permissions, Location, () => _stage.SceneRoot),
            OfflineSetup = static root => LocalPlayerForSingleView.Create(root).show,
            StartGate = Gate.Run,
            Push = Push,
            Share = new ShareManager(_stage, new ClipboardShareSheet(_stage.Clipboard), _options.ScreenCapture, new ShareSettings
            {
                Website = _options.ShareUrl,
                StorePage = _options.ShareUrl,
                PicturesFolder = ShareSettings.DefaultPicturesFolder(_options.DataFolder),
                OpenUrl = _options.OpenUrl,
            }, _options.Clock),
            Quit = _options.Quit,
            Restart = _options.Restart ?? _options.Quit,
        });
        DeveloperScene.Register(scenes, () => Session);
        BoardScene.Register(scenes, () => new ServerManagerLink(Session) { Reports = Reports }, Player);
        OfflineBoardScenes.Register(scenes, Player);
    }
}
