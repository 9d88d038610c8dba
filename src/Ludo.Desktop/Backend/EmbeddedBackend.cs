using System.Globalization;
using System.Net;
using System.Net.Sockets;

using Ludo.Data.Secrets;
using Ludo.Protocol.Layers;
using Ludo.Protocol.Signing;
using Ludo.Protocol.Web;
using Ludo.Server;

using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Ludo.Desktop.Backend;

/// <summary>
/// The web service and game server inside the desktop program, on 127.0.0.1 with SQLite in the player's
/// data folder. One program per data folder owns them (it holds the folder's backend lock); a second one
/// started on the same folder finds them serving and uses them instead. The request secret and the layer
/// key are generated once into the data folder, so every client of the folder shares them.
/// </summary>
public sealed class EmbeddedBackend : IAsyncDisposable
{
    public const string LayerKeyFile = "layer-key.txt";
    public const string SignatureSecretFile = "signature-secret.txt";
    public const string LockFile = "backend.lock";
    public const string SmsOutboxFile = "sms-outbox.log";

    private const int LayerKeyLength = 16;
    private const int SignatureSecretLength = 10;
    private static readonly TimeSpan s_joinTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan s_probeInterval = TimeSpan.FromMilliseconds(200);
    private static readonly TimeSpan s_stopTimeout = TimeSpan.FromSeconds(10);

    private readonly WebApplication? _app;
    private readonly FileStream? _lock;

    private EmbeddedBackend(WebApplication? app, FileStream? held, BackendAccess access)
    {
        _app = app;
        _lock = held;
        Access = access;
    }

    public BackendAccess Access { get; }

    /// <summary>True when this program runs the servers; false when it uses another program's.</summary>
    public bool Owned => _app is not null;

    /// <summary>
    /// The access the client uses for the servers of <paramref name="dataFolder"/>: the loopback address, the
    /// folder's request secret and layer key (both generated on the first run), and its SMS outbox.
    /// </summary>
    public static BackendAccess PrepareAccess(string dataFolder, BackendPorts ports)
    {
        ArgumentNullException.ThrowIfNull(ports);
        Directory.CreateDirectory(dataFolder);
        var layers = new LayerOptions(true, true, SecretFile.ReadOrCreate(Path.Combine(dataFolder, LayerKeyFile), LayerKeyLength, SecretFile.Letters));
        var secret = SecretFile.ReadOrCreate(Path.Combine(dataFolder, SignatureSecretFile), SignatureSecretLength, SecretFile.Digits);
        return new BackendAccess(BackendAccess.LoopbackUrl(ports.Web), secret, layers, Path.Combine(dataFolder, SmsOutboxFile));
    }

