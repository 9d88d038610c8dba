/*
 * Checks how the embedded servers start, share a data folder, report a port they cannot have, and
 * release what they hold. Tests that need a successful start go through StartOnFreshPortsAsync,
 * which picks new ports for each try. Tests that expect a refusal occupy one of the ports in
 * _ports first and then start on that set. Listening tells from outside whether a TCP port is in
 * use. Each test instance has its own temporary folder, which Dispose tries to delete.
 */
using System.Net;
using System.Net.Sockets;

using Ludo.Desktop.Backend;
using Ludo.TestSupport;

namespace Ludo.Desktop.Tests;

/// <summary>The servers inside the desktop program, on free loopback ports with a fresh data folder per test.</summary>
public sealed class EmbeddedBackendTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-embedded-").FullName;
    private readonly BackendPorts _ports = new(FreePort.Tcp(), FreePort.Tcp(), FreePort.Udp());

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // SQLite can hold its file a moment longer than the host; the temp folder is then left behind.
        }
    }

    /// <summary>
    /// Probes by trying to bind the port: success means nobody held it, and the probe gives it back
    /// on return; a SocketException counts as in use. It covers TCP only, so the UDP port is not
    /// checked this way.
    /// </summary>
    private static bool Listening(int port)
    {
        try
        {
            using var probe = new TcpListener(IPAddress.Loopback, port);
            probe.Start();
            return false;
        }
        catch (SocketException)
        {
            return true;
        }
    }

    // Fresh ports on each try: another program may take one between choosing and binding it.
    private Task<(EmbeddedBackend Backend, BackendPorts Ports)> StartOnFreshPortsAsync() => PortClash.RetryAsync(async () =>
    {
        var ports = new BackendPorts(FreePort.Tcp(), FreePort.Tcp(), FreePort.Udp());
        // The start lambda stores its result here because the backend is needed after
        // StartOrReleaseAsync has returned.
        EmbeddedBackend? backend = null;
        await PortClash.StartOrReleaseAsync(
            async () => backend = await EmbeddedBackend.StartAsync(_folder, ports), () => ValueTask.CompletedTask, [ports.Web, ports.Tcp], [ports.Udp]);
        return (backend!, ports);
    });

    [Fact]
    public async Task A_second_program_on_the_same_folder_uses_the_running_servers_which_stop_with_their_owner()
    {
        var (first, ports) = await StartOnFreshPortsAsync();
        BackendAccess access;
        await using (first)
        {
            // This start happens while the first backend still runs on the same folder and ports,
            // so it must join instead of binding again. It is disposed before the first one, at
            // the end of this block.
            await using var second = await EmbeddedBackend.StartAsync(_folder, ports);

            Assert.True(first.Owned);
            Assert.False(second.Owned);
            Assert.Equal(first.Access, second.Access);
            Assert.True(Listening(ports.Web) && Listening(ports.Tcp));
            // Copied out so the values can be compared after both backends are disposed.
            access = first.Access;
        }

        Assert.False(Listening(ports.Web) || Listening(ports.Tcp), "the servers still listen after their owner stopped");
        Assert.Equal(BackendAccess.LoopbackUrl(ports.Web), access.ApiBaseUrl);
        Assert.Matches("^[0-9]{10}$", access.SignatureSecret);
        Assert.Equal((true, true, 16), (access.Layers.GZip, access.Layers.Encrypt, access.Layers.EncryptKey.Length));
        // Equal access after the shutdown shows that the secret and the key are kept with the
        // folder and not made anew for each start.
        Assert.Equal(access, EmbeddedBackend.PrepareAccess(_folder, ports));
        // Unix file modes are not available on Windows. Elsewhere both secret files must be
        // readable and writable by their owner and nobody else.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_folder, EmbeddedBackend.LayerKeyFile)));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_folder, EmbeddedBackend.SignatureSecretFile)));
        }
    }

    [Fact]
    public async Task A_web_port_held_by_another_program_is_reported_instead_of_used()
    {
        using var squatter = new TcpListener(IPAddress.Loopback, _ports.Web);
        squatter.Start();

        var refused = await Assert.ThrowsAsync<BackendUnavailableException>(() => EmbeddedBackend.StartAsync(_folder, _ports));

        Assert.Contains(Port(_ports.Web), refused.Message, StringComparison.Ordinal);
        // A missing database file shows that the refusal came before any data was touched.
        Assert.False(File.Exists(Path.Combine(_folder, "ludo.db")), "the database was opened although the servers could not start");
    }

    [Theory]
    [InlineData(ProtocolType.Tcp)]
    [InlineData(ProtocolType.Udp)]
    public async Task A_game_port_held_by_another_program_is_reported_and_frees_the_rest(ProtocolType held)
    {
        // TCP and UDP have separate port spaces, so the socket must match the protocol under test.
        // Binding is enough to hold a UDP port; the TCP socket also listens, like a real server.
        using var squatter = held == ProtocolType.Tcp
            ? new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp)
            : new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        squatter.Bind(new IPEndPoint(IPAddress.Loopback, held == ProtocolType.Tcp ? _ports.Tcp : _ports.Udp));
        if (held == ProtocolType.Tcp)
        {
            squatter.Listen();
        }

        var refused = await Assert.ThrowsAsync<BackendUnavailableException>(() => EmbeddedBackend.StartAsync(_folder, _ports));

        Assert.Contains(Port(held == ProtocolType.Tcp ? _ports.Tcp : _ports.Udp), refused.Message, StringComparison.Ordinal);
        Assert.False(Listening(_ports.Web), "the web service still listens after the start failed");
        // The retry uses the same folder but other ports, because the squatter still holds one of
        // the old set. Owned would be false if the failed start had left the folder claimed.
        var (retry, _) = await StartOnFreshPortsAsync();
        await using var started = retry;
        Assert.True(retry.Owned, "the failed start kept the data folder's backend lock");
    }

    private static string Port(int port) => port.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
