using Ludo.Protocol.Layers;

namespace Ludo.Bench.GameServer;

/// <summary>
/// The saturated run (plain JSON) of one build with and without the cluster: each round runs the server on its own, as
/// one silo of a cluster (the public tables' rooms as grains, the membership in a SQLite file) and as two silos on
/// that file with the clients dealt out between them in turn, so that every room has seats on both. The modes
/// alternate within a round and the medians of the rounds are printed with each mode's turns a second against the
/// server's on its own. BENCH_SILO_CORES ("0,1;2,3" unless set) moves the servers' two pairs of cores off the usual ones
/// where another run keeps a server pinned there: the server on its own and the first silo get the first pair.
/// </summary>
internal static partial class LoadRun
{
    /// <summary>The cores of the server on its own and of the first silo, and the second silo's.</summary>
    private static readonly string[] SiloCores = (Environment.GetEnvironmentVariable("BENCH_SILO_CORES") is { Length: > 0 } cores ? cores : ServerCores + ";2,3").Split(';');

    /// <summary>
    /// Play before each window opens, beyond the usual few seconds: the runtime compiles the hot methods again with what
    /// it learned of them for some seconds after the load starts, longer for a silo's larger body of code.
    /// </summary>
    private static readonly TimeSpan ClusterWarmUp = TimeSpan.FromSeconds(20);

    private sealed record ClusterMode(string Name, int Silos);

    private static readonly ClusterMode[] ClusterModes = [new("no cluster", 0), new("one silo", 1), new("two silos", 2)];

    public static async Task ClusterAsync(int clients, int seconds, int runs)
    {
        Console.WriteLine($"== cluster: {clients} clients answering at once, plain JSON, {seconds} s measured per run after {ClusterWarmUp.TotalSeconds:0} s more of play, {runs} rounds of: the server on its own and one silo on cores {SiloCores[0]}, two silos on cores {SiloCores[0]} and {SiloCores[1]}");
        var windows = ClusterModes.ToDictionary(mode => mode, _ => new List<Window>());
        for (int round = 1; round <= runs; round++)
        {
            foreach (ClusterMode mode in ClusterModes)
            {
                Window window = await ClusterWindowAsync(mode, clients, seconds);
                windows[mode].Add(window);
                (int count, double p50, double p99, _) = window.Stats.Percentiles();
                Console.WriteLine(FormattableString.Invariant($"round {round}, {mode.Name}: {window.TurnsPerSecond:0} turns/s, turn latency over {count} taps p50 {p50:0.00} ms, p99 {p99:0.00} ms, drops {window.Stats.Drops}{window.Pinning}"));
                Console.WriteLine($"round {round}, {mode.Name}: {window.Server}");
            }
        }
        double alone = Median(windows[ClusterModes[0]].Select(w => w.TurnsPerSecond));
        Console.WriteLine();
        Console.WriteLine("| mode | server cores | turns/s | vs no cluster | p50 | p99 | processor time a turn | cores busy | allocated a turn |");
        Console.WriteLine("|---|---|---:|---:|---:|---:|---:|---:|---:|");
        foreach (ClusterMode mode in ClusterModes)
        {
            List<Window> all = windows[mode];
            double turns = Median(all.Select(w => w.TurnsPerSecond));
            Console.WriteLine(FormattableString.Invariant(
                $"| {mode.Name} | {(mode.Silos == 2 ? SiloCores[0] + " + " + SiloCores[1] : SiloCores[0])} | {turns:0} | {turns / alone:0.00}x | {Median(all.Select(w => w.Stats.Percentiles().P50)):0.00} ms | {Median(all.Select(w => w.Stats.Percentiles().P99)):0.00} ms | {Median(all.Select(w => w.Last.CpuPerTurnSince(w.First))):0} us | {Median(all.Select(w => w.Last.CoresBusySince(w.First))):0.00} | {Median(all.Select(w => w.Last.AllocationSince(w.First).BytesPerTurn)) / 1024:0.0} KiB |"));
        }
        Console.WriteLine(FormattableString.Invariant($"turns/s of each round: {string.Join("; ", ClusterModes.Select(mode => mode.Name + " " + string.Join(" / ", windows[mode].Select(w => w.TurnsPerSecond.ToString("0", System.Globalization.CultureInfo.InvariantCulture)))))}"));
    }

    /// <summary>One measured window of <paramref name="mode"/>: its servers started (the first silo before the second joins it), played, stopped.</summary>
    private static async Task<Window> ClusterWindowAsync(ClusterMode mode, int clients, int seconds)
    {
        string folder = Directory.CreateTempSubdirectory("ludo-bench-silos-").FullName;
        var servers = new List<ChildProcess>();
        try
        {
            var ports = new int[Math.Max(1, mode.Silos)];
            for (int i = 0; i < ports.Length; i++)
            {
                ports[i] = FreePort();
                string silo = mode.Silos == 0 ? "" : FormattableString.Invariant($" --silo {FreePort()} --data {folder}");
                servers.Add(new ChildProcess(FormattableString.Invariant($"server --port {ports[i]} --saturated{silo}"), SiloCores[i]));
                await servers[i].Ready;
            }
            return await PlayAsync(ports, LayerOptions.None, thinks: false, clients, seconds, [.. servers], whileLoaded: () => Task.Delay(ClusterWarmUp));
        }
        finally
        {
            foreach (ChildProcess server in servers)
            {
                server.Dispose();
            }
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The counts of several servers added up, at the first one's time stamp (the servers are asked one after the other).</summary>
    private static async Task<ServerCount> CountAsync(ChildProcess[] servers)
    {
        ServerCount sum = await servers[0].CountAsync();
        foreach (ChildProcess server in servers.Skip(1))
        {
            ServerCount c = await server.CountAsync();
            sum = sum with
            {
                Turns = sum.Turns + c.Turns,
                TwoSeatStarts = sum.TwoSeatStarts + c.TwoSeatStarts,
                FourSeatStarts = sum.FourSeatStarts + c.FourSeatStarts,
                CpuMicroseconds = sum.CpuMicroseconds + c.CpuMicroseconds,
                ContextSwitches = sum.ContextSwitches + c.ContextSwitches,
                Allocated = sum.Allocated + c.Allocated,
                Collections = sum.Collections + c.Collections,
                Gen1 = sum.Gen1 + c.Gen1,
                Gen2 = sum.Gen2 + c.Gen2,
                Paused = sum.Paused + c.Paused,
            };
        }
        return sum;
    }

    private static double Median(IEnumerable<double> values)
    {
        double[] sorted = [.. values.Order()];
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
