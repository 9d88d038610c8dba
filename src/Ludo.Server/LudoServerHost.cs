using System.Globalization;
using System.Net;

using Ludo.Cluster.Hosting;
using Ludo.Data;
using Ludo.GameServer;
using Ludo.GameServer.Hosting;
using Ludo.WebService;
using Ludo.WebService.ChipShop;
using Ludo.WebService.Hosting;
using Ludo.WebService.Payments;

using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Ludo.Server;

/// <summary>
/// The one host of the web service and the game server ("GameServer:Enabled", on by default): built from command-line style arguments and
/// optional settings, so the command line, tests and the desktop's embedded backend start the same host
/// on the ports and data folder they choose. With nothing configured it serves on
/// http://127.0.0.1:7980/ with SQLite in the user's data folder.
/// </summary>
public sealed partial class LudoServerHost
{
    public const string DefaultUrl = "http://127.0.0.1:7980";

    // Where the host keeps the description of its listeners for the ready line.
    private const string ListenersKey = "LudoServer:Listeners";

    private LudoServerHost()
    {
    }

    /// <summary>
    /// A builder with the host's configuration: appsettings, environment, <paramref name="args"/>, then
    /// <paramref name="settings"/> (which win). Add or replace services on it before <see cref="Build(WebApplicationBuilder)"/>.
    /// </summary>
    public static WebApplicationBuilder CreateBuilder(string[] args, IReadOnlyDictionary<string, string?>? settings = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        // "--urls" is taken out of the arguments: the host would otherwise keep it as addresses of its own, which
        // Kestrel then reports as overridden by the listeners declared in code.
        var (hostArgs, argumentUrls) = TakeUrls(args);
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = hostArgs,
            ContentRootPath = AppContext.BaseDirectory,
        });
        if (settings is not null)
        {
            builder.Configuration.AddInMemoryCollection(settings);
        }

        var urls = argumentUrls ?? builder.Configuration[WebHostDefaults.ServerUrlsKey];
        var gameServer = builder.Configuration.GetValue("GameServer:Enabled", defaultValue: true);
        if (string.IsNullOrWhiteSpace(urls))
        {
            urls = DefaultUrl;
        }

        if (!gameServer)
        {
            builder.WebHost.UseUrls(urls);
        }

        var listenAddresses = urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        PaymentGatewaySetup.EnsureRealGatewayOutsideLocalUse(builder.Configuration, builder.Environment.IsDevelopment(), listenAddresses);
        ChipShopServices.CloseLocalStoreOutsideLocalUse(builder.Configuration, builder.Environment.IsDevelopment(), listenAddresses);
        builder.Services.AddLudoWebService(builder.Configuration);
        // A silo of the game-server cluster only with "Cluster:Enabled"; otherwise nothing of it is started.
        builder.AddGameCluster();
        if (gameServer)
        {
            KeepGameServerFilesInDataFolder(builder.Configuration);
            builder.AddGameServer();
            // The game server's listener is declared in code, after which Kestrel ignores "urls", so the
            // web addresses are declared in code too, and the address settings are emptied so that Kestrel
            // has nothing to warn it is overriding.
            builder.WebHost.ConfigureKestrel(kestrel => ListenWeb(kestrel, urls));
        }

        // The host's "Now listening on" lines call every listener http, the game server's TCP port too; the
        // ready line below names each listener for what it is instead.
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Warning);

        builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?> { [ListenersKey] = DescribeListeners(builder.Configuration, urls, gameServer) });
        return builder;
    }

    /// <summary>
    /// The game server's files in the data folder, unless set: the key that seals the rooms' dice seeds, made once and
    /// readable by its owner only (a cluster of processes on one database sets the same "GameServer:SeedKey" on each
    /// instead), and the process's name among the room owners.
    /// </summary>
    private static void KeepGameServerFilesInDataFolder(ConfigurationManager configuration)
    {
        var folder = new DataFolder(configuration).Path;
        var files = new Dictionary<string, string?>();
        if (string.IsNullOrWhiteSpace(configuration["GameServer:SeedKey"]) && string.IsNullOrWhiteSpace(configuration["GameServer:SeedKeyFile"]))
        {
            files["GameServer:SeedKeyFile"] = Path.Combine(folder, SeedKeyFileName);
        }

        if (string.IsNullOrWhiteSpace(configuration["GameServer:InstanceFile"]))
        {
            files["GameServer:InstanceFile"] = Path.Combine(folder, InstanceFileName);
        }

        configuration.AddInMemoryCollection(files);
    }

    /// <summary>The file of the data folder that holds a generated seed key.</summary>
    public const string SeedKeyFileName = "seed-key.txt";

    /// <summary>The file of the data folder that holds the game server's name among the room owners.</summary>
    public const string InstanceFileName = "game-server-instance.txt";

    /// <summary>The arguments without "--urls" (as "--urls=A" or "--urls A"), and its value when one was given.</summary>
    private static (string[] Others, string? Urls) TakeUrls(string[] args)
    {
        var rest = new List<string>(args.Length);
        string? urls = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i].StartsWith("--urls=", StringComparison.OrdinalIgnoreCase))
            {
                urls = args[i]["--urls=".Length..];
            }
            else if (args[i].Equals("--urls", StringComparison.OrdinalIgnoreCase) && i + 1 < args.Length)
            {
                urls = args[++i];
            }
            else
            {
                rest.Add(args[i]);
            }
        }

        return ([.. rest], urls);
    }

    private static void ListenWeb(KestrelServerOptions kestrel, string urls)
    {
        foreach (var url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var uri = new Uri(url.Replace("://*", "://0.0.0.0", StringComparison.Ordinal).Replace("://+", "://0.0.0.0", StringComparison.Ordinal));
            if (uri.Scheme != Uri.UriSchemeHttp)
            {
                throw new InvalidOperationException("Only http addresses are served directly; put TLS in front of the host: " + url);
            }

            if (uri.IsLoopback && uri.Host == "localhost")
            {
                kestrel.ListenLocalhost(uri.Port);
            }
            else
            {
                kestrel.Listen(IPAddress.Parse(uri.Host.Trim('[', ']')), uri.Port);
            }
        }
    }

    /// <summary>Builds the host and maps every endpoint; it logs one line once it serves.</summary>
    public static WebApplication Build(WebApplicationBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var app = builder.Build();
        app.MapLudoWebService();
        app.Lifetime.ApplicationStarted.Register(() =>
        {
            var provider = app.Services.GetRequiredService<LudoData>().Database.Provider.ToString();
            var folder = app.Services.GetRequiredService<DataFolder>().Path;
            Ready(app.Logger, app.Configuration[ListenersKey] ?? "", provider, folder);
        });
        return app;
    }

    /// <summary>Each listener named for what it serves: the web service's addresses, the game server's TCP (with or without TLS) and UDP ports, and the cluster's silo.</summary>
    private static string DescribeListeners(ConfigurationManager configuration, string urls, bool gameServer)
    {
        var web = "web service on " + string.Join(", ", urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        if (!gameServer)
        {
            return web;
        }

        var game = GameServerOptions.From(configuration);
        var tls = game.Tls == TcpTls.On || (game.Tls == TcpTls.Auto && !IPAddress.IsLoopback(IPAddress.Parse(game.ListenAddress)));
        var tcp = string.Create(CultureInfo.InvariantCulture, $"game server on TCP {game.ListenAddress}:{game.TcpPort} ({(tls ? "TLS" : "no TLS")})");
        var udp = game.UdpPort > 0 ? string.Create(CultureInfo.InvariantCulture, $" and UDP {game.ListenAddress}:{game.UdpPort}") : ", UDP off";
        return web + "; " + tcp + udp + DescribeSilo(configuration);
    }

    /// <summary>The cluster's silo, when this host runs one: its cluster, address and ports.</summary>
    private static string DescribeSilo(ConfigurationManager configuration)
    {
        var cluster = configuration.GetSection(ClusterSettings.Section).Get<ClusterSettings>() ?? new ClusterSettings();
        return !cluster.Enabled
            ? ""
            : string.Create(CultureInfo.InvariantCulture, $"; silo of cluster {cluster.ClusterId} on {cluster.AdvertisedAddress}:{cluster.SiloPort}")
                + (cluster.GatewayPort > 0 ? string.Create(CultureInfo.InvariantCulture, $", gateway port {cluster.GatewayPort}") : "");
    }

    /// <summary>The host as the command line asks for it.</summary>
    public static WebApplication Build(string[] args, IReadOnlyDictionary<string, string?>? settings = null) =>
        Build(CreateBuilder(args, settings));

    [LoggerMessage(Level = LogLevel.Information, Message = "Ludo server ready: {Listeners}; {Provider} data in {Folder}")]
    private static partial void Ready(ILogger logger, string listeners, string provider, string folder);
}
