using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Threading.Channels;

using Ludo.EndToEnd.Tests.Servers;

namespace Ludo.EndToEnd.Tests.Client;

/// <summary>
/// A headless game client running in its own process (this assembly started by <c>dotnet</c>, see
/// <see cref="ClientProgram"/>): the test reads its report lines and tells it when to join.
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

    /// <summary>Starts a client for a fresh mobile number that deposits <paramref name="depositRupees"/> once signed in.</summary>
    public static ClientProcess Start(ServerProcess server, int depositRupees)
    {
        string mobileNo = "9" + RandomNumberGenerator.GetInt32(100_000_000, 999_999_999).ToString(CultureInfo.InvariantCulture);
        var folder = AppContext.BaseDirectory;
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        foreach (var argument in new[]
        {
            Path.Combine(folder, "Ludo.EndToEnd.Tests.dll"), server.BaseUrl, server.TcpPort.ToString(CultureInfo.InvariantCulture),
            ServerProcess.Secret, server.OutboxPath, mobileNo, depositRupees.ToString(CultureInfo.InvariantCulture),
        })
        {
            start.ArgumentList.Add(argument);
        }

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
