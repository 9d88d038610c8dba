using System.Globalization;
using Ludo.Cluster.Hosting;
using Ludo.Data;
using Ludo.Data.Database;
using Ludo.GameServer;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Ludo.Bench.GameServer;

/// <summary>
/// The game server as its own process for the load run, answering on standard output what standard input asks: a
/// "count" line gets a "COUNT" line of turns played with its time stamp (so a rate is exact over the time between two
/// counts), the matches started by seats, the processor time the server has used, its threads' context switches, the bytes it allocated, its collections (all, and of generations 1 and 2) and the time they paused it; a "measure" line collects garbage fully and gets a "MEASURE" line of
/// live heap and resident set; an empty line or the end of input stops it.
/// </summary>
internal static class BenchServer
{
    /// <param name="port">the TCP port; the UDP port is the next one when <paramref name="floods"/>.</param>
    /// <param name="layers">gzip and AES on.</param>
    /// <param name="saturated">no think times, no message budget.</param>
    /// <param name="floods">the production limits, UDP on: the server as the flood runs attack it.</param>
    /// <param name="silo">
    /// the silo port when the server runs a silo of the cluster (the public tables' rooms as grains), with its membership in
    /// the database of <paramref name="dataFolder"/>; null runs no silo, as a server on its own does.
    /// </param>
    /// <param name="dataFolder">the SQLite database's folder, shared by the silos of one cluster; null for a throw-away one.</param>
    public static async Task RunAsync(int port, bool layers, bool saturated, bool floods = false, int? silo = null, string? dataFolder = null)
    {
        using AllocationTypes? allocations = AllocationTypes.FromEnvironment();
        var backing = new BenchBacking();
        WebApplicationBuilder builder = WebApplication.CreateBuilder();
        builder.Logging.ClearProviders();
        var settings = new Dictionary<string, string?>
        {
            ["GameServer:TcpPort"] = port.ToString(CultureInfo.InvariantCulture),
            ["GameServer:UdpPort"] = "0",
            ["GameServer:ListenAddress"] = "127.0.0.1",
            ["GameServer:GZip"] = layers ? "true" : "false",
            ["GameServer:Encrypt"] = layers ? "true" : "false",
            ["GameServer:EncryptKey"] = "bench-layer-key",
            ["GameServer:MaxUnauthenticatedPerAddress"] = "100000",
            ["GameServer:MessagesPerSecond"] = saturated ? "1000000" : "40",
            ["GameServer:StartCountdownSeconds"] = "0",
            ["GameServer:NoMoveDelayMilliseconds"] = saturated ? "0" : "1200",
            ["GameServer:Bots:FillAfterSeconds"] = "1",
            ["GameServer:Bots:OnCashTables"] = "true",
            ["GameServer:Bots:ThinkMilliseconds"] = saturated ? "0" : "800",
        };
        if (floods)
        {
            settings.Remove("GameServer:MaxUnauthenticatedPerAddress");
            settings["GameServer:UdpPort"] = (port + 1).ToString(CultureInfo.InvariantCulture);
        }
        builder.Configuration.AddInMemoryCollection(settings);
        builder.Services.AddSingleton<IAccountDirectory>(backing);
        builder.Services.AddSingleton<IStakeLedger>(backing);
        builder.Services.AddSingleton<IRoomJournal>(backing);
        builder.Services.AddSingleton<IPlayerDesk>(backing);
        if (silo is { } siloPort)
        {
            builder.AddGameCluster(new ClusterSettings { Enabled = true, ClusterId = "bench", SiloPort = siloPort });
        }
        builder.AddGameServer();
        builder.Services.AddSingleton(sp => BenchTables.WithFees(GameServerOptions.From(builder.Configuration)));
        // The few parts that keep shared data of their own (the King room's watch, the cluster's membership) get a
        // throw-away database, or the one the silos of a cluster share.
        string folder = dataFolder ?? Directory.CreateTempSubdirectory("ludo-bench-gs-").FullName;
        await using LudoData data = await LudoData.OpenAsync(new DatabaseOptions { Directory = folder }, TimeProvider.System);
        builder.Services.AddSingleton(data);
        await using WebApplication app = builder.Build();
        await app.StartAsync();
        Console.WriteLine("READY");
        while (await Task.Run(Console.In.ReadLine) is { Length: > 0 } line)
        {
            if (line == "count")
            {
                using var self = System.Diagnostics.Process.GetCurrentProcess();
                Console.WriteLine(FormattableString.Invariant($"COUNT {backing.Count()} cpu={(long)self.TotalProcessorTime.TotalMicroseconds} switches={ContextSwitches()} allocated={GC.GetTotalAllocatedBytes()} collections={GC.CollectionCount(0)} gen1={GC.CollectionCount(1)} gen2={GC.CollectionCount(2)} paused={(long)GC.GetTotalPauseDuration().TotalMicroseconds}"));
            }
            else if (line == "measure")
            {
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                Console.WriteLine(FormattableString.Invariant($"MEASURE heap={GC.GetTotalMemory(false)} rss={Rss()}"));
            }
        }
        allocations?.Write();
        await app.StopAsync();
        if (dataFolder is null)
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Context switches of the process's live threads so far, voluntary and not; 0 where /proc is missing.</summary>
    private static long ContextSwitches()
    {
        const string Tasks = "/proc/self/task";
        return !Directory.Exists(Tasks) ? 0 : Directory.GetDirectories(Tasks).Sum(task =>
        {
            try
            {
                return File.ReadLines(Path.Combine(task, "status"))
                    .Where(line => line.Contains("ctxt_switches:", StringComparison.Ordinal))
                    .Sum(line => long.Parse(line.AsSpan(line.IndexOf(':', StringComparison.Ordinal) + 1).Trim(), CultureInfo.InvariantCulture));
            }
            catch (IOException)
            {
                return 0; // the thread ended meanwhile
            }
        });
    }

    private static long Rss()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.WorkingSet64;
    }
}