    /// <summary>
    /// Adds a first-deposit offer to the servers' settings, so a player of the desktop program finds a best offer and its
    /// banner in the lobby from the first start (scripted runs leave it out, so their balances are exactly what they paid).
    /// </summary>
    public static void AddWelcomeOffer(WebApplicationBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Promotions:Offers:0:Key"] = "welcome",
            ["Promotions:Offers:0:Title"] = "Welcome offer",
            ["Promotions:Offers:0:MinValue"] = "200",
            ["Promotions:Offers:0:MaxValue"] = "1000",
            ["Promotions:Offers:0:Cashback"] = "10",
            ["Promotions:Offers:0:UsesPerPlayer"] = "1",
            ["Promotions:Offers:0:Rules"] = "10% of your first deposit of ₹200 or more comes back as bonus cash, on up to ₹1,000.",
        });
    }

    /// <summary>
    /// Starts the servers for <paramref name="dataFolder"/>, or finds the ones already serving it.
    /// Throws <see cref="BackendUnavailableException"/> with the reason when neither works.
    /// <paramref name="configure"/> may add settings or services to the host before it is built (the
    /// client's tests run it on their own clock and timings).
    /// </summary>
    public static async Task<EmbeddedBackend> StartAsync(
        string dataFolder,
        BackendPorts ports,
        Action<WebApplicationBuilder>? configure = null,
        CancellationToken cancellationToken = default)
    {
        var access = PrepareAccess(dataFolder, ports);
        var layers = access.Layers;

        var held = TryLock(dataFolder);
        if (held is null)
        {
            await WaitUntilServingAsync(access, cancellationToken).ConfigureAwait(false);
            return new EmbeddedBackend(null, null, access);
        }

        try
        {
            if (TcpClash(ports.Web) is { } webTaken)
            {
                if (await ServesAsync(access, cancellationToken).ConfigureAwait(false))
                {
                    await held.DisposeAsync().ConfigureAwait(false);
                    return new EmbeddedBackend(null, null, access);
                }

                throw new BackendUnavailableException(string.Create(CultureInfo.InvariantCulture,
                    $"Port {ports.Web} on 127.0.0.1 is used by another program. If it is another Ludo window, start this one with the same --data folder; otherwise choose other ports or a server with --server."), webTaken);
            }

            if ((TcpClash(ports.Tcp) ?? UdpClash(ports.Udp)) is { } gameTaken)
            {
                throw new BackendUnavailableException(string.Create(CultureInfo.InvariantCulture,
                    $"TCP port {ports.Tcp} or UDP port {ports.Udp} on 127.0.0.1 is used by another program; choose other ports."), gameTaken);
            }

            var app = Build(dataFolder, ports, layers, configure);
            try
            {
                await app.StartAsync(cancellationToken).ConfigureAwait(false);
            }
            // A UDP port in use stops the host from inside, which ends its start as cancelled.
            catch (Exception error) when (error is IOException or SocketException
                || (error is OperationCanceledException && !cancellationToken.IsCancellationRequested))
            {
                await app.DisposeAsync().ConfigureAwait(false);
                throw new BackendUnavailableException(string.Create(CultureInfo.InvariantCulture,
                    $"The game server could not open TCP port {ports.Tcp} and UDP port {ports.Udp} on 127.0.0.1: {error.Message}"), error);
            }

            // The first request sets up the service's request path; answered here, while the window is still opening,
            // it leaves the splash's settings request nothing to wait for.
            await ServesAsync(access, cancellationToken).ConfigureAwait(false);
            return new EmbeddedBackend(app, held, access);
        }
        catch
        {
            await held.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>Stops the servers this program runs (unfinished matches are refunded) and releases the folder.</summary>
    public async ValueTask DisposeAsync()
    {
        if (_app is not null)
        {
            using var limit = new CancellationTokenSource(s_stopTimeout);
            await _app.StopAsync(limit.Token).ConfigureAwait(false);
            await _app.DisposeAsync().ConfigureAwait(false);
        }

        if (_lock is not null)
        {
            await _lock.DisposeAsync().ConfigureAwait(false);
        }
    }

    private static WebApplication Build(string dataFolder, BackendPorts ports, LayerOptions layers, Action<WebApplicationBuilder>? configure)
    {
        var builder = LudoServerHost.CreateBuilder([], new Dictionary<string, string?>
        {
            ["urls"] = string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{ports.Web}"),
            ["Data:Provider"] = "sqlite",
            ["Data:Directory"] = dataFolder,
            ["GameServer:ListenAddress"] = "127.0.0.1",
            // One player alone on this machine meets the computer at paid tables too; the table cards declare it.
            ["GameServer:Bots:OnCashTables"] = "true",
            ["GameServer:PublicHost"] = "127.0.0.1",
            ["GameServer:TcpPort"] = ports.Tcp.ToString(CultureInfo.InvariantCulture),
            ["GameServer:UdpPort"] = ports.Udp.ToString(CultureInfo.InvariantCulture),
            ["GameServer:GZip"] = layers.GZip ? "true" : "false",
            ["GameServer:Encrypt"] = layers.Encrypt ? "true" : "false",
            ["GameServer:EncryptKey"] = layers.EncryptKey,
            // Nothing real is paid out on a desktop, so well-formed verifications are approved at once.
            ["Kyc:Verifier"] = "auto",
            // Google and Facebook sign-in on this computer go through the service's stand-in provider.
            ["Social:LocalStandIn"] = "true",
            ["Logging:LogLevel:Default"] = "Warning",
            ["Logging:LogLevel:Microsoft.AspNetCore"] = "Warning",
            // The host declares its addresses in code, over "urls"; Kestrel warns about that on every start.
            ["Logging:LogLevel:Microsoft.AspNetCore.Server.Kestrel"] = "Error",
        });
        // The window owns the process's signals and ends the servers itself when it closes.
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        configure?.Invoke(builder);
        return LudoServerHost.Build(builder);
    }

    /// <summary>The folder's backend lock, or null while another program holds it.</summary>
    private static FileStream? TryLock(string dataFolder)
    {
        try
        {
            return new FileStream(Path.Combine(dataFolder, LockFile), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>Null when the loopback TCP port is free, else the error binding it gave.</summary>
    private static SocketException? TcpClash(int port)
    {
        try
        {
            using var probe = new TcpListener(IPAddress.Loopback, port);
            probe.Start();
            return null;
        }
        catch (SocketException taken)
        {
            return taken;
        }
    }

    /// <summary>Null when the loopback UDP port is free, else the error binding it gave.</summary>
    private static SocketException? UdpClash(int port)
    {
        try
        {
            using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            probe.Bind(new IPEndPoint(IPAddress.Loopback, port));
            return null;
        }
        catch (SocketException taken)
        {
            return taken;
        }
    }

    private static async Task WaitUntilServingAsync(BackendAccess access, CancellationToken cancellationToken)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        limit.CancelAfter(s_joinTimeout);
        try
        {
            while (!await ServesAsync(access, limit.Token).ConfigureAwait(false))
            {
                await Task.Delay(s_probeInterval, limit.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            throw new BackendUnavailableException(
                $"Another Ludo program uses this data folder, but its servers did not answer at {access.ApiBaseUrl}.");
        }
    }

    /// <summary>True when the address answers a signed settings request as this folder's backend.</summary>
    private static async Task<bool> ServesAsync(BackendAccess access, CancellationToken cancellationToken)
    {
        const string address = "api/v1/appsetting?_version=1.0&_platform=Desktop";
        using var http = new HttpClient { BaseAddress = new Uri(access.ApiBaseUrl), Timeout = TimeSpan.FromSeconds(5) };
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(http.BaseAddress, address));
        RequestSignature.Sign(access.SignatureSecret, "GET", request.RequestUri!, null, TimeProvider.System).AddTo(request.Headers);
        try
        {
            using var response = await http.SendAsync(request, cancellationToken).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
            return response.IsSuccessStatusCode && WebJson.TryRead<GameSettingData>(text) is { status: true };
        }
        catch (HttpRequestException)
        {
            return false;
        }
        catch (TaskCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            return false;
        }
    }

    /// <summary>A host lifetime that starts at once and leaves the process's signals alone.</summary>
    private sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}

/// <summary>The embedded servers could neither start nor be found serving; the message says why.</summary>
public sealed class BackendUnavailableException : Exception
{
    public BackendUnavailableException()
    {
    }

    public BackendUnavailableException(string message)
        : base(message)
    {
    }

    public BackendUnavailableException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
