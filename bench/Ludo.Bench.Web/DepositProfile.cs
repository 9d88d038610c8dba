using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

using Ludo.TestSupport;

namespace Ludo.Bench.Web;

/// <summary>
/// Where a deposit's time goes, step by step: the payment links of many deposits first, then their payments, from one
/// worker and then from many, each step counted apart. For each step it prints the latency of one request, the
/// server's processor time and allocation per request, the disk flushes per request (SQLite: fsync and fdatasync
/// calls of the server, counted by perf when it is installed; PostgreSQL: the WAL flushes the server counts), and
/// on PostgreSQL every statement the server ran, from its statement log (each BEGIN a write transaction, each
/// statement outside one a transaction of its own).
/// </summary>
internal static partial class DepositProfile
{
    public static async Task RunAsync(HttpClient http, string provider, int deposits, int workers, string serverCores, string databaseCores)
    {
        await using var cluster = provider == "postgres" ? new PostgresCluster { Durable = true, Cores = databaseCores } : null;
        // A player for each deposit of a step, since a player may hold only a few unpaid orders.
        string[] serve = ["ludo", provider, deposits.ToString(CultureInfo.InvariantCulture)];
        if (cluster is not null)
        {
            await cluster.InitializeAsync();
            serve = [.. serve, await cluster.CreateDatabaseAsync()];
        }

        await using var server = await ServerChild.StartAsync(serverCores, serve);
        var client = new DepositClient(http, server.Address);
        bool postgres = cluster is not null;
        await StepsAsync(server, client, postgres, deposits, workers, measure: false);
        foreach (int concurrency in new[] { 1, workers })
        {
            Console.WriteLine($"{provider}, {concurrency} worker(s), {deposits} deposits:");
            await StepsAsync(server, client, postgres, deposits, concurrency, measure: true);
        }

        Console.WriteLine($"ledger after the run: {await server.AskAsync("ledger")}");
    }

    private static async Task StepsAsync(ServerChild server, DepositClient client, bool postgres, int deposits, int concurrency, bool measure)
    {
        var pages = new Uri[deposits];
        await StepAsync(server, postgres, "getpaymentlink", deposits, concurrency, measure, async (i, _) => pages[i] = await client.LinkAsync(server.Tokens[i]));
        await StepAsync(server, postgres, "pay", deposits, concurrency, measure, (i, _) => client.PayAsync(pages[i]));
    }

    private static async Task StepAsync<T>(
        ServerChild server, bool postgres, string name, int requests, int concurrency, bool measure, Func<int, int, Task<T>> request)
    {
        string? log = postgres ? Path.Combine(await server.AskAsync("log folder"), "server.log") : null;
        long logStart = log is null ? 0 : new FileInfo(log).Length;
        if (measure && postgres)
        {
            await server.AskAsync("log on");
        }

        using var flushes = measure && !postgres ? FlushCount.Attach(server.ProcessId) : null;
        var before = Counters(await server.AskAsync("counters"));
        var latencies = new double[requests];
        long begun = Stopwatch.GetTimestamp();
        int next = -1;
        await Task.WhenAll(Enumerable.Range(0, concurrency).Select(worker => Task.Run(async () =>
        {
            for (int i = Interlocked.Increment(ref next); i < requests; i = Interlocked.Increment(ref next))
            {
                long begin = Stopwatch.GetTimestamp();
                await request(i, worker);
                latencies[i] = Stopwatch.GetElapsedTime(begin).TotalMilliseconds;
            }
        })));
        double elapsedUs = Stopwatch.GetElapsedTime(begun).TotalMicroseconds;
        var after = Counters(await server.AskAsync("counters"));
        if (!measure)
        {
            return;
        }

        if (postgres)
        {
            await server.AskAsync("log off");
        }

        Array.Sort(latencies);
        double Per(string counter) => (after[counter] - before[counter]) / (double)requests;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"  {name,-15} mean {latencies.Average(),6:0.00} ms  p50 {latencies[requests / 2],6:0.00} ms  p99 {latencies[requests * 99 / 100],6:0.00} ms  server cpu {Per("cpu_us"),6:0} us  allocated {Per("allocated") / 1024,5:0.0} KiB");
        if (flushes is not null)
        {
            line += string.Create(CultureInfo.InvariantCulture, $"  fsyncs {flushes.Stop() / (double)requests:0.00}");
        }

