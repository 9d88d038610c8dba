using Ludo.Data;
using Ludo.WebService;
using Ludo.WebService.Hosting;

using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Ludo.Server;

/// <summary>
/// The one host of the web service (and the game server): built from command-line style arguments and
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

        if (string.IsNullOrEmpty(builder.Configuration[WebHostDefaults.ServerUrlsKey]))
        {
            builder.WebHost.UseUrls(DefaultUrl);
        }

        builder.Services.AddLudoWebService(builder.Configuration);
        return builder;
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

    [LoggerMessage(Level = LogLevel.Information, Message = "Ludo server ready: web service on {Addresses}, {Provider} data, data folder {Folder}")]
    private static partial void Ready(ILogger logger, string addresses, string provider, string folder);
}
