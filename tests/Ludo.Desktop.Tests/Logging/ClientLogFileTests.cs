/*
 * Exercises the client log file in two ways: written to directly with a fixed clock and a tiny
 * size limit, and attached to an EngineLog together with a console writer. The first test checks
 * line format, rotation and the size of each file. The second checks which levels reach the
 * console and that disposing ends the logging. Both write below a temporary folder that Dispose
 * removes.
 */
using Ludo.Desktop.Logging;
using Ludo.Engine.Hosting;

using Microsoft.Extensions.Time.Testing;

namespace Ludo.Desktop.Tests.Logging;

public sealed class ClientLogFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-log-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Lines_carry_time_and_level_and_a_full_file_rotates_keeping_three_older_ones()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 25, 6, 0, 0, TimeSpan.Zero));
        using var file = new ClientLogFile(_folder, clock, maxBytes: 200);

        for (int i = 0; i < 40; i++)
        {
            file.Write(new LogEntry(i, i % 2 == 0 ? LogLevel.Info : LogLevel.Error, $"line {i:00} of the test"));
        }

        string[] files = [.. Directory.GetFiles(file.Folder).Select(Path.GetFileName).Order()!];
        Assert.Equal(["client.1.log", "client.2.log", "client.3.log", "client.log"], files);
        Assert.All(Directory.GetFiles(file.Folder), path => Assert.True(new FileInfo(path).Length <= 200));
        string newest = File.ReadAllText(file.CurrentPath);
        // The clock stands still, so the time is exact. The last entry has i = 39, which is odd
        // and therefore an Error.
        Assert.Contains("2026-12-25 06:00:00.000 [39] Error: line 39 of the test", newest, StringComparison.Ordinal);
        Assert.DoesNotContain("line 00", string.Concat(Directory.GetFiles(file.Folder).Select(File.ReadAllText)), StringComparison.Ordinal);
    }

    [Fact]
    public void The_console_shows_warnings_and_errors_only_until_the_file_is_disposed()
    {
        var log = new EngineLog(() => 7);
        using var console = new StringWriter();
        var file = ClientLogFile.Attach(log, _folder, TimeProvider.System, console);

        log.Info("connected");
        log.Warning("slow reply");
        log.Error("refused");
        // Disposed before the last error, so that line must appear in neither the console nor the
        // file.
        file.Dispose();
        log.Error("after the end");

        Assert.Equal($"Warning: slow reply{Environment.NewLine}Error: refused{Environment.NewLine}", console.ToString());
        string written = File.ReadAllText(file.CurrentPath);
        Assert.Contains("Info: connected", written, StringComparison.Ordinal);
        Assert.DoesNotContain("after the end", written, StringComparison.Ordinal);
    }
}
