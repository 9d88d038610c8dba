using Ludo.Server;
using Ludo.TestSupport;

using Microsoft.AspNetCore.Builder;

namespace Ludo.Client.Tests.Net.Web;

/// <summary>The real web service on a free loopback port with its own SQLite database in a temp folder.</summary>
internal sealed class LiveService : IAsyncDisposable
{
    private readonly WebApplication _app;

    private LiveService(WebApplication app, string baseUrl, string dataFolder)
    {
        _app = app;
        BaseUrl = baseUrl;
        DataFolder = dataFolder;
    }

    public string BaseUrl { get; }

    public string DataFolder { get; }

    public static async Task<LiveService> StartAsync()
    {
        var folder = Directory.CreateTempSubdirectory("ludo-live-").FullName;
        var url = $"http://127.0.0.1:{FreePort.Tcp()}";
        var app = LudoServerHost.Build([], new Dictionary<string, string?>
        {
            ["urls"] = url,
            ["Data:Provider"] = "sqlite",
            ["Data:Directory"] = folder,
            // The web side alone: the game server would otherwise take its fixed default ports.
            ["GameServer:Enabled"] = "false",
            ["Security:SignatureSecret"] = WebHarness.Secret,
            ["WebService:OtpRequestsPerAddressPerMinute"] = "1000",
            ["Logging:LogLevel:Default"] = "Warning",
        });
        await app.StartAsync();
        return new LiveService(app, url + "/", folder);
    }

    /// <summary>The last one-time password the service sent to <paramref name="mobileNo"/>.</summary>
    public string LastOtpFor(string mobileNo) =>
        File.ReadAllLines(Path.Combine(DataFolder, "sms-outbox.log"))
            .Select(line => line.Split(' '))
            .Last(parts => parts[0] == mobileNo)[1];

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        Directory.Delete(DataFolder, true);
    }
}
