/*
 * Starts the complete host on loopback ports and checks it from outside. RunOnceAsync builds and
 * starts a host, makes one signed web request, opens one TCP connection to the game port, and
 * stops the host again; the first test calls it twice on the same data folder to see what survives
 * a restart. The second test occupies a UDP port beforehand and expects the start to throw. Ports
 * are passed as command line settings, and PortClash tells a clash from other failures.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;

using Ludo.Protocol.Signing;
using Ludo.Protocol.Web;
using Ludo.TestSupport;
using Ludo.WebService.Security;

namespace Ludo.Server.Tests;

public sealed class ServerHostTests : IAsyncLifetime
{
    /// <summary>
    /// Nothing here creates this folder: the host does, and DisposeAsync needs it to exist, since
    /// Directory.Delete throws on a missing one.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ludo-host-" + Guid.NewGuid().ToString("N"));

    public Task InitializeAsync() => Task.CompletedTask;

    public Task DisposeAsync()
    {
        Directory.Delete(folder, recursive: true);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Carries the ports along because each run picks its own, and the settings must be compared
    /// with those of the same run.
    /// </summary>
    private sealed record Run(string Secret, GameSettingData Settings, int TcpPort, int UdpPort);

    // Each attempt takes fresh ports, so a port another process took before the host bound it only costs a retry.
    private Task<Run> RunOnceAsync() => PortClash.RetryAsync(async () =>
    {
        var (webPort, tcpPort, udpPort) = (FreePort.Tcp(), FreePort.Tcp(), FreePort.Udp());
        var app = LudoServerHost.Build(
        [
            "--urls=http://127.0.0.1:" + webPort.ToString(CultureInfo.InvariantCulture),
            "--Data:Directory=" + folder,
            "--GameServer:ListenAddress=127.0.0.1",
            "--GameServer:PublicHost=games.local",
            "--GameServer:TcpPort=" + tcpPort.ToString(CultureInfo.InvariantCulture),
            "--GameServer:UdpPort=" + udpPort.ToString(CultureInfo.InvariantCulture),
        ]);
        // A failed start disposes the app before the exception leaves, so a retry does not meet a
        // half-started host. The ports are passed so that a start that was merely cancelled can
        // still be recognised as a clash.
        await PortClash.StartOrReleaseAsync(() => app.StartAsync(), app.DisposeAsync, [webPort, tcpPort], [udpPort]);

        // The finally block stops the host even when a check fails, which frees its ports and its
        // hold on the shared folder before another run.
        try
        {
            var secret = await File.ReadAllTextAsync(Path.Combine(folder, SignatureSecret.FileName));
            using var http = new HttpClient { BaseAddress = new Uri("http://127.0.0.1:" + webPort.ToString(CultureInfo.InvariantCulture) + "/"), Timeout = TimeSpan.FromSeconds(60) };
            const string address = "api/v1/appsetting?_version=1.0&_platform=Desktop";
            using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(http.BaseAddress, address));
            // The secret was read from the file the running host uses, so an OK answer shows that
            // the file and the host agree.
            RequestSignature.Sign(secret, "GET", request.RequestUri!, null, TimeProvider.System).AddTo(request.Headers);
            using var response = await http.SendAsync(request);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);

            // Connecting is the whole check: it throws if nothing listens on the game port, and no
            // game data is exchanged.
            using var game = new TcpClient();
            await game.ConnectAsync(IPAddress.Loopback, tcpPort);

            return new Run(secret, WebJson.TryRead<GameSettingData>(await response.Content.ReadAsStringAsync())!, tcpPort, udpPort);
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
    });

    [Fact]
    public async Task The_host_serves_both_servers_and_keeps_its_generated_secret()
    {
        var first = await RunOnceAsync();
        var second = await RunOnceAsync();

        Assert.Matches("^[0-9]{10}$", first.Secret);
        // Both runs share the folder, so a secret generated anew at each start would differ here.
        Assert.Equal(first.Secret, second.Secret);
        var server = Assert.Single(first.Settings.data!.servers!);
        Assert.Equal(("ludo", "games.local", first.TcpPort, first.UdpPort), (server.name, server.host, server.tcp, server.udp));
        Assert.True(File.Exists(Path.Combine(folder, "ludo.db")));
    }

    [Fact]
    public async Task A_taken_game_port_fails_the_start_itself()
    {
        // Port 0 lets the system choose, and the socket stays open until the test ends, so the
        // host cannot bind that UDP port.
        using var holder = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        int udpPort = ((IPEndPoint)holder.Client.LocalEndPoint!).Port;
        var app = LudoServerHost.Build(
        [
            "--urls=http://127.0.0.1:" + FreePort.Tcp().ToString(CultureInfo.InvariantCulture),
            "--Data:Directory=" + folder,
            "--GameServer:ListenAddress=127.0.0.1",
            "--GameServer:TcpPort=" + FreePort.Tcp().ToString(CultureInfo.InvariantCulture),
            "--GameServer:UdpPort=" + udpPort.ToString(CultureInfo.InvariantCulture),
        ]);
        await using (app)
        {
            var failure = await Assert.ThrowsAnyAsync<Exception>(() => app.StartAsync());
            // Calls IsClash directly, without StartOrReleaseAsync, because the exception from
            // StartAsync must itself name the clash and not just report a cancelled start.
            Assert.True(PortClash.IsClash(failure), failure.ToString());
        }
    }
}
