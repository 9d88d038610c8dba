using System.Globalization;
using Ludo.GameServer;
using Ludo.GameServer.Tables;
using Ludo.Protocol.Layers;
using Ludo.Protocol.MatchRecords;

namespace Ludo.Bench.GameServer;

/// <summary>One shape of the load run: start the server (and, saturated, the echo) as children, connect the clients, measure, print.</summary>
internal static class LoadRun
{
    private const int TcpPortBase = 17_933;

    public static async Task RealisticAsync(int clients, int seconds)
    {
        Console.WriteLine($"== realistic: {clients} clients in 4-seat rooms (3 people + 1 bot), think 0.5-2 s, {seconds} s measured");
        using var server = new ChildProcess($"server --port {TcpPortBase}", cores: null);
        await server.Ready;
        (long heapBefore, long rssBefore) = await server.MeasureAsync();
        (long Heap, long Rss) loaded = default;
        (LoadStats stats, double elapsed, long turns) = await PlayAsync(TcpPortBase, LayerOptions.None, thinks: true, clients, seconds, server,
            whileLoaded: async () => loaded = await server.MeasureAsync());
        double heapPerConnection = (loaded.Heap - heapBefore) / (double)clients;
        double rssPerConnection = (loaded.Rss - rssBefore) / (double)clients;
        (int count, double p50, double p99, double p999) = stats.Percentiles();
        Console.WriteLine(FormattableString.Invariant($"clients joined {stats.Joined}/{clients}, drops {stats.Drops}, turns/s {turns / elapsed:0}, messages/s {stats.Messages / elapsed:0}"));
        Console.WriteLine(FormattableString.Invariant($"server memory per connection (rooms included): live heap {heapPerConnection / 1024.0:0.0} KiB, resident set {rssPerConnection / 1024.0:0.0} KiB (target <= 8 KB)"));
        Console.WriteLine(FormattableString.Invariant($"turn latency over {count} taps: p50 {p50:0.00} ms, p99 {p99:0.00} ms (target <= 2), p99.9 {p999:0.00} ms (target <= 10)"));
    }

    public static async Task SaturatedAsync(int clients, int seconds)
    {
        Console.WriteLine($"== saturated: {clients} clients answering at once, server and echo each pinned to cores 0,1, {seconds} s measured per run");
        double echo;
        using (var echoServer = new ChildProcess($"echo --port {TcpPortBase + 2}", cores: "0,1"))
        {
            await echoServer.Ready;
            var stats = new LoadStats();
            using var stop = new CancellationTokenSource();
            Task[] all = Enumerable.Range(0, clients).Select(_ => LoadClient.EchoAsync(TcpPortBase + 2, stats, stop.Token)).ToArray();
            await Task.Delay(1000);
            stats.Measuring = true;
            await Task.Delay(TimeSpan.FromSeconds(seconds));
            stats.Measuring = false;
            await stop.CancelAsync();
            await Task.WhenAll(all);
            echo = stats.Messages / (double)seconds;
            Console.WriteLine(FormattableString.Invariant($"echo: {echo:0} messages/s{(echoServer.Pinned ? "" : " (not pinned: taskset missing)")}"));
        }
        foreach (bool layered in new[] { false, true })
        {
            int port = TcpPortBase + (layered ? 1 : 0);
            using var server = new ChildProcess($"server --port {port} --saturated{(layered ? " --layers" : "")}", cores: "0,1");
            await server.Ready;
            LayerOptions layers = layered ? new LayerOptions(true, true, "bench-layer-key") : LayerOptions.None;
            (LoadStats stats, double elapsed, long turns) = await PlayAsync(port, layers, thinks: false, clients, seconds, server);
            double messages = stats.Messages / elapsed;
            (int count, double p50, double p99, double p999) = stats.Percentiles();
            string name = layered ? "gzip+AES" : "plain JSON";
            double target = layered ? 0.45 : 0.70;
            Console.WriteLine(FormattableString.Invariant($"{name}: {messages:0} messages/s = {messages / echo:0.00}x echo (target >= {target:0.00}x), {turns / elapsed:0} turns/s (target >= 18000), drops {stats.Drops}"));
            Console.WriteLine(FormattableString.Invariant($"{name}: turn latency over {count} taps: p50 {p50:0.00} ms, p99 {p99:0.00} ms, p99.9 {p999:0.00} ms"));
        }
    }

    private static async Task<(LoadStats Stats, double Elapsed, long Turns)> PlayAsync(
        int port, LayerOptions layers, bool thinks, int clients, int seconds, ChildProcess server, Func<Task>? whileLoaded = null)
    {
        var options = new GameServerOptions { EntryFees = Enumerable.Range(1, LoadClient.FeeCount).Select(f => (decimal)f).ToArray() };
        Game[] tables = new TableCatalogue(options).All.Where(g => g.MaxPlayer == 4).ToArray();
        var stats = new LoadStats();
        using var stop = new CancellationTokenSource();
        var all = new List<Task>(clients);
        for (int i = 0; i < clients; i++)
        {
            // Three people per table; the empty fourth seat is filled by a bot after the short wait.
            int table = tables[(i / 3) % tables.Length].Id;
            all.Add(new LoadClient(i + 1, port, layers, thinks, table, stats).PlayAsync(stop.Token));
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
        long turnsBefore = server.Turns;
        stats.Measuring = true;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        double elapsed = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        stats.Measuring = false;
        await Task.Delay(1200);
        long turns = server.Turns - turnsBefore;
        await stop.CancelAsync();
        await Task.WhenAll(all);
        return (stats, elapsed, turns);
    }
}
