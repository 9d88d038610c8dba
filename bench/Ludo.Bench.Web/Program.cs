using System.Globalization;
using System.Net;

using Ludo.Bench.Web;
using Ludo.Data;
using Ludo.Data.Accounts;
using Ludo.Protocol.Signing;
using Ludo.Protocol.Web;
using Ludo.Server;
using Ludo.TestSupport;

// Web load: signed "user/wallet" posts and "getpaymentlink" + "setpaymentdetail" pairs against the real
// service on SQLite and on PostgreSQL, beside a bare Kestrel plaintext endpoint in the same process.
// Arguments: [seconds per scenario] [concurrency] [sqlite|postgres|both]
var seconds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
var concurrency = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 32;
var providers = args.Length > 2 && args[2] != "both" ? [args[2]] : new[] { "sqlite", "postgres" };
var duration = TimeSpan.FromSeconds(seconds);
var warmUp = TimeSpan.FromSeconds(Math.Max(2, seconds / 5));
const string Secret = "2468013579";

Console.WriteLine($"web load: {concurrency} workers, {seconds} s per scenario after {warmUp.TotalSeconds:0} s warm-up");

using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = concurrency, UseCookies = false })
{
    Timeout = TimeSpan.FromSeconds(30),
};

var plainPort = FreePort.Tcp();
var plainBuilder = WebApplication.CreateSlimBuilder();
plainBuilder.Logging.ClearProviders();
plainBuilder.WebHost.UseUrls("http://127.0.0.1:" + plainPort.ToString(CultureInfo.InvariantCulture));
await using var plain = plainBuilder.Build();
plain.MapGet("/plaintext", () => Results.Text("Hello, World!"));
await plain.StartAsync();
var plainUri = new Uri("http://127.0.0.1:" + plainPort.ToString(CultureInfo.InvariantCulture) + "/plaintext");

var plaintext = await LoadRun.RunAsync("plaintext (bare Kestrel)", concurrency, warmUp, duration, _ => async () =>
{
    using var response = await http.GetAsync(plainUri);
    response.EnsureSuccessStatusCode();
    return 1;
});
Console.WriteLine(plaintext.Line(null));

foreach (var provider in providers)
{
    await using var cluster = provider == "postgres" ? new PostgresCluster() : null;
    var settings = new Dictionary<string, string?>
    {
        ["Data:Provider"] = provider,
        ["Security:SignatureSecret"] = Secret,
        ["GameServer:Enabled"] = "false",
        ["Logging:LogLevel:Default"] = "Warning",
    };
    if (cluster is not null)
    {
        await cluster.InitializeAsync();
        settings["ConnectionStrings:Ludo"] = (await cluster.CreateDatabaseAsync()).Replace("Maximum Pool Size=50", "Maximum Pool Size=" + (concurrency * 2).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    var folder = Path.Combine(Path.GetTempPath(), "ludo-bench-" + Guid.NewGuid().ToString("N"));
    var port = FreePort.Tcp();
    var app = LudoServerHost.Build(
        ["--urls=http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture), "--Data:Directory=" + folder], settings);
    await app.StartAsync();
    var data = app.Services.GetRequiredService<LudoData>();
    var baseUri = new Uri("http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + "/");

    // One signed-in player per worker, so the load is many players and not one hot row.
    var tokens = new string[concurrency];
    for (var i = 0; i < concurrency; i++)
    {
        var mobile = (9000000000L + i).ToString(CultureInfo.InvariantCulture);
        var player = await data.Database.WriteAsync(session => data.Players.CreateAsync(session, new PlayerAccount { UserName = mobile, MobileNo = mobile }));
        tokens[i] = await data.Tokens.IssueAsync(player.Id);
    }

    async Task<ApiBase> PostAsync(string path, Dictionary<string, string> fields)
    {
        var address = "api/v1/" + path + "?_version=1.0&_platform=Bench";
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(baseUri, address)) { Content = new FormUrlEncodedContent(fields) };
        RequestSignature.Sign(Secret, "POST", request.RequestUri!, fields, TimeProvider.System).AddTo(request.Headers);
        using var response = await http.SendAsync(request);
        if (response.StatusCode != HttpStatusCode.OK)
        {
            throw new HttpRequestException("HTTP " + (int)response.StatusCode);
        }

        var reply = WebJson.TryRead<ApiBase>(await response.Content.ReadAsStringAsync());
        return reply is { status: true } ? reply : throw new InvalidOperationException(reply?.message ?? "no reply");
    }

    var wallet = await LoadRun.RunAsync($"user/wallet ({provider})", concurrency, warmUp, duration, worker => async () =>
    {
        await PostAsync("user/wallet", new Dictionary<string, string> { ["token"] = tokens[worker] });
        return 1;
    });
    Console.WriteLine(wallet.Line(plaintext.PerSecond));

    var deposits = await LoadRun.RunAsync($"getpaymentlink+setpaymentdetail ({provider})", concurrency, warmUp, duration, worker => async () =>
    {
        var token = tokens[worker];
        var link = await PostAsync("paymentapi/getpaymentlink/10", new Dictionary<string, string> { ["token"] = token });
        var orderId = link.data!["orderId"]!.GetValue<string>();
        await PostAsync("paymentapi/setpaymentdetail", new Dictionary<string, string>
        {
            ["token"] = token, ["orderId"] = orderId, ["txnId"] = "bench", ["status"] = "SUCCESS",
        });
        return 2;
    });
    Console.WriteLine(deposits.Line(plaintext.PerSecond));

    var totals = await data.Ledger.TotalsAsync();
    Console.WriteLine($"ledger after the run: {(totals.IsSound ? "balanced" : "UNBALANCED " + totals)}");
    await app.StopAsync();
    await app.DisposeAsync();
    Directory.Delete(folder, recursive: true);
    if (cluster is not null)
    {
        await cluster.DisposeAsync();
    }
}

await plain.StopAsync();