        if (after.ContainsKey("ludo.sqlite.writes"))
        {
            double Delta(string counter) => after[counter] - before.GetValueOrDefault(counter);
            double writes = Delta("ludo.sqlite.writes"), groups = Delta("ludo.sqlite.groups");
            line += string.Create(CultureInfo.InvariantCulture,
                $"{Environment.NewLine}    writer: {writes / requests:0.00} writes a request, {writes / groups:0.0} a group, {Delta("ludo.sqlite.work") / writes:0} us running a write, {Delta("ludo.sqlite.commit") / groups:0} us committing a group, busy {(Delta("ludo.sqlite.work") + Delta("ludo.sqlite.commit")) / elapsedUs:P0} of the time");
        }

        if (postgres)
        {
            line += string.Create(CultureInfo.InvariantCulture,
                $"  WAL flushes {Per("wal_syncs"):0.00}  WAL writes {Per("wal_writes"):0.00}");
        }

        Console.WriteLine(line);
        if (log is not null)
        {
            PrintStatements(log, logStart, requests);
        }
    }

    /// <summary>The statements PostgreSQL logged since <paramref name="start"/>, counted per request by their opening words.</summary>
    private static void PrintStatements(string log, long start, int requests)
    {
        using var file = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        file.Seek(start, SeekOrigin.Begin);
        using var reader = new StreamReader(file);
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        while (reader.ReadLine() is { } line)
        {
            var match = Statement().Match(line);
            if (match.Success && !match.Groups[1].Value.StartsWith("ALTER SYSTEM", StringComparison.Ordinal)
                && !match.Groups[1].Value.StartsWith("SELECT pg_reload_conf", StringComparison.Ordinal)
                && !match.Groups[1].Value.Contains("pg_stat_wal", StringComparison.Ordinal))
            {
                string words = string.Join(' ', match.Groups[1].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries).Take(6));
                counts[words] = counts.GetValueOrDefault(words) + 1;
            }
        }

        int total = counts.Values.Sum();
        // Npgsql sends a transaction's BEGIN and a pooled connection's reset in the same round trip as the next statement.
        int piggybacked = counts.Where(pair => pair.Key.StartsWith("BEGIN", StringComparison.Ordinal) || pair.Key.StartsWith("DISCARD", StringComparison.Ordinal)).Sum(pair => pair.Value);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"    statements {total / (double)requests:0.00}, round trips {(total - piggybacked) / (double)requests:0.00} per request:"));
        foreach (var (words, count) in counts.OrderByDescending(pair => pair.Value))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"      {count / (double)requests,5:0.00}  {words}"));
        }
    }

    private static Dictionary<string, long> Counters(string line) => line.Split(' ')
        .Select(pair => pair.Split('='))
        .ToDictionary(pair => pair[0], pair => long.Parse(pair[1], CultureInfo.InvariantCulture), StringComparer.Ordinal);

    [GeneratedRegex(@"LOG:  (?:statement|execute [^:]+): (.*)$")]
    private static partial Regex Statement();

    /// <summary>perf counting a process's disk flushes (every thread) until stopped; nothing when perf is missing.</summary>
    private sealed class FlushCount : IDisposable
    {
        private readonly Process process;
        private readonly string output = Path.GetTempFileName();

        private FlushCount(Process process) => this.process = process;

        public static FlushCount? Attach(int pid)
        {
            if (!File.Exists("/usr/bin/perf"))
            {
                return null;
            }

            var count = new FlushCount(new Process());
            count.process.StartInfo = new ProcessStartInfo("/usr/bin/perf")
            {
                ArgumentList =
                {
                    "stat", "-x", ",", "-e", "syscalls:sys_enter_fsync,syscalls:sys_enter_fdatasync", "-o", count.output,
                    "-p", pid.ToString(CultureInfo.InvariantCulture),
                },
                UseShellExecute = false,
            };
            count.process.Start();
            Thread.Sleep(500);   // perf has no word for "attached"; it takes a few milliseconds
            return count;
        }

        /// <summary>Stops perf and returns how many flushes it counted.</summary>
        public long Stop()
        {
            using (var interrupt = Process.Start("kill", ["-INT", process.Id.ToString(CultureInfo.InvariantCulture)]))
            {
                interrupt.WaitForExit();
            }

            process.WaitForExit();
            return File.ReadLines(output)
                .Select(line => line.Split(','))
                .Where(fields => fields.Length > 2 && fields[2].StartsWith("syscalls:", StringComparison.Ordinal))
                .Sum(fields => long.TryParse(fields[0], CultureInfo.InvariantCulture, out long calls) ? calls : 0);
        }

        public void Dispose()
        {
            process.Dispose();
            File.Delete(output);
        }
    }
}
