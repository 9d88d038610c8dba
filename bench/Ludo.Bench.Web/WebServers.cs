using System.Globalization;
using Ludo.Data;
using Ludo.Data.Accounts;
using Ludo.Server;
using Ludo.TestSupport;

namespace Ludo.Bench.Web;

/// <summary>
/// The server side of the run, each in its own process (see <see cref="ServerChild"/>): the bare Kestrel plaintext
/// endpoint, and the real web service on SQLite or on a PostgreSQL database given by its connection string, with one
/// signed-in player for each worker of the load, so the load is many players and not one hot row.
/// </summary>
internal static class WebServers
{
    public const string Secret = "2468013579";

    public static async Task PlaintextAsync()
    {
        int port = FreePort.Tcp();
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture));
        await using WebApplication app = builder.Build();
        app.MapGet("/plaintext", () => Results.Text("Hello, World!"));
        await app.StartAsync();
        await ServeUntilStoppedAsync(port, _ => Task.FromResult("?"));
        await app.StopAsync();
    }

    /// <summary>The web service; "ledger" on standard input answers whether the ledger still balances, the rest <see cref="ServerCounters"/>.</summary>
    public static async Task LudoAsync(string provider, string? connectionString, int players)
    {
        var settings = new Dictionary<string, string?>
        {
            ["Data:Provider"] = provider,
            ["Security:SignatureSecret"] = Secret,
            ["GameServer:Enabled"] = "false",
            ["Logging:LogLevel:Default"] = "Warning",
            ["ConnectionStrings:Ludo"] = connectionString,
        };
        string folder = Directory.CreateTempSubdirectory("ludo-bench-web-").FullName;
        int port = FreePort.Tcp();
        WebApplication app = LudoServerHost.Build(
            ["--urls=http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture), "--Data:Directory=" + folder], settings);
        await app.StartAsync();
        LudoData data = app.Services.GetRequiredService<LudoData>();
        for (int i = 0; i < players; i++)
        {
            string mobile = (9000000000L + i).ToString(CultureInfo.InvariantCulture);
            PlayerAccount player = await data.Database.WriteAsync(session => data.Players.CreateAsync(session, new PlayerAccount { UserName = mobile, MobileNo = mobile }));
            Console.WriteLine("TOKEN " + await data.Tokens.IssueAsync(player.Id));
        }
        using var counters = new ServerCounters(data);
        await ServeUntilStoppedAsync(port, async question =>
        {
            if (question != "ledger")
            {
                return await counters.AnswerAsync(question);
            }

            var totals = await data.Ledger.TotalsAsync();
            return totals.IsSound ? "balanced" : "UNBALANCED " + totals;
        });
        await app.StopAsync();
        await app.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    private static async Task ServeUntilStoppedAsync(int port, Func<string, Task<string>> answer)
    {
        Console.WriteLine("READY " + port.ToString(CultureInfo.InvariantCulture));
        while (await Console.In.ReadLineAsync() is { Length: > 0 } question)
        {
            Console.WriteLine("ANSWER " + await answer(question));
        }
    }
}
