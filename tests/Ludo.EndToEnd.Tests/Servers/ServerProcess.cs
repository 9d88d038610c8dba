using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

using Ludo.Data;
using Ludo.Data.Database;
using Ludo.TestSupport;

namespace Ludo.EndToEnd.Tests.Servers;

/// <summary>
/// <c>Ludo.Server</c> as a real child process (the built dll run by <c>dotnet</c>) on loopback ports from
/// <see cref="FreePort"/> (fresh ones, with a fresh folder, when another program took one before the server
/// bound it), with its own data folder and either SQLite or a PostgreSQL database. It can be killed with
/// SIGKILL by its own process id and started again on the same folder, database and ports. Given a
/// <see cref="ServerHost"/>, it listens on that address instead, inside that host's command (a network namespace).
/// </summary>
public sealed class ServerProcess : IAsyncDisposable
{
    public const string Secret = "1618033988";

    /// <summary>The message layers the server is started with, as a desktop client names them in LUDO_LAYERS.</summary>
    public const string Layers = Protocol.LocalDevelopmentDefaults.Encrypt ? "gzip,aes" : Protocol.LocalDevelopmentDefaults.GZip ? "gzip" : "none";

    private static readonly TimeSpan s_startPatience = TimeSpan.FromSeconds(90);

    private readonly string? _postgres;
    private readonly IReadOnlyList<string> _moreArguments;
    private readonly ServerHost _host;
    private readonly List<string> _output = [];
    private Process? _process;

    private ServerProcess(string? postgresConnection, IReadOnlyList<string> moreArguments, ServerHost host)
    {
        _postgres = postgresConnection;
        _moreArguments = moreArguments;
        _host = host;
        DataFolder = Directory.CreateTempSubdirectory("ludo-e2e-server-").FullName;
        WebPort = FreePort.Tcp();
        TcpPort = FreePort.Tcp();
    }

    public string DataFolder { get; }

    public int WebPort { get; }

    public int TcpPort { get; }

    /// <summary>The web service's base address, ending in "/".</summary>
    public string BaseUrl => string.Create(CultureInfo.InvariantCulture, $"http://{_host.Address}:{WebPort}/");

    /// <summary>Where players reach the game server.</summary>
    public IPEndPoint GameEndPoint => new(IPAddress.Parse(_host.Address), TcpPort);

    public string OutboxPath => Path.Combine(DataFolder, "sms-outbox.log");

    /// <summary>The process id of the running server, for killing it.</summary>
    public int ProcessId => _process?.Id ?? throw new InvalidOperationException("The server is not running.");

    /// <summary>
    /// Starts a server on SQLite, or on PostgreSQL when a connection string is given, with
    /// <paramref name="moreArguments"/> after the usual ones.
    /// </summary>
    public static Task<ServerProcess> StartAsync(string? postgresConnection = null, IReadOnlyList<string>? moreArguments = null, ServerHost? host = null) =>
        PortClash.RetryAsync(async () =>
    {
        var server = new ServerProcess(postgresConnection, moreArguments ?? [], host ?? ServerHost.Loopback);
        try
        {
            await server.LaunchAsync();
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }

        return server;
    });

    /// <summary>The arguments a production host would be given, here pointing at loopback test ports.</summary>
    private List<string> Arguments()
    {
        var arguments = new List<string>
        {
            "--urls=" + BaseUrl.TrimEnd('/'),
            "--Data:Directory=" + DataFolder,
            "--Data:Provider=" + (_postgres is null ? "sqlite" : "postgres"),
            "--Security:SignatureSecret=" + Secret,
            "--WebService:OtpRequestsPerAddressPerMinute=1000",
            "--GameServer:ListenAddress=" + _host.Address,
            "--GameServer:PublicHost=" + _host.Address,
            "--GameServer:TcpPort=" + TcpPort.ToString(CultureInfo.InvariantCulture),
            "--GameServer:UdpPort=0",
            "--GameServer:GZip=" + Protocol.LocalDevelopmentDefaults.GZip,
            "--GameServer:Encrypt=" + Protocol.LocalDevelopmentDefaults.Encrypt,
            "--GameServer:EncryptKey=" + Protocol.LocalDevelopmentDefaults.EncryptKey,
            // Two people must meet each other, not a bot, and the match should not idle on turns without a move.
            "--GameServer:Bots:FillAfterSeconds=3600",
            "--GameServer:StartCountdownSeconds=1",
            "--GameServer:NoMoveDelayMilliseconds=100",
            "--GameServer:TurnSeconds=30",
            "--GameServer:MessagesPerSecond=1000",
            "--Logging:LogLevel:Default=Warning",
            "--Logging:LogLevel:Microsoft.Hosting.Lifetime=Information",
        };
        if (_postgres is not null)
        {
            arguments.Add("--ConnectionStrings:Ludo=" + _postgres);
        }

        if (_host != ServerHost.Loopback)
        {
            // Off loopback a server wants its public address named, a real payment provider and TLS; the test's players
            // pay on the stand-in page and speak plain TCP over the test's own network.
            arguments.AddRange(["--WebService:PublicAddress=" + BaseUrl, "--Payments:AllowLocalGateway=true", "--GameServer:Tls=Off"]);
        }

        arguments.AddRange(_moreArguments);
        return arguments;
    }

