/*
 * Captures what the host logs while it starts and checks how the ready line describes its
 * listeners. The test takes a builder from CreateBuilder, adds its own logger provider, and only
 * then builds, starts and stops the app. Every captured line goes into one queue, which is
 * searched after the host has stopped.
 */
using System.Collections.Concurrent;
using System.Globalization;

using Ludo.TestSupport;

using Microsoft.Extensions.Logging;

namespace Ludo.Server.Tests;

public sealed class StartupLinesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-host-lines-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task The_ready_line_names_each_listener_for_what_it_is_and_nothing_warns_of_overridden_addresses()
    {
        // Log calls can come from several threads at once, hence a concurrent queue. It is created
        // outside the retry, so all attempts write to the same one.
        var lines = new ConcurrentQueue<(LogLevel Level, string Text)>();
        var (webPort, tcpPort, udpPort) = await PortClash.RetryAsync(async () =>
        {
            var ports = (FreePort.Tcp(), FreePort.Tcp(), FreePort.Udp());
            var builder = LudoServerHost.CreateBuilder(
            [
                "--urls=http://127.0.0.1:" + Text(ports.Item1),
                "--Data:Directory=" + _folder,
                "--GameServer:ListenAddress=127.0.0.1",
                "--GameServer:TcpPort=" + Text(ports.Item2),
                "--GameServer:UdpPort=" + Text(ports.Item3),
            ]);
            // The provider has to be added before Build, which fixes the logging services of the
            // app.
            builder.Logging.AddProvider(new Capture(lines));
            var app = LudoServerHost.Build(builder);
            await PortClash.StartOrReleaseAsync(() => app.StartAsync(), app.DisposeAsync, [ports.Item1, ports.Item2], [ports.Item3]);
            await app.StopAsync();
            await app.DisposeAsync();
            // Returns the ports of the attempt that succeeded, as the expected texts below are
            // made from them.
            return ports;
        });

        Assert.DoesNotContain(lines, l => l.Text.Contains("Overriding", StringComparison.OrdinalIgnoreCase));
        // The game port speaks plain TCP, so no line may present it as a web address.
        Assert.DoesNotContain(lines, l => l.Text.Contains($"http://127.0.0.1:{tcpPort}", StringComparison.Ordinal));
        var ready = Assert.Single(lines, l => l.Text.StartsWith("Ludo server ready", StringComparison.Ordinal)).Text;
        Assert.Contains($"web service on http://127.0.0.1:{webPort}", ready, StringComparison.Ordinal);
        Assert.Contains($"game server on TCP 127.0.0.1:{tcpPort} (no TLS) and UDP 127.0.0.1:{udpPort}", ready, StringComparison.Ordinal);
    }

    private static string Text(int port) => port.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// One object acts as the provider and as the logger of every category, so lines from all parts
    /// of the host end up in the same queue.
    /// </summary>
    private sealed class Capture(ConcurrentQueue<(LogLevel, string)> lines) : ILoggerProvider, ILogger
    {
        public ILogger CreateLogger(string categoryName) => this;

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// Accepts every level here; the logging filters configured in the host still apply before
        /// a line arrives.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// The formatter renders the final text with its values filled in, which is what the
        /// assertions search. The exception is only handed to it, not stored.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue((logLevel, formatter(state, exception)));

        public void Dispose()
        {
        }
    }
}
