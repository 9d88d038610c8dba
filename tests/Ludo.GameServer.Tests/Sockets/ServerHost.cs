using Ludo.Data;
using Ludo.Data.Accounts;
using Ludo.Data.Database;
using Ludo.Data.Ledger;
using Ludo.GameServer.Hosting;
using Ludo.TestSupport;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Ludo.GameServer.Tests.Sockets;

/// <summary>
/// The game server in a real web host on loopback ports from <see cref="FreePort"/>, over a fresh SQLite database in
/// its own temporary folder; players are created, signed in and funded through the shared data as the web service does.
/// </summary>
internal sealed class ServerHost : IAsyncDisposable
{
    private readonly string _folder;
    private WebApplication? _app;

    private ServerHost(string folder, LudoData data, int tcpPort, int udpPort)
    {
        _folder = folder;
        Data = data;
        TcpPort = tcpPort;
        UdpPort = udpPort;
    }

    public LudoData Data { get; }

    public int TcpPort { get; }

    public int UdpPort { get; }

    public IServiceProvider Services => _app!.Services;

    public static async Task<ServerHost> StartAsync(Dictionary<string, string?>? settings = null, TimeProvider? time = null)
    {
        string folder = Path.Combine(Path.GetTempPath(), "ludo-gs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        LudoData data = await LudoData.OpenAsync(new DatabaseOptions { Provider = DatabaseProvider.Sqlite, Directory = folder }, TimeProvider.System);
        var host = new ServerHost(folder, data, FreePort.Tcp(), FreePort.Udp());
        WebApplicationBuilder builder = WebApplication.CreateBuilder();
        builder.Logging.ClearProviders();
        var config = new Dictionary<string, string?>
        {
            ["GameServer:TcpPort"] = host.TcpPort.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["GameServer:UdpPort"] = host.UdpPort.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["GameServer:ListenAddress"] = "127.0.0.1",
            ["GameServer:StartCountdownSeconds"] = "0",
            ["GameServer:NoMoveDelayMilliseconds"] = "1",
            ["GameServer:Bots:FillAfterSeconds"] = "0",
            ["GameServer:Bots:ThinkMilliseconds"] = "1",
        };
        foreach ((string key, string? value) in settings ?? [])
        {
            config[key] = value;
        }
        builder.Configuration.AddInMemoryCollection(config);
        builder.Services.AddSingleton(data);
        if (time is not null)
        {
            builder.Services.AddSingleton(time);
        }
        builder.AddGameServer();
        host._app = builder.Build();
        await host._app.StartAsync();
        return host;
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
        await Data.DisposeAsync();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A database file still being released is left to the system's temporary-file cleaning.
        }
    }
}
