using Ludo.Client.Account.SignIn;
using Ludo.Client.Account.Startup;
using Ludo.Client.Lobby;
using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Net.Web;
using Ludo.Client.Tests.Support;
using Ludo.Client.Ui.Dialogs;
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
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly string _folder;
    private readonly GameClient _client;

    private LobbyHarness(InProcessBackend backend, string folder)
    {
        Backend = backend;
        _folder = folder;
        Application.user = null;
        Application.wallet = null;
        Application.gameSettingData = null;

        Host = new HeadlessHost(new HeadlessHostOptions { DataFolder = folder });
        _client = GameClient.Install(Host.Stage, new GameClientOptions
        {
            DataFolder = folder,
            AppVersion = "1.5",
            Server = backend.Client with { tcpPort = backend.TcpPort, udpPort = 0 },
            EmbeddedSmsOutbox = backend.OutboxPath,
        });
        Host.Stage.Scenes.Register("Empty", _ => { });
    }

    public InProcessBackend Backend { get; }

    public HeadlessHost Host { get; }

    public ServerManager Session => _client.Session;

    public ApiManager Api => _client.Web.Api;

    public static LobbyView Lobby => LobbyView.instance ?? throw new InvalidOperationException("No lobby is loaded.");

    public static async Task<LobbyHarness> StartAsync()
    {
        // The servers' clock starts at the real time and moves only when a test moves it, so OTP waits pass without sleeping.
        var backend = await InProcessBackend.StartAsync(new() { Udp = false, Clock = new FakeTimeProvider(TimeProvider.System.GetUtcNow()) });
        return new LobbyHarness(backend, Directory.CreateTempSubdirectory("ludo-lobby-client-").FullName);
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

    /// <summary>Steps frames (1/60 s of game time each) until <paramref name="done"/> holds, giving sockets real time between them.</summary>
    public async Task RunUntilAsync(Func<bool> done, string what)
    {
        long started = TimeProvider.System.GetTimestamp();
        while (!done())
        {
            if (TimeProvider.System.GetElapsedTime(started) > Patience)
            {
                throw new TimeoutException("Waited in vain for " + what + ". Message shown: " + ShownMessage() + ". Log: "
                    + string.Join(" | ", Host.Stage.Log.Recent.TakeLast(12).Select(e => e.Text)));
            }

            Host.Step();
            await Task.Delay(5);
        }
    }

    public string Text(string path) => Host.Find<Label>(path).Text;

    public static string? ShownMessage() => MessageView.instance is { IsShowing: true } view ? view.message.Text : null;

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
        _client.Web.Requests.wsPost(Constants.SiteUrl.GET_ADD_CASH_LINK + rupees.ToString(System.Globalization.CultureInfo.InvariantCulture), form, r => reply = r, e => reply = e);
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
        Host.LoadScene("Empty");
        Host.Step();
        _client.Dispose();
        await Backend.DisposeAsync();
        ApiManager.Instance = null;
        Application.user = null;
        Application.wallet = null;
        Application.gameSettingData = null;
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
            // A picture or preference file still being written; the temp folder is left behind.
        }
    }
}
