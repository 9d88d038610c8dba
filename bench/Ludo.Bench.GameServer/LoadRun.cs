using System.Diagnostics;
using Ludo.Protocol.Layers;
using Ludo.Protocol.MatchRecords;

namespace Ludo.Bench.GameServer;

/// <summary>
/// One shape of the load run: start the server (and, saturated, the echo) as children pinned to <see cref="ServerCores"/>,
/// connect the clients, measure, print. The generator itself belongs on other cores (taskset when starting it).
/// </summary>
internal static partial class LoadRun
{
    /// <summary>A loopback port free now, for one child: fixed ports collide with another bench run on the same machine.</summary>
    private static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>The cores of every server child: the game server's runs and the echo baseline get the same two.</summary>
    private const string ServerCores = "0,1";

    public static async Task RealisticAsync(int clients, int seconds)
    {
        Console.WriteLine($"== realistic: {clients} clients in 4-seat rooms (3 people + 1 bot), think 0.5-2 s, server pinned to cores {ServerCores}, {seconds} s measured");
        await EchoLatencyAsync(clients, Math.Min(seconds, 60));
        foreach ((string? program, string name) in Builds())
        {
            (Window window, string memory, string atEnd) = await WithMemoryAsync(program, clients, seconds, sitting: false);
            (int count, double p50, double p99, double p999) = window.Stats.Percentiles();
            Console.WriteLine(FormattableString.Invariant($"{name}clients joined {window.Stats.Joined}/{clients}, drops {window.Stats.Drops}, turns/s {window.TurnsPerSecond:0}, messages/s {window.MessagesPerSecond:0}{window.Pinning}"));
            Console.WriteLine(name + window.Server);
            Console.WriteLine($"{name}server memory per connection (rooms included): {memory} (target <= 8 KB); at the window's end {atEnd}");
            Console.WriteLine(FormattableString.Invariant($"{name}turn latency over {count} taps: p50 {p50:0.00} ms, p99 {p99:0.00} ms (target <= 2), p99.9 {p999:0.00} ms (target <= 10); the generator's collections paused it {window.GeneratorPausedMsPerSecond:0.0} ms a second"));
        }
    }

    /// <summary>
    /// The reference of the turn latency, in the same run: as many clients, thinking as long, against the bare socket echo
    /// on the server's cores. What the machine, its kernel and the generator add to a round trip shows in its tails.
    /// </summary>
    private static async Task EchoLatencyAsync(int clients, int seconds)
    {
        int port = FreePort();
        using var echoServer = new ChildProcess($"echo --port {port}", ServerCores);
        await echoServer.Ready;
        var stats = new LoadStats();
        using var stop = new CancellationTokenSource();
        var all = new List<Task>(clients);
        for (int i = 0; i < clients; i++)
        {
            all.Add(LoadClient.EchoAsync(port, stats, stop.Token, thinks: true));
            if (i % 200 == 199)
            {
                await Task.Delay(50);
            }
        }
        await Task.Delay(TimeSpan.FromSeconds(3));
        stats.Measuring = true;
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        stats.Measuring = false;
        await stop.CancelAsync();
        await Task.WhenAll(all);
        (int count, double p50, double p99, double p999) = stats.Percentiles();
        Console.WriteLine(FormattableString.Invariant($"socket echo, the same clients and think times, {seconds} s: round trip over {count} frames: p50 {p50:0.00} ms, p99 {p99:0.00} ms, p99.9 {p999:0.00} ms{Pinning(echoServer)}"));
    }

    /// <summary>Clients that sign in and stay in the lobby: what a connection alone costs the server, as it connects and after a while.</summary>
    public static async Task IdleAsync(int clients, int seconds)
    {
        Console.WriteLine($"== idle: {clients} clients signed in and idle in the lobby, server pinned to cores {ServerCores}, {seconds} s held");
        foreach ((string? program, string name) in Builds())
        {
            (Window window, string memory, string atEnd) = await WithMemoryAsync(program, clients, seconds, sitting: true);
            Console.WriteLine($"{name}clients signed in {window.Stats.Joined}/{clients}, drops {window.Stats.Drops}{window.Pinning}");
            Console.WriteLine($"{name}server memory per idle connection: {memory}; after {seconds} s {atEnd}");
        }
    }

