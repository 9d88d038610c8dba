using System.Globalization;

using Ludo.Server;
using Ludo.TestSupport;

using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Time.Testing;

namespace Ludo.Client.Tests.Lobby;

/// <summary>
/// The real web service and game server in one host on free loopback ports, with SQLite in a fresh
/// folder and a clock the test moves (it starts at the real time), so OTP waits pass without sleeping.
/// </summary>
internal sealed class LiveBackend : IAsyncDisposable
{
    public const string Secret = "2718281828";

    private readonly WebApplication _app;

    private LiveBackend(WebApplication app, FakeTimeProvider clock, string baseUrl, int tcpPort, string dataFolder)
    {
        Clock = clock;
        _app = app;
        BaseUrl = baseUrl;
        TcpPort = tcpPort;
        DataFolder = dataFolder;
    }

    public FakeTimeProvider Clock { get; }

    public string BaseUrl { get; }

    public int TcpPort { get; }

    public string DataFolder { get; }

    public string OutboxPath => Path.Combine(DataFolder, "sms-outbox.log");

    public static async Task<LiveBackend> StartAsync()
    {
        var folder = Directory.CreateTempSubdirectory("ludo-lobby-").FullName;
        var url = "http://127.0.0.1:" + FreePort.Tcp().ToString(CultureInfo.InvariantCulture);
        var tcp = FreePort.Tcp();
        var builder = LudoServerHost.CreateBuilder([], new Dictionary<string, string?>
        {
            ["urls"] = url,
            ["Data:Provider"] = "sqlite",
            ["Data:Directory"] = folder,
            ["Security:SignatureSecret"] = Secret,
            ["WebService:OtpRequestsPerAddressPerMinute"] = "1000",
            ["GameServer:ListenAddress"] = "127.0.0.1",
            ["GameServer:PublicHost"] = "127.0.0.1",
            ["GameServer:TcpPort"] = tcp.ToString(CultureInfo.InvariantCulture),
            ["GameServer:UdpPort"] = "0",
            ["GameServer:GZip"] = Protocol.LocalDevelopmentDefaults.GZip.ToString(),
            ["GameServer:Encrypt"] = Protocol.LocalDevelopmentDefaults.Encrypt.ToString(),
            ["GameServer:EncryptKey"] = Protocol.LocalDevelopmentDefaults.EncryptKey,
            ["Logging:LogLevel:Default"] = "Warning",
        });
        var clock = new FakeTimeProvider(TimeProvider.System.GetUtcNow());
        builder.Services.Replace(ServiceDescriptor.Singleton<TimeProvider>(clock));
        var app = LudoServerHost.Build(builder);
        await app.StartAsync();
        return new LiveBackend(app, clock, url + "/", tcp, folder);
    }

    /// <summary>The last one-time password the service sent to <paramref name="mobileNo"/>, or null.</summary>
    public string? LastOtpFor(string mobileNo)
    {
        if (!File.Exists(OutboxPath))
        {
            return null;
        }

        using var stream = new FileStream(OutboxPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split(' '))
            .LastOrDefault(parts => parts.Length == 2 && parts[0] == mobileNo)?[1];
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        try
        {
            Directory.Delete(DataFolder, true);
        }
        catch (IOException)
        {
            // SQLite may still hold its file for a moment after the host stops; the temp folder is left behind.
        }
    }
}
