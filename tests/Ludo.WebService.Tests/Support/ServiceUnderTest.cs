using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

using Ludo.Data;
using Ludo.Protocol.Signing;
using Ludo.Protocol.Web;
using Ludo.Server;
using Ludo.TestSupport;
using Ludo.WebService.Sms;

using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Time.Testing;

namespace Ludo.WebService.Tests.Support;

/// <summary>
/// A fresh web service and database for one test, reached through signed requests made with the shared
/// signature code. After the test the ledger must balance.
/// </summary>
public abstract class ServiceUnderTest : IAsyncLifetime
{
    public const string Secret = "1357924680";
    public const string AddressQuery = "?_version=1.0&_platform=Desktop";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "ludo-web-" + Guid.NewGuid().ToString("N"));
    private readonly List<ServiceInstance> others = [];
    private WebApplicationFactory<LudoServerHost> factory = null!;
    private IReadOnlyDictionary<string, string?> settings = null!;

    protected FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 12, 1, 10, 0, 0, TimeSpan.Zero));

    protected HttpClient Http { get; private set; } = null!;

    protected LudoData Data => factory.Services.GetRequiredService<LudoData>();

    /// <summary>The service's own parts, for a test that checks one directly.</summary>
    protected IServiceProvider Services => factory.Services;

    public async Task InitializeAsync()
    {
        var initial = new Dictionary<string, string?>
        {
            ["Data:Directory"] = folder,
            ["Security:SignatureSecret"] = Secret,
            ["WebService:OtpRequestsPerAddressPerMinute"] = OtpRequestsPerMinute.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["GameServer:Enabled"] = "false",
        };
        foreach (var (key, value) in (await DatabaseSettingsAsync()).Concat(ExtraSettings))
        {
            initial[key] = value;
        }

        settings = initial;
        factory = CreateFactory(settings);
        if (OverLoopback)
        {
            factory.UseKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
            factory.StartServer();
            var addresses = factory.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
            // The factory's own client follows redirects over real sockets; this one, like the in-memory one, does not.
            Http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false }) { BaseAddress = new Uri(addresses.First() + "/") };
        }
        else
        {
            Http = factory.CreateClient(new WebApplicationFactoryClientOptions { AllowAutoRedirect = false, HandleCookies = false });
        }

        await Task.CompletedTask;
    }

    private WebApplicationFactory<LudoServerHost> CreateFactory(IReadOnlyDictionary<string, string?> hostSettings) =>
        new WebApplicationFactory<LudoServerHost>().WithWebHostBuilder(host =>
        {
            foreach (var (key, value) in hostSettings)
            {
                host.UseSetting(key, value);
            }

            host.ConfigureServices(services =>
            {
                services.RemoveAll<TimeProvider>();
                services.AddSingleton<TimeProvider>(Clock);
                services.AddTransient<IStartupFilter, TestPeer>();
                ConfigureServices(services);
            });
        });

    /// <summary>
    /// Starts another instance of the service on the same database, settings and clock, with a data folder of its own,
    /// as a second instance behind a load balancer; it stops with the test.
    /// </summary>
    protected ServiceInstance StartAnotherInstance()
    {
        var own = Path.Combine(Path.GetTempPath(), "ludo-web-" + Guid.NewGuid().ToString("N"));
        var other = CreateFactory(new Dictionary<string, string?>(settings) { ["Data:Directory"] = own });
        var instance = new ServiceInstance(other, other.CreateClient(new WebApplicationFactoryClientOptions { AllowAutoRedirect = false, HandleCookies = false }), own);
        others.Add(instance);
        return instance;
    }

    /// <summary>
    /// True when the service listens on a loopback port, so that a real browser can open its pages;
    /// otherwise it is reached in memory only.
    /// </summary>
    protected virtual bool OverLoopback => false;

    /// <summary>The service's own address, ending in "/".</summary>
    protected Uri BaseAddress => Http.BaseAddress!;

    public async Task DisposeAsync()
    {
        var totals = await Data.Ledger.TotalsAsync();
        foreach (var other in others)
        {
            await other.DisposeAsync();
        }

        Http.Dispose();
        await factory.DisposeAsync();
        Directory.Delete(folder, recursive: true);
        Assert.True(totals.IsSound, $"ledger unsound: {totals}");
    }

    /// <summary>OTP calls one address may make per minute; high, so only the test of that limit meets it.</summary>
    protected virtual int OtpRequestsPerMinute => 1000;

    /// <summary>Settings a test class adds to or changes in the host's configuration.</summary>
    protected virtual IReadOnlyDictionary<string, string?> ExtraSettings { get; } = new Dictionary<string, string?>();

    /// <summary>Replaces services of the host (outside services with in-test fakes).</summary>
    protected virtual void ConfigureServices(IServiceCollection services)
    {
    }

    /// <summary>A service of the host.</summary>
    protected T Service<T>() where T : notnull => factory.Services.GetRequiredService<T>();

    /// <summary>The names of the uploaded pictures stored for a purpose's folder ("uploads", "kyc", "king").</summary>
    protected async Task<string[]> StoredPicturesAsync(string pictureFolder) =>
        [.. await Data.Database.ReadAsync(c => Dapper.SqlMapper.QueryAsync<string>(c, "SELECT name FROM picture_files WHERE folder = @Folder", new { Folder = pictureFolder }))];

    /// <summary>The host's data folder.</summary>
    protected string DataFolderPath => folder;

    protected abstract Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync();

    protected static Task<IReadOnlyDictionary<string, string?>> Sqlite() =>
        Task.FromResult<IReadOnlyDictionary<string, string?>>(new Dictionary<string, string?> { ["Data:Provider"] = "sqlite" });

    protected static async Task<IReadOnlyDictionary<string, string?>> Postgres(PostgresCluster cluster) =>
        new Dictionary<string, string?> { ["Data:Provider"] = "postgres", ["ConnectionStrings:Ludo"] = await cluster.CreateDatabaseAsync() };

    /// <summary>
    /// Posts a signed form to an API path (under "api/v1/" unless it names its own "api/" version);
    /// <paramref name="signature"/> replaces the right one.
    /// </summary>
    protected async Task<(HttpStatusCode Status, ApiBase Reply)> PostAsync(
        string path, IReadOnlyDictionary<string, string> fields, string? signature = null, ServiceInstance? via = null)
    {
        var address = ApiAddress(path);
        using var request = SignNow(new HttpRequestMessage(HttpMethod.Post, address) { Content = new FormUrlEncodedContent(fields) }, fields);
        if (signature is not null)
        {
            request.Headers.Remove(RequestSignature.HeaderName);
            request.Headers.TryAddWithoutValidation(RequestSignature.HeaderName, signature);
        }

        return await SendAsync(request, via);
    }

    /// <summary>A signed GET of an API path, as the app makes it.</summary>
    protected async Task<(HttpStatusCode Status, ApiBase Reply)> GetAsync(string path)
    {
        using var request = SignNow(new HttpRequestMessage(HttpMethod.Get, ApiAddress(path)));
        return await SendAsync(request);
    }

    private static string ApiAddress(string path) =>
        (path.StartsWith("api/", StringComparison.Ordinal) ? path : "api/v1/" + path) + (path.Contains('?', StringComparison.Ordinal) ? AddressQuery.Replace('?', '&') : AddressQuery);

    /// <summary>Posts a signed form as a call from the network peer <paramref name="peer"/>, saying it forwards <paramref name="forwardedFor"/>.</summary>
    protected async Task<(HttpStatusCode Status, ApiBase Reply)> PostFromAsync(
        string peer, string path, IReadOnlyDictionary<string, string> fields, string? forwardedFor = null, ServiceInstance? via = null)
    {
        using var request = SignNow(new HttpRequestMessage(HttpMethod.Post, "api/v1/" + path + AddressQuery) { Content = new FormUrlEncodedContent(fields) }, fields);
        request.Headers.Add(TestPeer.Header, peer);
        if (forwardedFor is not null)
        {
            request.Headers.Add("X-Forwarded-For", forwardedFor);
        }

        return await SendAsync(request, via);
    }

    /// <summary>Signs <paramref name="request"/> now, over its address and <paramref name="fields"/>, as the app does.</summary>
    protected HttpRequestMessage SignNow(HttpRequestMessage request, IEnumerable<KeyValuePair<string, string>>? fields = null)
    {
        ArgumentNullException.ThrowIfNull(request);
        RequestSignature.Sign(Secret, request.Method.Method, new Uri(Http.BaseAddress!, request.RequestUri!), fields, Clock).AddTo(request.Headers);
        return request;
    }

    /// <summary>Gives <paramref name="replay"/> the headers of <paramref name="captured"/>, signature and nonce and all, as a replaying attacker would.</summary>
    protected static void CopyHeaders(HttpRequestMessage captured, HttpRequestMessage replay)
    {
        ArgumentNullException.ThrowIfNull(captured);
        ArgumentNullException.ThrowIfNull(replay);
        replay.Headers.Clear();
        foreach (var (name, values) in captured.Headers)
        {
            replay.Headers.TryAddWithoutValidation(name, values);
        }
    }

    /// <summary>Sends to this test's service, or to <paramref name="via"/>, another instance of it.</summary>
    protected async Task<(HttpStatusCode Status, ApiBase Reply)> SendAsync(HttpRequestMessage request, ServiceInstance? via = null)
    {
        using var response = await (via?.Http ?? Http).SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        return (response.StatusCode, JsonSerializer.Deserialize<ApiBase>(text, WebJson.Options)!);
    }

    /// <summary>
    /// Posts a signed multipart form with one file part "file" to an API path, from the network peer <paramref name="peer"/>
    /// when one is named; file parts are not signed.
    /// </summary>
    protected async Task<ApiBase> PostMultipartAsync(
        string path, IReadOnlyDictionary<string, string> fields, byte[]? file, string fileName = "1.png", string? peer = null)
    {
        var address = "api/v1/" + path + AddressQuery;
        using var content = new MultipartFormDataContent();
        foreach (var (key, value) in fields)
        {
            content.Add(new StringContent(value), key);
        }

        if (file is not null)
        {
            var part = new ByteArrayContent(file);
            part.Headers.ContentType = new MediaTypeHeaderValue("multipart/form-data");
            content.Add(part, "file", fileName);
        }

        using var request = SignNow(new HttpRequestMessage(HttpMethod.Post, address) { Content = content }, fields);
        if (peer is not null)
        {
            request.Headers.Add(TestPeer.Header, peer);
        }

        return (await SendAsync(request)).Reply;
    }

    protected static MultipartFormDataContent Multipart(string token, byte[] file, string fileName)
    {
        var content = new MultipartFormDataContent { { new StringContent(token), "token" } };
        var part = new ByteArrayContent(file);
        part.Headers.ContentType = new MediaTypeHeaderValue("multipart/form-data");
        content.Add(part, "file", fileName);
        return content;
    }

    protected string OutboxPath => Path.Combine(folder, OutboxSmsSender.FileName);

    /// <summary>The OTP last written to the SMS outbox for the number (of <paramref name="via"/>, when another instance sent it).</summary>
    protected string OtpFromOutbox(string mobileNo, ServiceInstance? via = null) =>
        File.ReadAllLines(via is null ? OutboxPath : Path.Combine(via.DataFolderPath, OutboxSmsSender.FileName))
            .Last(line => line.StartsWith(mobileNo + " ", StringComparison.Ordinal))[(mobileNo.Length + 1)..];

    protected async Task<string> SendOtpAsync(string mobileNo)
    {
        var (_, reply) = await PostAsync("otplogin/getmobileotp", new Dictionary<string, string> { ["mobileNo"] = mobileNo });
        Assert.True(reply.status, reply.message);
        return reply.data!.GetValue<string>();
    }

    protected static Dictionary<string, string> RegistrationForm(string mobileNo, string code, string otp, string state = "Delhi") => new()
    {
        ["platform"] = "Desktop", ["userName"] = mobileNo, ["mobileNo"] = mobileNo, ["socialType"] = "MOBILE_OTP",
        ["socialId"] = mobileNo, ["code"] = code, ["otp"] = otp, ["fullName"] = "Asha Rao", ["deviceId"] = "dev-1",
        ["deviceType"] = "Desktop", ["refferBy.id"] = "1", ["agent.id"] = "1", ["state"] = state,
        ["dob"] = "05/08/1995",
    };

    /// <summary>A one-time page sign-in code for the player of <paramref name="token"/>, as "web/signinlink" issues it.</summary>
    protected async Task<string> PageCodeAsync(string token) =>
        await Data.PageSignIns.IssueAsync((await Data.Tokens.ValidateAsync(token))!.Value, TimeSpan.FromMinutes(2));

    /// <summary>Registers a new number through the OTP flow and returns its access token.</summary>
    protected async Task<string> RegisterAsync(string mobileNo)
    {
        var code = await SendOtpAsync(mobileNo);
        var otp = OtpFromOutbox(mobileNo);
        var (_, verified) = await PostAsync(
            "otplogin/verify-mobile-login-otp", new Dictionary<string, string> { ["mobileNo"] = mobileNo, ["code"] = code, ["otp"] = otp });
        Assert.True(verified.status, verified.message);
        var (_, registered) = await PostAsync("registration/mobile", RegistrationForm(mobileNo, code, otp));
        Assert.True(registered.status, registered.message);
        return registered.data!.GetValue<string>();
    }

    protected static Dictionary<string, string> Token(string token) => new() { ["token"] = token };

    protected async Task<Protocol.Web.Wallet> WalletAsync(string token)
    {
        var (_, reply) = await PostAsync("user/wallet", Token(token));
        Assert.True(reply.status, reply.message);
        return reply.DataAs<Protocol.Web.Wallet>()!;
    }
}

/// <summary>Another instance of the service under test, on the same database.</summary>
public sealed class ServiceInstance(WebApplicationFactory<LudoServerHost> factory, HttpClient http, string folder) : IAsyncDisposable
{
    public HttpClient Http { get; } = http;

    public IServiceProvider Services => factory.Services;

    /// <summary>The instance's own data folder.</summary>
    public string DataFolderPath { get; } = folder;

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await factory.DisposeAsync();
        Directory.Delete(DataFolderPath, recursive: true);
    }
}

[CollectionDefinition(Name)]
public sealed class PostgresGroup : ICollectionFixture<PostgresCluster>
{
    public const string Name = "postgres";
}
