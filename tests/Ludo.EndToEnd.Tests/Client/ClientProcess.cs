using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Threading.Channels;

using Ludo.Desktop.Backend;
using Ludo.EndToEnd.Tests.Servers;
using Ludo.TestSupport;

namespace Ludo.EndToEnd.Tests.Client;

/// <summary>
/// A game client running in its own process: a headless one (this assembly started by <c>dotnet</c>, see
/// <see cref="ClientProgram"/>) or the desktop program in a window. The test reads its report lines and
/// tells it when to join.
/// </summary>
public sealed class ClientProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly Channel<string> _reports = Channel.CreateUnbounded<string>();
    private readonly List<string> _output = [];

    private ClientProcess(Process process, string mobileNo)
    {
        _process = process;
        MobileNo = mobileNo;
        process.OutputDataReceived += (_, e) => Take(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        process.Exited += (_, _) => _reports.Writer.TryComplete();
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string MobileNo { get; }

    /// <summary>Starts a headless client for a fresh mobile number that deposits <paramref name="depositRupees"/> once signed in.</summary>
    public static ClientProcess Start(ServerProcess server, int depositRupees)
    {
        string mobileNo = FreshMobileNo();
        var folder = AppContext.BaseDirectory;
        var start = Child(folder);
        foreach (var argument in new[]
        {
            Path.Combine(folder, "Ludo.EndToEnd.Tests.dll"), server.BaseUrl, server.TcpPort.ToString(CultureInfo.InvariantCulture),
            ServerProcess.Secret, server.OutboxPath, mobileNo, depositRupees.ToString(CultureInfo.InvariantCulture),
        })
        {
            start.ArgumentList.Add(argument);
        }

        return Launch(start, mobileNo);
    }

    /// <summary>
    /// Starts the desktop program in a window on <paramref name="display"/>, pointed at the server with
    /// <c>--server</c> and the LUDO_* variables, scripted to sign in a fresh number, deposit, join on "JOIN",
    /// play its own turns and save the window to <paramref name="screenshotPath"/> when the result shows.
    /// Its data folder goes into <paramref name="folder"/>.
    /// </summary>
    public static ClientProcess StartDesktop(ServerProcess server, int depositRupees, VirtualDisplay display, string folder, string screenshotPath)
    {
        string mobileNo = FreshMobileNo();
        var start = Child(AppContext.BaseDirectory);
        display.Configure(start);
        start.Environment[RemoteServer.SecretVariable] = ServerProcess.Secret;
        start.Environment[RemoteServer.LayersVariable] = ServerProcess.Layers;
        start.Environment[RemoteServer.LayerKeyVariable] = Protocol.LocalDevelopmentDefaults.EncryptKey;
        foreach (var argument in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Ludo.Desktop.dll"), "--data", Path.Combine(folder, "desktop"), "--server", server.BaseUrl,
            "--sign-in", mobileNo, "--outbox", server.OutboxPath, "--deposit", depositRupees.ToString(CultureInfo.InvariantCulture),
            "--join-first-cash-table", "--join-on-input", "--autoplay", "--screenshot-on-result", screenshotPath,
        })
        {
            start.ArgumentList.Add(argument);
        }

        return Launch(start, mobileNo);
    }

    private static string FreshMobileNo() => "9" + RandomNumberGenerator.GetInt32(100_000_000, 999_999_999).ToString(CultureInfo.InvariantCulture);

    private static ProcessStartInfo Child(string folder) => new("dotnet")
    {
        UseShellExecute = false,
        RedirectStandardInput = true,
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        WorkingDirectory = folder,
    };

    private static ClientProcess Launch(ProcessStartInfo start, string mobileNo)
    {
        var process = Process.Start(start) ?? throw new InvalidOperationException("The client process did not start.");
        return new ClientProcess(process, mobileNo);
    }

    private void Take(string? line)
    {
        if (line is null)
        {
            return;
        }

        Keep(line);
        if (line.StartsWith(ClientReport.Prefix, StringComparison.Ordinal))
        {
            _reports.Writer.TryWrite(line[ClientReport.Prefix.Length..]);
        }
    }

    private void Keep(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (_output)
        {
            _output.Add(line);
        }
    }

    /// <summary>The process's exit code once it has ended.</summary>
    public async Task<int> ExitCodeAsync(TimeSpan patience)
    {
        using var timeout = new CancellationTokenSource(patience);
        try
        {
            await _process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException e)
        {
            throw new TimeoutException($"Client {MobileNo} did not exit:\n{RecentOutput()}", e);
        }

        return _process.ExitCode;
    }

    /// <summary>Waits for the next report with this keyword, skipping others, and returns its details.</summary>
    public async Task<string> ExpectAsync(string keyword, TimeSpan patience)
    {
        using var timeout = new CancellationTokenSource(patience);
        try
        {
            while (true)
            {
                string report = await _reports.Reader.ReadAsync(timeout.Token);
                string details = report.Length > keyword.Length ? report[(keyword.Length + 1)..] : "";
                if (report.StartsWith(ClientReport.Failed, StringComparison.Ordinal))
                {
                    throw new InvalidOperationException($"Client {MobileNo} failed: {report}\n{RecentOutput()}");
                }

                if (report == keyword || report.StartsWith(keyword + " ", StringComparison.Ordinal))
                {
                    return details;
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ChannelClosedException)
        {
            throw new TimeoutException($"Client {MobileNo} did not report {keyword}:\n{RecentOutput()}", e);
        }
    }

    /// <summary>Lets the client join its table.</summary>
    public async Task JoinAsync()
    {
        await _process.StandardInput.WriteLineAsync("JOIN");
        await _process.StandardInput.FlushAsync();
    }

    public string RecentOutput()
    {
        lock (_output)
        {
            return string.Join("\n", _output.TakeLast(25));
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }

        await _process.WaitForExitAsync();
        _process.Dispose();
    }
}
