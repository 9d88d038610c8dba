using Ludo.Client.Net.Realtime;
using Ludo.Desktop.Backend;
using Ludo.GameServer;
using Ludo.TestSupport;

using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Time.Testing;

namespace Ludo.Client.Tests.Support;

/// <summary>
/// The desktop program's embedded backend (<see cref="EmbeddedBackend"/>: the real web service and, unless
/// switched off, the game server) in this process on free loopback ports (chosen again when another
/// process took one before the servers bound it), in a fresh temp data folder with SQLite, both message
/// layers on under the folder's key, and OTPs in the folder's outbox. <see cref="Client"/> is what a
/// client is configured with to reach it.
/// </summary>
internal sealed class InProcessBackend : IAsyncDisposable
{
    private readonly EmbeddedBackend _backend;
    private readonly FakeTimeProvider? _clock;

    private InProcessBackend(EmbeddedBackend backend, FakeTimeProvider? clock, string dataFolder, int tcpPort, IServiceProvider services)
    {
        Services = services;
        _backend = backend;
        _clock = clock;
        DataFolder = dataFolder;
        TcpPort = tcpPort;
        var access = backend.Access;
        Client = new ServerSettings
        {
            apiBaseUrl = access.ApiBaseUrl,
            host = "127.0.0.1",
            isGZip = access.Layers.GZip,
            isEncrypt = access.Layers.Encrypt,
            encryptKey = access.Layers.EncryptKey,
            secretKey = access.SignatureSecret,
        };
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

    /// <summary>The web service's services, for a test that sets up what no screen can (a prize won).</summary>
    public IServiceProvider Services { get; }

    public string OutboxPath => _backend.Access.SmsOutbox!;

    /// <summary>The environment that points a desktop program run as a child process at these servers.</summary>
    public IReadOnlyDictionary<string, string> DesktopEnvironment => new Dictionary<string, string>
    {
        [RemoteServer.SecretVariable] = Client.secretKey,
        [RemoteServer.LayersVariable] = "gzip,aes",
        [RemoteServer.LayerKeyVariable] = Client.encryptKey,
    };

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
        if (options.Secret is { } secret)
        {
            await File.WriteAllTextAsync(Path.Combine(folder, EmbeddedBackend.SignatureSecretFile), secret);
        }

        var ports = new BackendPorts(FreePort.Tcp(), options.GameServer ? FreePort.Tcp() : 0, options.GameServer && options.Udp ? FreePort.Udp() : 0);
        var settings = new Dictionary<string, string?>
        {
            // Tests send many codes from one address within a minute.
            ["WebService:OtpRequestsPerAddressPerMinute"] = "1000",
            ["GameServer:Enabled"] = options.GameServer.ToString(),
        };
        if (options.GameServer)
        {
            // Tests move a fake clock by minutes at a time, faster than the client pings.
            settings["GameServer:IdleSeconds"] = "86400";
        }

        foreach (var (name, value) in options.Settings)
        {
            settings[name] = value;
        }

        EmbeddedBackend? backend = null;
        IServiceProvider? services = null;
        await PortClash.StartOrReleaseAsync(
            async () => backend = await EmbeddedBackend.StartAsync(folder, ports, builder =>
            {
                builder.Configuration.AddInMemoryCollection(settings);
                if (options.Settings.Keys.Any(key => key.StartsWith(GameServerOptions.Section + ":", StringComparison.Ordinal)))
                {
                    // The game server read its options when the host was made; a test's own timings replace them.
                    builder.Services.Replace(ServiceDescriptor.Singleton(GameServerOptions.From(builder.Configuration)));
                }
                builder.Services.AddSingleton<IHostedService>(provider =>
                {
                    services = provider;
                    return new NoWork();
                });
                if (options.Clock is { } clock)
                {
                    builder.Services.Replace(ServiceDescriptor.Singleton<TimeProvider>(clock));
                }
            }),
            () =>
            {
                DeleteFolder(folder);
                return ValueTask.CompletedTask;
            },
            [ports.Web, ports.Tcp],
            [ports.Udp]);

        return new InProcessBackend(backend!, options.Clock, folder, ports.Tcp, services!);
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
        await _backend.DisposeAsync();
        DeleteFolder(DataFolder);
    }

    // Resolved with the host, it hands the host's services to the test.
    private sealed class NoWork : IHostedService
    {
        public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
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
