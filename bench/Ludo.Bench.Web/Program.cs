using System.Globalization;

using Ludo.Bench.Web;
using Ludo.TestSupport;

// Web load: signed "user/wallet" posts and deposits ("getpaymentlink", then the gateway page's payment) against the real
// service on durable SQLite and durable PostgreSQL, beside a bare Kestrel plaintext endpoint. This process is the
// HTTP client; each server runs in a process of its own pinned to the server cores, PostgreSQL on cores of its own.
// Start this program on other cores (taskset), as bench/run.sh does.
//   [seconds per scenario] [concurrency] [sqlite|postgres|both]
//   profile sqlite|postgres [deposits] [workers]   where one deposit's time goes, step by step (DepositProfile)
//   (WEB_SERVER_CORES and WEB_DATABASE_CORES name the servers' cores, 0,1 and 2,3 unless set)
//   serve plaintext | serve ludo sqlite|postgres PLAYERS [CONNECTION STRING]   the servers it starts itself
if (args is ["serve", "plaintext"])
{
    await WebServers.PlaintextAsync();
    return;
}
if (args is ["serve", "ludo", string serveProvider, string players, ..])
{
    await WebServers.LudoAsync(serveProvider, args.Length > 4 ? args[4] : null, int.Parse(players, CultureInfo.InvariantCulture));
    return;
}

// The cores bench/run.sh keeps for servers; WEB_SERVER_CORES and WEB_DATABASE_CORES move them, for a machine where
// something else already runs pinned there.
var serverCores = Environment.GetEnvironmentVariable("WEB_SERVER_CORES") ?? "0,1";
var databaseCores = Environment.GetEnvironmentVariable("WEB_DATABASE_CORES") ?? "2,3";
if (args is ["profile", string profiled, ..])
{
    using var profileHttp = new HttpClient(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = false });
    int workers = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 32;
    await DepositProfile.RunAsync(profileHttp, profiled, args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 500, workers, serverCores, databaseCores);
    return;
}
var seconds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
var concurrency = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 32;
var providers = args.Length > 2 && args[2] != "both" ? [args[2]] : new[] { "sqlite", "postgres" };
var duration = TimeSpan.FromSeconds(seconds);
var warmUp = TimeSpan.FromSeconds(Math.Max(2, seconds / 5));

Console.WriteLine($"web load: {concurrency} workers, {seconds} s per scenario after {warmUp.TotalSeconds:0} s warm-up; servers on cores {serverCores}, PostgreSQL on {databaseCores}");

using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = concurrency, UseCookies = false, AllowAutoRedirect = false })
{
    Timeout = TimeSpan.FromSeconds(30),
};

LoadResult plaintext;
await using (var plain = await ServerChild.StartAsync(serverCores, "plaintext"))
{
    var plainUri = new Uri(plain.Address, "plaintext");
    plaintext = await LoadRun.RunAsync("plaintext (bare Kestrel)", concurrency, warmUp, duration, (_, clock) => clock.TimeAsync(async () =>
    {
        using var response = await http.GetAsync(plainUri);
        return response.EnsureSuccessStatusCode();
    }));
}
Console.WriteLine(plaintext.Line(null));

foreach (var provider in providers)
{
    await using var cluster = provider == "postgres" ? new PostgresCluster { Durable = true, Cores = databaseCores } : null;
    string[] serve = ["ludo", provider, concurrency.ToString(CultureInfo.InvariantCulture)];
    if (cluster is not null)
    {
        await cluster.InitializeAsync();
        serve = [.. serve, (await cluster.CreateDatabaseAsync()).Replace("Maximum Pool Size=50", "Maximum Pool Size=" + (concurrency * 2).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)];
    }

    await using var server = await ServerChild.StartAsync(serverCores, serve);

    var client = new DepositClient(http, server.Address);
    var wallet = await LoadRun.RunAsync($"user/wallet ({provider})", concurrency, warmUp, duration, (worker, clock) =>
        clock.TimeAsync(() => client.PostAsync("user/wallet", new Dictionary<string, string> { ["token"] = server.Tokens[worker] })));
    Console.WriteLine(wallet.Line(plaintext.PerSecond));

    // A deposit is two requests, each timed on its own.
    var deposits = await LoadRun.RunAsync($"deposit: getpaymentlink + pay ({provider})", concurrency, warmUp, duration, async (worker, clock) =>
    {
        var page = await clock.TimeAsync(() => client.LinkAsync(server.Tokens[worker]));
        await clock.TimeAsync(() => client.PayAsync(page));
    });
    Console.WriteLine(deposits.Line(plaintext.PerSecond));
    Console.WriteLine($"ledger after the run: {await server.AskAsync("ledger")}");
}
