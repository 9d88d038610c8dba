using System.Globalization;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Hosting;
using Ludo.GameServer.Sessions;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Ludo.Bench.GameServer;

/// <summary>
/// The game server as its own process for the load run; prints one "STATS" line a second. A "measure" line on
/// standard input collects garbage fully and answers with a "MEASURE" line of live heap and resident set; an empty
/// line or the end of input stops it.
/// </summary>
internal static class BenchServer
{
    /// <param name="port">the TCP port; the UDP port is the next one when <paramref name="floods"/>.</param>
    /// <param name="layers">gzip and AES on.</param>
    /// <param name="saturated">no think times, no message budget.</param>
    /// <param name="floods">the production limits, UDP on: the server as the flood runs attack it.</param>
    public static async Task RunAsync(int port, bool layers, bool saturated, bool floods = false)
    {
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
        for (int i = 0; i < LoadClient.FeeCount; i++)
        {
            settings[$"GameServer:EntryFees:{i}"] = (i + 1).ToString(CultureInfo.InvariantCulture);
        }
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
        builder.AddGameServer();
        await using WebApplication app = builder.Build();
        await app.StartAsync();
        SessionRegistry sessions = app.Services.GetRequiredService<SessionRegistry>();
        Console.WriteLine("READY");
        using var ticker = new PeriodicTimer(TimeSpan.FromSeconds(1));
        Task<string?> input = Task.Run(Console.In.ReadLine);
        Task<bool> tick = ticker.WaitForNextTickAsync().AsTask();
        while (true)
        {
            await Task.WhenAny(tick, input);
            if (input.IsCompleted)
            {
                if (await input != "measure")
                {
                    break;
                }
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                Console.WriteLine(FormattableString.Invariant($"MEASURE heap={GC.GetTotalMemory(false)} rss={Rss()}"));
                input = Task.Run(Console.In.ReadLine);
                continue;
            }
            tick = ticker.WaitForNextTickAsync().AsTask();
            Console.WriteLine(FormattableString.Invariant($"STATS turns={backing.Turns} connections={sessions.Connections} rss={Rss()}"));
        }
        await app.StopAsync();
    }

    private static long Rss()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.WorkingSet64;
    }
}
