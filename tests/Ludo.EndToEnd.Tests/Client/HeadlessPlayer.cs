using System.Globalization;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Account.Startup;
using Ludo.Client.Lobby;
using Ludo.Client.MatchBoard;
using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Ui.Dialogs;
using Ludo.Engine.Hosting;
using Ludo.Protocol.MatchRecords;

namespace Ludo.EndToEnd.Tests.Client;

/// <summary>
/// One headless game client wired and started as the desktop program does it (<see cref="GameClient"/>),
/// played through its screens from the splash on: it signs in with the OTP from the server's outbox,
/// deposits through the payment page, joins the first two-seat CASH Classic table and taps the dice and
/// its first movable token on the board until the match ends or the server goes away.
/// </summary>
internal sealed partial class HeadlessPlayer : IAsyncDisposable
{
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan s_retapAfter = TimeSpan.FromSeconds(1.5);

    private readonly PlayerSettings _settings;
    private readonly string _folder;
    private readonly GameClient _client;

    public HeadlessPlayer(PlayerSettings settings)
    {
        _settings = settings;
        _folder = Directory.CreateTempSubdirectory("ludo-e2e-client-").FullName;
        Host = new HeadlessHost(new HeadlessHostOptions { DataFolder = _folder });
        _client = GameClient.Install(Host.Stage, new GameClientOptions
        {
            DataFolder = _folder,
            AppVersion = "1.5",
            Server = new ServerSettings { apiBaseUrl = settings.BaseUrl, host = "127.0.0.1", tcpPort = settings.TcpPort, udpPort = 0, secretKey = settings.Secret },
            EmbeddedSmsOutbox = settings.OutboxPath,
        });
        Host.Stage.Scenes.Register("Empty", _ => { });
    }

    private HeadlessHost Host { get; }

    public async Task RunAsync()
    {
        _client.Start();
        await SignInAsync();
        await DepositAsync();
        Application.wallet = null;
        Host.LoadScene(LobbyScene.Name);
        Host.Step();
        await RunUntilAsync(() => Application.wallet is not null, "the wallet after the deposit");
        ClientReport.Write(ClientReport.Ready, Application.user?.userName ?? "");

        Task<string?> order = Console.In.ReadLineAsync();
        await RunUntilAsync(() => order.IsCompleted, "the order to join", TimeSpan.FromMinutes(5));
        string? said = await order;
        if (said != "JOIN")
        {
            throw new InvalidOperationException("Expected JOIN, got " + said);
        }

        Listen(on: true);
        try
        {
            await JoinAsync();
            await PlayAsync();
        }
        finally
        {
            Listen(on: false);
        }
    }

    private async Task SignInAsync()
    {
        await RunUntilAsync(() => LogInView.instance?.IsShowing == true, "the sign-in panel");
        Host.TypeInto("MobileNoInput", _settings.MobileNo);
        Host.Click("GetOtpButton");
        await RunUntilAsync(() => MobileLoginView.Instance?.mobileNoOTPIF.Text.Length == 6, "the outbox to fill the OTP");
        Host.Click("VerifyButton");
        await RunUntilAsync(() => ReferralView.instance?.IsShowing == true || Application.user is not null, "registration or sign-in");
        if (ReferralView.instance?.IsShowing == true)
        {
            Host.TypeInto("NameInput", "Player " + _settings.MobileNo[^4..]);
            ReferralView.instance.stateDropdown.Value = 12;
            Host.Click("RegisterButton");
        }

        await RunUntilAsync(() => Application.user is not null && Application.wallet is not null, "the profile and the wallet");
    }

    /// <summary>Asks the service for a payment link and pays on its page with a form post, as a browser would.</summary>
    private async Task DepositAsync()
    {
        string? reply = null;
        var form = new Dictionary<string, string> { ["token"] = Host.Preferences.GetString(Constants.PKeys.ACCESS_TOKEN) };
        _client.Web.Requests.wsPost(
            Constants.SiteUrl.GET_ADD_CASH_LINK + _settings.DepositRupees.ToString(CultureInfo.InvariantCulture), form, r => reply = r, e => reply = e);
        await RunUntilAsync(() => reply is not null, "the payment link");
        var link = Protocol.Web.WebJson.TryRead<Protocol.Web.ApiBase>(reply)?.data?["link"]?.GetValue<string>()
            ?? throw new InvalidOperationException("No payment link: " + reply);
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
        using var pay = new FormUrlEncodedContent(new Dictionary<string, string> { ["result"] = "pay" });
        using var paid = await http.PostAsync(new Uri(link), pay);
        if (!(paid.Headers.Location?.ToString() ?? "").Contains("add-cash-success", StringComparison.Ordinal))
        {
            throw new InvalidOperationException("The payment page did not confirm the deposit: " + paid.StatusCode);
        }
    }

    private async Task JoinAsync()
    {
        var selection = LobbyView.instance!.selectColorAndPlayerPanel;
        Host.Click("ClassicButton");
        await RunUntilAsync(() => selection.filtergame.Count > 0, "the Classic tables");
        Host.Advance(0.5);
        Game table = selection.filtergame[selection.increaseDecreaseNumber];
        if (table.GameType != GameType.CASH || table.MaxPlayer != 2)
        {
            throw new InvalidOperationException($"The first Classic table is {table.GameType} for {table.MaxPlayer}, not CASH for 2.");
        }

        ClientReport.Write(ClientReport.Table, FormattableString.Invariant($"{table.Id} {table.MinAmount} {table.WinAmount}"));
        Host.Click("PlayButton");
        await RunUntilAsync(() => Host.Stage.Scenes.Current == BoardScene.Name, "the board");
        ClientReport.Write(ClientReport.Room, Host.Preferences.GetString(Constants.PKeys.ROOM_NAME));
    }

    /// <summary>Steps frames (1/60 s of game time each) until <paramref name="done"/> holds, giving sockets real time between them.</summary>
    private async Task RunUntilAsync(Func<bool> done, string what, TimeSpan? patience = null)
    {
        long started = TimeProvider.System.GetTimestamp();
        while (!done())
        {
            if (TimeProvider.System.GetElapsedTime(started) > (patience ?? s_patience))
            {
                throw new TimeoutException("Waited in vain for " + what + ". Message shown: " + ShownMessage() + ". Log: "
                    + string.Join(" | ", Host.Stage.Log.Recent.TakeLast(12).Select(e => e.Text)));
            }

            Host.Step();
            await Task.Delay(4);
        }
    }

    private static string? ShownMessage() => MessageView.instance is { IsShowing: true } view ? view.message.Text : null;

    public async ValueTask DisposeAsync()
    {
        Host.LoadScene("Empty");
        Host.Step();
        _client.Dispose();
        await Task.Yield();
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