    private async Task LaunchAsync()
    {
        var folder = AppContext.BaseDirectory;
        IReadOnlyList<string> command = [.. _host.Inside, "dotnet", Path.Combine(folder, "Ludo.Server.dll")];
        var start = new ProcessStartInfo(command[0])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        foreach (var part in command.Skip(1))
        {
            start.ArgumentList.Add(part);
        }
        foreach (var argument in Arguments())
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["DOTNET_ENVIRONMENT"] = "Production";
        start.Environment["ASPNETCORE_ENVIRONMENT"] = "Production";
        var process = Process.Start(start) ?? throw new InvalidOperationException("Ludo.Server did not start.");
        process.OutputDataReceived += (_, e) => Keep(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        _process = process;
        StopWhenThisProcessDies(process.Id);
        await WaitReadyAsync(process);
    }

    /// <summary>A test host that crashes never disposes its fixtures; a small watchdog kills the server then.</summary>
    private static void StopWhenThisProcessDies(int server)
    {
        var watchdog = new ProcessStartInfo("sh") { UseShellExecute = false };
        watchdog.ArgumentList.Add("-c");
        watchdog.ArgumentList.Add($"while kill -0 {Environment.ProcessId} 2>/dev/null && kill -0 {server} 2>/dev/null; do sleep 2; done; kill -0 {Environment.ProcessId} 2>/dev/null || kill -9 {server} 2>/dev/null");
        Process.Start(watchdog)?.Dispose();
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

    /// <summary>The last lines the server printed, for failure messages.</summary>
    public string RecentOutput()
    {
        lock (_output)
        {
            return string.Join("\n", _output.TakeLast(30));
        }
    }

    // Ready once the web port answers HTTP and the game server accepts a connection.
    private async Task WaitReadyAsync(Process process)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        long started = Stopwatch.GetTimestamp();
        while (true)
        {
            if (process.HasExited)
            {
                // Waiting again lets the last lines of output arrive before they are read.
                await process.WaitForExitAsync();
                var failure = $"Ludo.Server exited with {process.ExitCode}:\n{RecentOutput()}";
                throw PortClash.MentionsClash(RecentOutput()) ? new PortClashException(failure) : new InvalidOperationException(failure);
            }

            if (Stopwatch.GetElapsedTime(started) > s_startPatience)
            {
                throw new TimeoutException("Ludo.Server did not become ready:\n" + RecentOutput());
            }

            if (await AnswersAsync(http))
            {
                return;
            }

            await Task.Delay(100);
        }
    }

    private async Task<bool> AnswersAsync(HttpClient http)
    {
        try
        {
            using var reply = await http.GetAsync(new Uri(BaseUrl));
            using var tcp = new TcpClient();
            await tcp.ConnectAsync(GameEndPoint);
            return true;
        }
        catch (HttpRequestException)
        {
            return false;
        }
        catch (SocketException)
        {
            return false;
        }
        catch (TaskCanceledException)
        {
            return false;
        }
    }

    /// <summary>Kills the server with SIGKILL (no shutdown code runs) and waits until it is gone.</summary>
    public async Task KillAsync()
    {
        var process = _process ?? throw new InvalidOperationException("The server is not running.");
        process.Kill(entireProcessTree: false);
        await process.WaitForExitAsync();
        process.Dispose();
        _process = null;
    }

    /// <summary>True once the server's process has ended by itself, waiting at most <paramref name="patience"/>.</summary>
    public async Task<bool> EndsWithinAsync(TimeSpan patience)
    {
        var process = _process ?? throw new InvalidOperationException("The server is not running.");
        using var wait = new CancellationTokenSource(patience);
        try
        {
            await process.WaitForExitAsync(wait.Token);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>Starts the server again on the same folder, database and ports.</summary>
    public Task RestartAsync() => LaunchAsync();

    /// <summary>Opens the server's database from this process, for checking money and journal.</summary>
    public Task<LudoData> OpenDataAsync() => LudoData.OpenAsync(
        _postgres is null
            ? new DatabaseOptions { Provider = DatabaseProvider.Sqlite, Directory = DataFolder }
            : new DatabaseOptions { Provider = DatabaseProvider.Postgres, ConnectionString = _postgres },
        TimeProvider.System);

    public async ValueTask DisposeAsync()
    {
        if (_process is { } process)
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
            await process.WaitForExitAsync();
            process.Dispose();
            _process = null;
        }

        try
        {
            Directory.Delete(DataFolder, true);
        }
        catch (IOException)
        {
            // A file still held for a moment after the process ended; the temp folder is left behind.
        }
    }
}
