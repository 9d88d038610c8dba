using System.Globalization;
using System.Security.Cryptography;

using Ludo.Client.Net.Realtime;
using Ludo.Server;
using Ludo.TestSupport;

using Microsoft.AspNetCore.Builder;

namespace Ludo.Client.Tests.Account.Startup;

/// <summary>
/// The web service and game server as the desktop embeds them (both message layers on, UDP for the game
/// link) on free loopback ports with SQLite in a fresh folder; <c>AppSetting:*</c> values set the version
/// gate and maintenance flag the settings endpoint reports.
/// </summary>
internal sealed class StartupBackend : IAsyncDisposable
{
    private readonly WebApplication _app;

    private StartupBackend(WebApplication app, string folder, ServerSettings client)
    {
        _app = app;
        DataFolder = folder;
        Client = client;
    }

    public string DataFolder { get; }

    /// <summary>What the client is configured with to reach this backend.</summary>
    public ServerSettings Client { get; }

    public string OutboxPath => Path.Combine(DataFolder, "sms-outbox.log");

    public static async Task<StartupBackend> StartAsync(IReadOnlyDictionary<string, string?>? appSettings = null)
    {
        var folder = Directory.CreateTempSubdirectory("ludo-startup-server-").FullName;
        var web = FreePort.Tcp();
        var secret = RandomNumberGenerator.GetString("0123456789", 10);
        var key = RandomNumberGenerator.GetString("abcdefghijklmnopqrstuvwxyz", 16);
        var settings = new Dictionary<string, string?>
        {
            ["urls"] = "http://127.0.0.1:" + web.ToString(CultureInfo.InvariantCulture),
            ["Data:Provider"] = "sqlite",
            ["Data:Directory"] = folder,
            ["Security:SignatureSecret"] = secret,
            ["GameServer:ListenAddress"] = "127.0.0.1",
            ["GameServer:PublicHost"] = "127.0.0.1",
            ["GameServer:TcpPort"] = FreePort.Tcp().ToString(CultureInfo.InvariantCulture),
            ["GameServer:UdpPort"] = FreePort.Udp().ToString(CultureInfo.InvariantCulture),
            ["GameServer:GZip"] = "true",
            ["GameServer:Encrypt"] = "true",
            ["GameServer:EncryptKey"] = key,
            ["Logging:LogLevel:Default"] = "Warning",
        };
        foreach (var (name, value) in appSettings ?? new Dictionary<string, string?>())
        {
            settings[name] = value;
        }

        var app = LudoServerHost.Build([], settings);
        await app.StartAsync();
        var baseUrl = "http://127.0.0.1:" + web.ToString(CultureInfo.InvariantCulture) + "/";
        return new StartupBackend(app, folder, new ServerSettings
        {
            apiBaseUrl = baseUrl,
            host = "127.0.0.1",
            isGZip = true,
            isEncrypt = true,
            encryptKey = key,
            secretKey = secret,
        });
    }

    /// <summary>The last one-time password the service sent to <paramref name="mobileNo"/>, or null.</summary>
    public string? LastOtpFor(string mobileNo)
    {
        if (!File.Exists(OutboxPath))
        {
            return null;
        }

        using var reader = new StreamReader(new FileStream(OutboxPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        string? otp = null;
        while (reader.ReadLine() is { } line)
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
        try
        {
            Directory.Delete(DataFolder, true);
        }
        catch (IOException)
        {
            // SQLite can hold its file a moment longer than the host; the temp folder is then left behind.
        }
    }
}
