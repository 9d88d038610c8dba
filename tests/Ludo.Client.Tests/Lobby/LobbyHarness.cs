using Ludo.Client.Account.SignIn;
using Ludo.Client.Account.Startup;
using Ludo.Client.Lobby;
using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Net.Web;
using Ludo.Client.Rewards;
using Ludo.Client.Scripted;
using Ludo.Client.Tests.Support;
using Ludo.Engine.Hosting;
using Ludo.Engine.UI;

using Microsoft.Extensions.Time.Testing;

namespace Ludo.Client.Tests.Lobby;

/// <summary>
/// The game wired on a headless host as the desktop program wires it, against an <see cref="InProcessBackend"/>,
/// opened straight on the lobby, with helpers that step frames until something happens.
/// </summary>
internal sealed class LobbyHarness : IAsyncDisposable
{
    private readonly HeadlessGame _game;
    private readonly bool _ownsBackend;

    private LobbyHarness(InProcessBackend backend, bool ownsBackend)
    {
        Backend = backend;
        _ownsBackend = ownsBackend;
        // Frames of 1/60 s of game time with a short real pause between them: sockets get their turn and waits pass quickly.
        _game = new HeadlessGame("ludo-lobby-client-", folder => Options(backend, folder, OpenedUrls.Add), TimeSpan.FromMilliseconds(5));
        // The reward pop-ups would cover whatever a test clicks after signing in; the reward tests turn them back on.
        RewardsFeature.Quiet(Host.Stage, true);
        Driver = new ScriptDriver(Host.Stage, async () =>
        {
            Host.Step();
            await Task.Delay(5);
        });
    }

    public InProcessBackend Backend { get; }

    /// <summary>A game run's options on <paramref name="backend"/> over TCP, its data in <paramref name="folder"/>.</summary>
    public static GameClientOptions Options(InProcessBackend backend, string folder, Action<string> openUrl) => new()
    {
        DataFolder = folder,
        AppVersion = "1.5",
        Server = backend.Client with { tcpPort = backend.TcpPort, udpPort = 0 },
        EmbeddedSmsOutbox = backend.OutboxPath,
        // Requests are signed on the servers' clock, which the tests move.
        Clock = backend.Clock,
        OpenUrl = openUrl,
    };

    /// <summary>The addresses the game asked the system browser to open, in order.</summary>
    public List<string> OpenedUrls { get; } = [];

    /// <summary>Plays the scripted sign-in and deposit the desktop program's scripted runs use.</summary>
    public ScriptDriver Driver { get; }

    public HeadlessHost Host => _game.Host;

    public ServerManager Session => _game.Client.Session;

    public ApiManager Api => _game.Client.Web.Api;

    public GameClient Client => _game.Client;

    public PlayerState Player => _game.Client.Player;

    public LobbyView Lobby => LobbyView.On(Host.Stage) ?? throw new InvalidOperationException("No lobby is loaded.");

    /// <summary>A run against a backend of its own, started with <paramref name="settings"/> added to the servers' settings.</summary>
    public static async Task<LobbyHarness> StartAsync(IReadOnlyDictionary<string, string?>? settings = null) =>
        new(await BackendAsync(settings), ownsBackend: true);

    /// <summary>
    /// The servers the lobby tests play on, TCP only. Their clock starts at the real time and moves only when a test
    /// moves it, so OTP waits pass without sleeping.
    /// </summary>
    public static Task<InProcessBackend> BackendAsync(IReadOnlyDictionary<string, string?>? settings = null) =>
        InProcessBackend.StartAsync(new()
        {
            Udp = false, Clock = new FakeTimeProvider(TimeProvider.System.GetUtcNow()), Settings = settings ?? new Dictionary<string, string?>(),
        });

    /// <summary>A run whose session is connected and whose lobby is open, as most lobby tests begin.</summary>
    public static async Task<LobbyHarness> StartInLobbyAsync()
    {
        var harness = await StartAsync();
        await harness.ConnectAsync();
        harness.OpenLobby();
        return harness;
    }

    /// <summary>Another game run in this process against <paramref name="backend"/>, which stays running when the run goes.</summary>
    public static LobbyHarness Beside(InProcessBackend backend) => new(backend, ownsBackend: false);

    /// <summary>Fetches the settings (which connects the session), then waits for the link.</summary>
    public async Task ConnectAsync()
    {
        Api.getGameSetting();
        await RunUntilAsync(() => Session.kxs?.isConnected() == true, "the game server link");
    }

    public void OpenLobby()
    {
        Host.LoadScene(LobbyScene.Name);
        Host.Step();
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, giving sockets real time between them.</summary>
    public Task RunUntilAsync(Func<bool> done, string what) => _game.RunUntilAsync(done, what);

    public string Text(string path) => Host.Find<Label>(path).Text;

    public string? ShownMessage() => _game.ShownMessage();

    /// <summary>
    /// Signs a number in through the sign-in panel, the OTP screen and, for a new number, the registration
    /// screen under <paramref name="fullName"/>; without a name it stops once Verify is pressed.
    /// </summary>
    public async Task SignInAsync(string mobileNo, string? fullName = "Asha Rao")
    {
        if (fullName is null)
        {
            await ScriptedAccount.EnterOtpAsync(Driver, mobileNo);
            return;
        }

        await ScriptedAccount.SignInAsync(Driver, Player, mobileNo, fullName);
        Host.Step();
    }

    /// <summary>Adds <paramref name="rupees"/> through the service's payment page, then reopens the lobby with the new balance.</summary>
    public Task DepositAsync(int rupees) => ScriptedAccount.DepositAsync(Driver, Client.Web, rupees);

    public async ValueTask DisposeAsync()
    {
        _game.Dispose();
        if (_ownsBackend)
        {
            await Backend.DisposeAsync();
        }
    }
}
