using Ludo.Client.Account.Startup;
using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Rewards;
using Ludo.Client.Scripted;
using Ludo.Engine.Hosting;

namespace Ludo.EndToEnd.Tests.Client;

/// <summary>
/// One headless game client wired and started as the desktop program does it (<see cref="GameClient"/>),
/// played through its screens from the splash on by the shared scripted steps: it signs in with the OTP
/// from the server's outbox, deposits through the payment page, joins the first two-seat CASH Classic
/// table and taps the dice and its first movable token on the board until the match ends or the server
/// goes away.
/// </summary>
internal sealed partial class HeadlessPlayer : IAsyncDisposable
{
    private static readonly TimeSpan s_retapAfter = TimeSpan.FromSeconds(1.5);

    private readonly PlayerSettings _settings;
    private readonly string _folder;
    private readonly GameClient _client;

    public HeadlessPlayer(PlayerSettings settings)
    {
        _settings = settings;
        _folder = Directory.CreateTempSubdirectory("ludo-e2e-client-").FullName;
        Host = new HeadlessHost(new HeadlessHostOptions { DataFolder = _folder });
        // The player goes straight to the tables; the lobby's reward pop-ups would cover them.
        RewardsFeature.Quiet(Host.Stage, true);
        _client = GameClient.Install(Host.Stage, new GameClientOptions
        {
            DataFolder = _folder,
            AppVersion = "1.5",
            Server = new ServerSettings { apiBaseUrl = settings.BaseUrl, host = "127.0.0.1", tcpPort = settings.TcpPort, udpPort = 0, secretKey = settings.Secret },
            EmbeddedSmsOutbox = settings.OutboxPath,
        });
        Host.Stage.Scenes.Register("Empty", _ => { });
        Driver = new ScriptDriver(Host.Stage, async () =>
        {
            // Each frame is 1/60 s of game time; sockets get real time between frames.
            Host.Step();
            await Task.Delay(4);
        });
    }

    private HeadlessHost Host { get; }

    private ScriptDriver Driver { get; }

    public async Task RunAsync()
    {
        _client.Start();
        await ScriptedAccount.SignInAsync(Driver, _client.Player, _settings.MobileNo);
        await ScriptedAccount.DepositAsync(Driver, _client.Web, _settings.DepositRupees);
        ClientReport.Write(ClientReport.Ready, _client.Player.User?.userName ?? "");

        Task<string?> order = Console.In.ReadLineAsync();
        await Driver.UntilAsync(() => order.IsCompleted, "the order to join", TimeSpan.FromMinutes(5));
        string? said = await order;
        if (said != "JOIN")
        {
            throw new InvalidOperationException("Expected JOIN, got " + said);
        }

        using var watcher = new MatchWatcher(_client.Session);
        Listen(on: true);
        try
        {
            var joined = await ScriptedTable.JoinFirstCashTableAsync(Driver, table => ClientReport.Write(ClientReport.Table, ScriptedTable.Describe(table)));
            ClientReport.Write(ClientReport.Room, joined.Room);
            await PlayAsync(watcher);
        }
        finally
        {
            Listen(on: false);
        }
    }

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
