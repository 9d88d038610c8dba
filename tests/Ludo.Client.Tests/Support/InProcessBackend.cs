using System.Globalization;
using System.Security.Cryptography;

using Ludo.Client.Net.Realtime;
using Ludo.Server;
using Ludo.TestSupport;
using Ludo.WebService.Sms;

using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Time.Testing;

namespace Ludo.Client.Tests.Support;

/// <summary>
/// The real web service and (unless switched off) the game server in this process on free loopback ports
/// (chosen again when another process took one before the servers bound it), with SQLite in a fresh temp folder, both message layers on under a random key, and OTPs in the folder's
/// outbox. <see cref="Client"/> is what a client is configured with to reach it.
/// </summary>
internal sealed class InProcessBackend : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly FakeTimeProvider? _clock;

    private InProcessBackend(WebApplication app, FakeTimeProvider? clock, string dataFolder, int tcpPort, ServerSettings client)
    {
        _app = app;
        _clock = clock;
        DataFolder = dataFolder;
        TcpPort = tcpPort;
        Client = client;
    }

    public string DataFolder { get; }

    /// <summary>Base address of the web service, ending in "/".</summary>
    public string BaseUrl => Client.apiBaseUrl;

    /// <summary>The game server's TCP port (0 when it does not run).</summary>
    public int TcpPort { get; }

    /// <summary>
    /// The web address, game host, layers and secret of this backend; the game ports are left for the
    /// settings endpoint to give, as it does to the desktop client.
    /// </summary>
    public ServerSettings Client { get; }

    public string OutboxPath => Path.Combine(DataFolder, OutboxSmsSender.FileName);

    /// <summary>The servers' clock, for a backend started with <see cref="InProcessBackendOptions.Clock"/>.</summary>
    public FakeTimeProvider Clock => _clock ?? throw new InvalidOperationException("This backend runs on the real clock.");

    public static Task<InProcessBackend> StartAsync(InProcessBackendOptions? options = null)
    {
        options ??= new InProcessBackendOptions();
        return PortClash.RetryAsync(() => StartOnFreshPortsAsync(options));
    }

    private static async Task<InProcessBackend> StartOnFreshPortsAsync(InProcessBackendOptions options)
    {
        var folder = Directory.CreateTempSubdirectory("ludo-backend-").FullName;
        var webPort = FreePort.Tcp();
        var baseUrl = "http://127.0.0.1:" + webPort.ToString(CultureInfo.InvariantCulture) + "/";
        var secret = options.Secret ?? RandomNumberGenerator.GetString("0123456789", 10);
        var key = RandomNumberGenerator.GetString("abcdefghijklmnopqrstuvwxyz", 16);
        var tcp = options.GameServer ? FreePort.Tcp() : 0;
        var udp = options.GameServer && options.Udp ? FreePort.Udp() : 0;
        var settings = new Dictionary<string, string?>
        {
            ["urls"] = baseUrl.TrimEnd('/'),
            ["Data:Provider"] = "sqlite",
            ["Data:Directory"] = folder,
            ["Security:SignatureSecret"] = secret,
            // Tests send many codes from one address within a minute.
            ["WebService:OtpRequestsPerAddressPerMinute"] = "1000",
            ["GameServer:Enabled"] = options.GameServer.ToString(),
            ["Logging:LogLevel:Default"] = "Warning",
        };
        if (options.GameServer)
        {
            settings["GameServer:ListenAddress"] = "127.0.0.1";
            settings["GameServer:PublicHost"] = "127.0.0.1";
            settings["GameServer:TcpPort"] = tcp.ToString(CultureInfo.InvariantCulture);
            settings["GameServer:UdpPort"] = udp.ToString(CultureInfo.InvariantCulture);
            settings["GameServer:GZip"] = "true";
            settings["GameServer:Encrypt"] = "true";
            settings["GameServer:EncryptKey"] = key;
        }

        foreach (var (name, value) in options.Settings)
        {
            settings[name] = value;
        }

        var builder = LudoServerHost.CreateBuilder([], settings);
        if (options.Clock is { } clock)
        {
            builder.Services.Replace(ServiceDescriptor.Singleton<TimeProvider>(clock));
        }

        var app = LudoServerHost.Build(builder);
        await PortClash.StartOrReleaseAsync(
            () => app.StartAsync(),
            async () =>
            {
                await app.DisposeAsync();
                DeleteFolder(folder);
            },
            [webPort, tcp],
            [udp]);

        return new InProcessBackend(app, options.Clock, folder, tcp, new ServerSettings
        {
            apiBaseUrl = baseUrl,
            host = "127.0.0.1",
            isGZip = true,
            isEncrypt = true,
            encryptKey = key,
            secretKey = secret,
        });
    }

    /// <summary>
    /// The last one-time password the service sent to <paramref name="mobileNo"/>, or null. The service may be
    /// appending meanwhile, so the file is shared for writing and a line without its end is not read yet.
    /// </summary>
    public string? LastOtpFor(string mobileNo)
    {
        string text;
        try
        {
            using var stream = new FileStream(OutboxPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            text = reader.ReadToEnd();
        }
        catch (FileNotFoundException)
        {
            return null;
        }

        string? otp = null;
        foreach (var line in text[..(text.LastIndexOf('\n') + 1)].Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Split(' ') is [var number, var code] && number == mobileNo)
            {
                otp = code;
            }
        }

        return otp;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        DeleteFolder(DataFolder);
    }

    private static void DeleteFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
            // SQLite can hold its file a moment longer than the host; the temp folder is then left behind.
        }
    }
}