    /// <summary>
    /// One plain-JSON run of thinking clients against a server of <paramref name="program"/>'s build, with the server's
    /// memory per connection once all joined and at the window's end, each as growth from the idle server.
    /// </summary>
    private static async Task<(Window Window, string Loaded, string AtEnd)> WithMemoryAsync(string? program, int clients, int seconds, bool sitting)
    {
        int port = FreePort();
        using var server = new ChildProcess($"server --port {port}", ServerCores, program);
        await server.Ready;
        (long Heap, long Rss) idle = await server.MeasureAsync();
        (long Heap, long Rss) loaded = default;
        (long Heap, long Rss) end = default;
        Window window = await PlayAsync([port], LayerOptions.None, thinks: true, clients, seconds, [server],
            whileLoaded: async () => loaded = await server.MeasureAsync(), atEnd: async () => end = await server.MeasureAsync(), sitting);
        return (window, PerConnection(idle, loaded, clients), PerConnection(idle, end, clients));
    }

    /// <summary>
    /// The server builds to run, each with the prefix of its lines: this one alone, or, when BENCH_BEFORE names the output
    /// folder of another build of this program (an earlier commit's), that one first and then this one, in the same run.
    /// </summary>
    private static (string? Program, string Name)[] Builds() =>
        Environment.GetEnvironmentVariable("BENCH_BEFORE") is { Length: > 0 } before
            ? [(Path.Combine(before, "Ludo.Bench.GameServer"), "before "), (null, "")]
            : [(null, "")];

    /// <summary>Growth of the live heap and the resident set from the server's idle figures, divided by the clients.</summary>
    private static string PerConnection((long Heap, long Rss) idle, (long Heap, long Rss) loaded, int clients) =>
        FormattableString.Invariant($"live heap {(loaded.Heap - idle.Heap) / 1024.0 / clients:0.0} KiB, resident set {(loaded.Rss - idle.Rss) / 1024.0 / clients:0.0} KiB");

    public static async Task SaturatedAsync(int clients, int seconds)
    {
        Console.WriteLine($"== saturated: {clients} clients answering at once, server and echo each pinned to cores {ServerCores}, {seconds} s measured per run");
        double echo;
        int echoPort = FreePort();
        using (var echoServer = new ChildProcess($"echo --port {echoPort}", ServerCores))
        {
            await echoServer.Ready;
            var stats = new LoadStats();
            using var stop = new CancellationTokenSource();
            Task[] all = Enumerable.Range(0, clients).Select(_ => LoadClient.EchoAsync(echoPort, stats, stop.Token)).ToArray();
            await Task.Delay(1000);
            long started = Stopwatch.GetTimestamp();
            stats.Measuring = true;
            await Task.Delay(TimeSpan.FromSeconds(seconds));
            stats.Measuring = false;
            echo = stats.Messages / Stopwatch.GetElapsedTime(started).TotalSeconds;
            await stop.CancelAsync();
            await Task.WhenAll(all);
            Console.WriteLine(FormattableString.Invariant($"echo: {echo:0} messages/s{Pinning(echoServer)}"));
        }
        foreach (bool layered in new[] { false, true })
        foreach ((string? program, string prefix) in Builds())
        {
            int port = FreePort();
            using var server = new ChildProcess($"server --port {port} --saturated{(layered ? " --layers" : "")}", ServerCores, program);
            await server.Ready;
            LayerOptions layers = layered ? new LayerOptions(true, true, "bench-layer-key") : LayerOptions.None;
            Window window = await PlayAsync([port], layers, thinks: false, clients, seconds, [server]);
            (int count, double p50, double p99, double p999) = window.Stats.Percentiles();
            string name = prefix + (layered ? "gzip+AES" : "plain JSON");
            double target = layered ? 0.45 : 0.70;
            Console.WriteLine(FormattableString.Invariant($"{name}: {window.MessagesPerSecond:0} messages/s = {window.MessagesPerSecond / echo:0.00}x echo (target >= {target:0.00}x), {window.TurnsPerSecond:0} turns/s (target >= 18000), drops {window.Stats.Drops}"));
            Console.WriteLine(FormattableString.Invariant($"{name}: turn latency over {count} taps: p50 {p50:0.00} ms, p99 {p99:0.00} ms, p99.9 {p999:0.00} ms"));
            Console.WriteLine($"{name}: {window.Server}");
        }
    }

