using System.Net;

using Ludo.Data;
using Ludo.GameServer.Hosting;
using Ludo.WebService;
using Ludo.WebService.Hosting;
using Ludo.WebService.Payments;

using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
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

    private LudoServerHost()
    {
    }

    /// <summary>
    /// A builder with the host's configuration: appsettings, environment, <paramref name="args"/>, then
    /// <paramref name="settings"/> (which win). Add or replace services on it before <see cref="Build(WebApplicationBuilder)"/>.
    /// </summary>
    public static WebApplicationBuilder CreateBuilder(string[] args, IReadOnlyDictionary<string, string?>? settings = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        if (settings is not null)
        {
            builder.Configuration.AddInMemoryCollection(settings);
        }

        var urls = builder.Configuration[WebHostDefaults.ServerUrlsKey];
        var gameServer = builder.Configuration.GetValue("GameServer:Enabled", defaultValue: true);
        if (string.IsNullOrWhiteSpace(urls))
        {
            urls = DefaultUrl;
            if (!gameServer)
            {
                builder.WebHost.UseUrls(urls);
            }
        }

        PaymentGatewaySetup.EnsureRealGatewayOutsideLocalUse(
            builder.Configuration, builder.Environment.IsDevelopment(), urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        builder.Services.AddLudoWebService(builder.Configuration);
        if (gameServer)
        {
            builder.AddGameServer();
            // The game server's listener is declared in code, after which Kestrel ignores "urls", so the
            // web addresses are declared in code too.
            builder.WebHost.ConfigureKestrel(kestrel => ListenWeb(kestrel, urls));
        }

        return builder;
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
            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [];
            var listening = string.Join(", ", addresses);
            var provider = app.Services.GetRequiredService<LudoData>().Database.Provider.ToString();
            var folder = app.Services.GetRequiredService<DataFolder>().Path;
            Ready(app.Logger, listening, provider, folder);
        });
        return app;
    }

    /// <summary>The host as the command line asks for it.</summary>
    public static WebApplication Build(string[] args, IReadOnlyDictionary<string, string?>? settings = null) =>
        Build(CreateBuilder(args, settings));

    [LoggerMessage(Level = LogLevel.Information, Message = "Ludo server ready: listening on {Addresses}; {Provider} data in {Folder}")]
    private static partial void Ready(ILogger logger, string addresses, string provider, string folder);
}
