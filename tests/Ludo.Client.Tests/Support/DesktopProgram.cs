using System.Diagnostics;
using System.Globalization;

using Ludo.Client.Scripted;
using Ludo.Data;
using Ludo.Data.Database;
using Ludo.Data.Ledger;
using Ludo.Desktop.Backend;
using Ludo.TestSupport;

namespace Ludo.Client.Tests.Support;

/// <summary>
/// The desktop program in a window on a virtual display, as the window tests start it: on the embedded servers of a
/// data folder it may share with a second program, signed in by script with a ₹60 deposit, then <c>script</c>.
/// </summary>
internal static class DesktopProgram
{
    public const int DepositRupees = 60;

    public static Process Start(VirtualDisplay display, string data, BackendPorts ports, string mobile, params string[] script)
    {
        ArgumentNullException.ThrowIfNull(ports);
        return Launch(display, new Dictionary<string, string>(),
            ["--data", data, "--web-port", Port(ports.Web), "--tcp-port", Port(ports.Tcp), "--udp-port", Port(ports.Udp), .. SignedIn(mobile), .. script]);
    }

    /// <summary>
    /// A second program on its own data folder (so on its own device) that plays on the embedded servers another program
    /// started in <paramref name="hostData"/>, with their request secret, message layers and SMS outbox.
    /// </summary>
    public static Process StartOnServersOf(VirtualDisplay display, string data, string hostData, BackendPorts ports, string mobile, params string[] script)
    {
        ArgumentNullException.ThrowIfNull(ports);
        var environment = new Dictionary<string, string>
        {
            [RemoteServer.SecretVariable] = File.ReadAllText(Path.Combine(hostData, EmbeddedBackend.SignatureSecretFile)),
            [RemoteServer.LayersVariable] = "gzip,aes",
            [RemoteServer.LayerKeyVariable] = File.ReadAllText(Path.Combine(hostData, EmbeddedBackend.LayerKeyFile)),
        };
        return Launch(display, environment,
            ["--data", data, "--server", BackendAccess.LoopbackUrl(ports.Web), "--outbox", Path.Combine(hostData, EmbeddedBackend.SmsOutboxFile),
                .. SignedIn(mobile), .. script]);
    }

    private static string[] SignedIn(string mobile) => ["--sign-in", mobile, "--deposit", DepositRupees.ToString(CultureInfo.InvariantCulture)];

    private static Process Launch(VirtualDisplay display, Dictionary<string, string> environment, string[] arguments)
    {
        ArgumentNullException.ThrowIfNull(display);
        ProcessStartInfo start = new("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Ludo.Desktop.dll"));
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        foreach ((string name, string value) in environment)
        {
            start.Environment[name] = value;
        }

        display.Configure(start);
        return Process.Start(start) ?? throw new InvalidOperationException("The desktop program did not start.");
    }

    /// <summary>Waits up to a minute for each program to end; one that ends with an error fails the test with its output.</summary>
    public static async Task ExitCleanlyAsync(params (Process Program, DesktopReports Reports)[] programs)
    {
        foreach ((Process program, DesktopReports reports) in programs)
        {
            using CancellationTokenSource exit = new(TimeSpan.FromSeconds(60));
            await program.WaitForExitAsync(exit.Token);
            Assert.True(program.ExitCode == 0, reports.Output);
        }
    }

    /// <summary>
    /// After a match between two programs on <paramref name="data"/>: the winner has the prize and the loser paid the
    /// stake out of the ₹60 each deposited, the ledger balances, and every escrow ended in the expected states.
    /// </summary>
    public static async Task AssertPaidAsync(string data, string winner, string loser, decimal stake, decimal prize, string[] escrowStates)
    {
        await using var ledger = await LudoData.OpenAsync(new DatabaseOptions { Provider = DatabaseProvider.Sqlite, Directory = data }, TimeProvider.System);
        async Task<decimal> TotalOf(string mobile) =>
            Money.ToRupees((await ledger.Ledger.WalletAsync((await ledger.Players.FindByMobileAsync(mobile))!.Id)).Total);
        Assert.Equal((DepositRupees - stake + prize, DepositRupees - stake), (await TotalOf(winner), await TotalOf(loser)));
        Assert.True((await ledger.Ledger.TotalsAsync()).IsSound);
        Assert.Equal(escrowStates, await ledger.Database.ReadAsync(c => Dapper.SqlMapper.QueryAsync<string>(c, "SELECT state FROM room_escrows ORDER BY state")));
    }

    /// <summary>Ends the programs still running (after a failure), each with its child processes.</summary>
    public static void KillLeft(params Process?[] programs)
    {
        foreach (Process? program in programs)
        {
            if (program is { HasExited: false })
            {
                program.Kill(entireProcessTree: true);
            }
        }
    }

    private static string Port(int port) => port.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The desktop program's report lines, taken one keyword at a time.</summary>
internal sealed class DesktopReports
{
    private readonly System.Threading.Channels.Channel<string> _lines = System.Threading.Channels.Channel.CreateUnbounded<string>();
    private readonly System.Text.StringBuilder _output = new();

    private readonly TimeSpan _patience;

    public DesktopReports(Process process, TimeSpan patience)
    {
        ArgumentNullException.ThrowIfNull(process);
        _patience = patience;
        process.OutputDataReceived += (_, e) => Take(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Output
    {
        get
        {
            lock (_output)
            {
                return _output.ToString();
            }
        }
    }

    /// <summary>The details of the next report with <paramref name="keyword"/>; a failure report ends the test.</summary>
    public async Task<string> NextAsync(string keyword)
    {
        using CancellationTokenSource patience = new(_patience);
        while (true)
        {
            string line;
            try
            {
                line = await _lines.Reader.ReadAsync(patience.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or System.Threading.Channels.ChannelClosedException)
            {
                throw new TimeoutException($"No {keyword} report. Output: {Output}", e);
            }

            Assert.False(line.StartsWith(ScriptReport.Failed, StringComparison.Ordinal), line + " Output: " + Output);
            if (line.StartsWith(keyword + " ", StringComparison.Ordinal))
            {
                return line[(keyword.Length + 1)..];
            }
        }
    }

    private void Take(string? line)
    {
        if (line is null)
        {
            _lines.Writer.TryComplete();
            return;
        }

        Keep(line);
        if (line.StartsWith(ScriptReport.Prefix, StringComparison.Ordinal))
        {
            _lines.Writer.TryWrite(line[ScriptReport.Prefix.Length..]);
        }
    }

    private void Keep(string? line)
    {
        lock (_output)
        {
            _output.AppendLine(line);
        }
    }
}