    private static string Pinning(ChildProcess server) => server.Pinned ? "" : " (server not pinned: taskset missing)";

    /// <summary>
    /// What one measured window gave: the clients' counts, messages a second over the clients' window, turns a second
    /// over the server's, a line of what the server counted (matches by seats, what a turn cost it), and how long the
    /// generator's own collections paused it (its clients' latencies include those pauses), and the server's counts at
    /// the window's two ends.
    /// </summary>
    private sealed record Window(
        LoadStats Stats, double MessagesPerSecond, double TurnsPerSecond, string Server, string Pinning, double GeneratorPausedMsPerSecond, ServerCount First, ServerCount Last);

    // Client i connects to ports[i % ports.Length] (so the three people of a table sit on every server of several), and
    // the servers' counts are added up. whileLoaded runs once every client joined, before the window opens; atEnd as the
    // window closes, before the clients stop; sitting clients sign in and join no table.
    private static async Task<Window> PlayAsync(
        int[] ports, LayerOptions layers, bool thinks, int clients, int seconds, ChildProcess[] servers, Func<Task>? whileLoaded = null, Func<Task>? atEnd = null,
        bool sitting = false)
    {
        Game[] tables = BenchTables.Classic(4, GameType.CASH);
        var stats = new LoadStats();
        using var stop = new CancellationTokenSource();
        var all = new List<Task>(clients);
        for (int i = 0; i < clients; i++)
        {
            // Three people per table; the empty fourth seat is filled by a bot after the short wait.
            int? table = sitting ? null : tables[(i / 3) % tables.Length].Id;
            all.Add(new LoadClient(i + 1, ports[i % ports.Length], layers, thinks, table, stats).PlayAsync(stop.Token));
            if (i % 200 == 199)
            {
                await Task.Delay(50);
            }
        }
        for (int wait = 0; wait < 120 && stats.Joined < clients; wait++)
        {
            await Task.Delay(500);
        }
        await Task.Delay(TimeSpan.FromSeconds(3));
        if (whileLoaded is not null)
        {
            await whileLoaded();
        }
        // Turns are counted by the server at both ends of the window and divided by the time between its two counts;
        // messages are counted by the clients while the window is open and divided by its length.
        ServerCount first = await CountAsync(servers);
        long started = Stopwatch.GetTimestamp();
        TimeSpan generatorPaused = GC.GetTotalPauseDuration();
        stats.Measuring = true;
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        stats.Measuring = false;
        double elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
        generatorPaused = GC.GetTotalPauseDuration() - generatorPaused;
        ServerCount last = await CountAsync(servers);
        if (atEnd is not null)
        {
            await atEnd();
        }
        await stop.CancelAsync();
        await Task.WhenAll(all);
        var allocation = last.AllocationSince(first);
        (long collections, long gen1, long gen2) = last.CollectionsSince(first);
        string counted = FormattableString.Invariant(
            $"matches started during the run: {last.FourSeatStarts} with 4 seats, {last.TwoSeatStarts} with 2{(last.TwoSeatStarts > 0 ? " (NOT the four-seat rooms asked for)" : "")}; server processor time {last.CpuPerTurnSince(first):0} us a turn, {last.CoresBusySince(first):0.00} cores busy, {last.SwitchesPerTurnSince(first):0.0} context switches a turn, {allocation.BytesPerTurn / 1024:0.0} KiB allocated a turn, {allocation.CollectionsPerSecond:0.0} collections a second pausing it {allocation.PausedMsPerSecond:0.0} ms a second; over the window {last.Turns - first.Turns} turns, {last.Allocated - first.Allocated} bytes allocated ({allocation.BytesPerTurn:0} a turn), {collections} collections ({gen1} of generation 1, {gen2} of generation 2)");
        return new Window(stats, stats.Messages / elapsed, last.TurnsPerSecondSince(first), counted, Pinning(servers[0]), generatorPaused.TotalMilliseconds / elapsed, first, last);
    }
}
