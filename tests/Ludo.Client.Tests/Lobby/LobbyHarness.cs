using Ludo.Client.Account.SignIn;
using Ludo.Client.Account.Startup;
using Ludo.Client.Lobby;
using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Net.Web;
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

    private LobbyHarness(InProcessBackend backend)
    {
        Backend = backend;
        // Frames of 1/60 s of game time with a short real pause between them: sockets get their turn and waits pass quickly.
        _game = new HeadlessGame(
            "ludo-lobby-client-",
            folder => new GameClientOptions
            {
                DataFolder = folder,
                AppVersion = "1.5",
                Server = backend.Client with { tcpPort = backend.TcpPort, udpPort = 0 },
                EmbeddedSmsOutbox = backend.OutboxPath,
                // Requests are signed on the servers' clock, which the tests move.
                Clock = backend.Clock,
            },
            TimeSpan.FromMilliseconds(5));
    }

    public InProcessBackend Backend { get; }

    public HeadlessHost Host => _game.Host;

    public ServerManager Session => _game.Client.Session;

    public ApiManager Api => _game.Client.Web.Api;

    public static LobbyView Lobby => LobbyView.instance ?? throw new InvalidOperationException("No lobby is loaded.");

    public static async Task<LobbyHarness> StartAsync()
    {
        // The servers' clock starts at the real time and moves only when a test moves it, so OTP waits pass without sleeping.
        var backend = await InProcessBackend.StartAsync(new() { Udp = false, Clock = new FakeTimeProvider(TimeProvider.System.GetUtcNow()) });
        return new LobbyHarness(backend);
    }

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

    public static string? ShownMessage() => HeadlessGame.ShownMessage();

    /// <summary>Signs a number in through the sign-in panel, the OTP screen and, for a new number, the registration screen.</summary>
    public async Task SignInAsync(string mobileNo, string? fullName = "Asha Rao")
    {
        await RunUntilAsync(() => LogInView.instance?.IsShowing == true, "the sign-in panel");
        Host.TypeInto("MobileNoInput", mobileNo);
        Host.Click("GetOtpButton");
        await RunUntilAsync(() => MobileLoginView.Instance?.IsShowing == true && MobileLoginView.Instance.mobileNoTimer.Node.ActiveSelf, "the OTP");
        await RunUntilAsync(() => MobileLoginView.Instance!.mobileNoOTPIF.Text.Length == 6, "the outbox to fill the OTP");
        Host.Click("VerifyButton");
        if (fullName is null)
        {
            return;
        }

        await RunUntilAsync(() => ReferralView.instance?.IsShowing == true || Application.user is not null, "registration or sign-in");
        if (ReferralView.instance?.IsShowing == true)
        {
            Host.TypeInto("NameInput", fullName);
            ReferralView.instance.stateDropdown.Value = 12;
            Host.Click("RegisterButton");
        }

        await RunUntilAsync(() => Application.user is not null && Application.wallet is not null, "the profile and the wallet");
        Host.Step();
    }

    /// <summary>Adds <paramref name="rupees"/> to the signed-in player's wallet through the service's payment page.</summary>
    public async Task DepositAsync(int rupees)
    {
        string? reply = null;
        var form = new Dictionary<string, string> { ["token"] = Host.Preferences.GetString(Constants.PKeys.ACCESS_TOKEN) };
        _game.Client.Web.Requests.wsPost(Constants.SiteUrl.GET_ADD_CASH_LINK + rupees.ToString(System.Globalization.CultureInfo.InvariantCulture), form, r => reply = r, e => reply = e);
        await RunUntilAsync(() => reply is not null, "the payment link");
        var link = Protocol.Web.WebJson.TryRead<Protocol.Web.ApiBase>(reply)?.data?["link"]?.GetValue<string>()
            ?? throw new InvalidOperationException("No payment link: " + reply);
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
        using var pay = new FormUrlEncodedContent(new Dictionary<string, string> { ["result"] = "pay" });
        using var paid = await http.PostAsync(new Uri(link), pay);
        Assert.Contains("add-cash-success", paid.Headers.Location?.ToString() ?? string.Empty, StringComparison.Ordinal);
    }

    public async ValueTask DisposeAsync()
    {
        _game.Dispose();
        await Backend.DisposeAsync();
        ApiManager.Instance = null;
    }
}
