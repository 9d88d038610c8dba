using Ludo.Data;
using Ludo.Data.Accounts;
using Ludo.Data.Ledger;
using Ludo.Server;
using Ludo.TestSupport;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Ludo.GameServer.Tests.Sockets;

/// <summary>
/// The real server host (web service and game server in one process) on loopback ports from
/// <see cref="FreePort"/>, started again on fresh ports when one was taken meanwhile, over a fresh SQLite
/// database in its own temporary folder; players are created, signed in and funded through the shared data,
/// as the web service does on sign-in and deposit.
/// </summary>
internal sealed class ServerHost : IAsyncDisposable
{
    private readonly string _folder;
    private WebApplication? _app;

    private ServerHost(string folder, WebApplication app, int tcpPort, int udpPort, int webPort)
    {
        WebAddress = new Uri("http://127.0.0.1:" + webPort.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/");
        _folder = folder;
        _app = app;
        Data = app.Services.GetRequiredService<LudoData>();
        TcpPort = tcpPort;
        UdpPort = udpPort;
    }

    public LudoData Data { get; }

    /// <summary>The host's services, for reaching a server part directly (the sign-out sweep).</summary>
    public IServiceProvider Services => _app!.Services;

    /// <summary>The data folder, where the mail and SMS outboxes are written.</summary>
    public string Folder => _folder;

    public int TcpPort { get; }

    /// <summary>The web service's address (the back office is under "ops/"), ending in "/".</summary>
    public Uri WebAddress { get; }

    public int UdpPort { get; }

    public static Task<ServerHost> StartAsync(Dictionary<string, string?>? settings = null, TimeProvider? time = null) =>
        PortClash.RetryAsync(() => StartOnFreshPortsAsync(settings, time));

    private static async Task<ServerHost> StartOnFreshPortsAsync(Dictionary<string, string?>? settings, TimeProvider? time)
    {
        string folder = Path.Combine(Path.GetTempPath(), "ludo-gs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        int tcpPort = FreePort.Tcp();
        int udpPort = FreePort.Udp();
        int webPort = FreePort.Tcp();
        var config = new Dictionary<string, string?>
        {
            ["urls"] = "http://127.0.0.1:" + webPort.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Data:Directory"] = folder,
            ["Logging:LogLevel:Default"] = "Warning",
            ["GameServer:TcpPort"] = tcpPort.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["GameServer:UdpPort"] = udpPort.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["GameServer:ListenAddress"] = "127.0.0.1",
            ["GameServer:StartCountdownSeconds"] = "0",
            ["GameServer:NoMoveDelayMilliseconds"] = "1",
            ["GameServer:Bots:FillAfterSeconds"] = "0",
            ["GameServer:Bots:OnCashTables"] = "true",
            ["GameServer:Bots:ThinkMilliseconds"] = "1",
            // Tests move a fake clock by minutes without pinging; the idle deadline has its own test.
            ["GameServer:IdleSeconds"] = "86400",
        };
        foreach ((string key, string? value) in settings ?? [])
        {
            config[key] = value;
        }
        WebApplicationBuilder builder = LudoServerHost.CreateBuilder([], config);
        builder.Logging.ClearProviders();
        if (time is not null)
        {
            builder.Services.AddSingleton(time);
        }
        WebApplication app = LudoServerHost.Build(builder);
        await PortClash.StartOrReleaseAsync(
            () => app.StartAsync(),
            async () =>
            {
                await app.DisposeAsync();
                DeleteFolder(folder);
            },
            [webPort, tcpPort],
            [udpPort]);

        return new ServerHost(folder, app, tcpPort, udpPort, webPort);
    }

    /// <summary>A new player with a cash deposit and a web access token, as after signing in on the web service.</summary>
    public async Task<(long Id, string Token)> CreatePlayerAsync(string userName, decimal deposit)
    {
        PlayerAccount player = await Data.Database.WriteAsync(session =>
            Data.Players.CreateAsync(session, new PlayerAccount { UserName = userName, FullName = "Test " + userName }));
        if (deposit > 0)
        {
            long paise = Money.ToPaise(deposit);
            await Data.Ledger.PostAsync(new LedgerPosting("test-deposit:" + userName, "deposit", "test deposit",
            [
                new LedgerLeg(LedgerAccount.GatewayClearing, -paise),
                new LedgerLeg(LedgerAccount.Player(player.Id, LedgerAccountKind.Deposit), paise),
            ]));
        }
        return (player.Id, await Data.Tokens.IssueAsync(player.Id));
    }

    public async Task<decimal> WalletAsync(long id) => Money.ToRupees((await Data.Ledger.WalletAsync(id)).Total);

    public async Task StopAsync()
    {
        if (_app is not null)
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
            _app = null;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        DeleteFolder(_folder);
    }

    private static void DeleteFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A database file still being released is left to the system's temporary-file cleaning.
        }
    }
}
