using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;

using Xunit;

namespace Ludo.TestSupport;

/// <summary>
/// A throw-away PostgreSQL cluster for one test run: initdb into a temporary folder, started with pg_ctl on
/// a free loopback port (another one when that was taken before the server bound it) with trust
/// authentication for loopback only, stopped and deleted at the end.
/// Use it as a collection fixture and give each test its own database with <see cref="CreateDatabaseAsync"/>.
/// As root the cluster runs as the 'postgres' system user, because PostgreSQL refuses to run as root.
/// </summary>
public sealed class PostgresCluster : IAsyncLifetime
{
    private readonly bool asRoot = Environment.IsPrivilegedProcess;
    private string binDirectory = "";
    private string dataDirectory = "";

    public int Port { get; private set; }

    /// <summary>
    /// Flush every commit to disk as a production server does; tests leave it off (fsync=off), since a test's cluster
    /// is thrown away and never meets a power cut.
    /// </summary>
    public bool Durable { get; init; }

    /// <summary>Cores the server's processes are pinned to with taskset (a benchmark keeps them off its load's cores); null for any.</summary>
    public string? Cores { get; init; }

    /// <summary>The address the server listens on and its connection strings name: loopback unless a test network's own.</summary>
    public string Address { get; init; } = "127.0.0.1";

    /// <summary>A network (CIDR) whose clients are trusted as loopback is, for servers in a test's own network namespaces.</summary>
    public string? TrustedNetwork { get; init; }

    /// <summary>A connection string for the maintenance database; tests use <see cref="CreateDatabaseAsync"/>.</summary>
    public string AdminConnectionString => ConnectionString("postgres");

    public async Task InitializeAsync()
    {
        binDirectory = FindBinDirectory();
        dataDirectory = Path.Combine(Path.GetTempPath(), "ludo-pg-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6)));
        Directory.CreateDirectory(dataDirectory);
        if (asRoot)
        {
            if (await RunAsync("id", ["-u", "postgres"], asPostgres: false, mayFail: true).ConfigureAwait(false) != 0)
            {
                await RunAsync("useradd", ["--system", "--no-create-home", "postgres"], asPostgres: false).ConfigureAwait(false);
            }

            await RunAsync("chown", ["postgres", dataDirectory], asPostgres: false).ConfigureAwait(false);
        }

        var cluster = Path.Combine(dataDirectory, "data");
        await RunAsync(Path.Combine(binDirectory, "initdb"), ["-D", cluster, "-U", "postgres", "--auth=trust", "-E", "UTF8", "--no-sync"])
            .ConfigureAwait(false);
        if (TrustedNetwork is not null)
        {
            await File.AppendAllTextAsync(Path.Combine(cluster, "pg_hba.conf"), $"host all all {TrustedNetwork} trust\n").ConfigureAwait(false);
        }
        await PortClash.RetryAsync(() => StartOnFreshPortAsync(cluster)).ConfigureAwait(false);
    }

    // The server binds the port itself only after pg_ctl was given it, so a clash shows in its log and means another try.
    private async Task<int> StartOnFreshPortAsync(string cluster)
    {
        var log = Path.Combine(dataDirectory, "server.log");
        File.Delete(log);
        Port = FreePort.Tcp();
        var settings = string.Create(
            CultureInfo.InvariantCulture,
            $"-p {Port} -k {dataDirectory} -c listen_addresses={Address} -c max_connections=300{(Durable ? "" : " -c fsync=off")}");
        string[] start = [Path.Combine(binDirectory, "pg_ctl"), "-D", cluster, "-o", settings, "-l", log, "-w", "-t", "120", "start"];
        try
        {
            // The server started by pg_ctl inherits its cores, and every backend inherits the server's.
            return Cores is null
                ? await RunAsync(start[0], start[1..]).ConfigureAwait(false)
                : await RunAsync("taskset", ["-c", Cores, .. start]).ConfigureAwait(false);
        }
        catch (InvalidOperationException failure) when (File.Exists(log) && PortClash.MentionsClash(File.ReadAllText(log)))
        {
            throw new PortClashException($"PostgreSQL could not bind port {Port}.", failure);
        }
    }

    /// <summary>Creates an empty database with a fresh name and returns its connection string.</summary>
    public async Task<string> CreateDatabaseAsync()
    {
        var name = "t_" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
        await RunAsync(
            Path.Combine(binDirectory, "createdb"),
            ["-h", Address, "-p", Port.ToString(CultureInfo.InvariantCulture), "-U", "postgres", name]).ConfigureAwait(false);
        return ConnectionString(name);
    }

    public async Task DisposeAsync()
    {
        if (Port != 0)
        {
            await RunAsync(
                Path.Combine(binDirectory, "pg_ctl"), ["-D", Path.Combine(dataDirectory, "data"), "-m", "immediate", "-w", "stop"], mayFail: true)
                .ConfigureAwait(false);
        }

        if (dataDirectory.Length > 0 && Directory.Exists(dataDirectory))
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
    }

    private string ConnectionString(string database) => string.Create(
        CultureInfo.InvariantCulture,
        $"Host={Address};Port={Port};Username=postgres;Database={database};Pooling=true;Maximum Pool Size=50;Timeout=60;Command Timeout=120");

    private static string FindBinDirectory()
    {
        const string root = "/usr/lib/postgresql";
        if (Directory.Exists(root))
        {
            var newest = Directory.GetDirectories(root)
                .Select(dir => Path.Combine(dir, "bin"))
                .Where(bin => File.Exists(Path.Combine(bin, "initdb")))
                .OrderByDescending(bin => int.TryParse(Path.GetFileName(Path.GetDirectoryName(bin)), out var v) ? v : 0)
                .FirstOrDefault();
            if (newest is not null)
            {
                return newest;
            }
        }

        var onPath = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .FirstOrDefault(dir => File.Exists(Path.Combine(dir, "initdb")));
        return onPath ?? throw new InvalidOperationException("PostgreSQL is not installed: initdb was not found.");
    }

    private async Task<int> RunAsync(string program, IReadOnlyList<string> arguments, bool asPostgres = true, bool mayFail = false)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        if (asRoot && asPostgres)
        {
            start.FileName = "runuser";
            foreach (var part in new[] { "-u", "postgres", "--", program })
            {
                start.ArgumentList.Add(part);
            }
        }
        else
        {
            start.FileName = program;
        }

        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("Could not start " + program);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync().ConfigureAwait(false);
        if (process.ExitCode != 0 && !mayFail)
        {
            throw new InvalidOperationException(
                $"{program} failed with {process.ExitCode}: {await output.ConfigureAwait(false)}{await error.ConfigureAwait(false)}");
        }

        return process.ExitCode;
    }
}
