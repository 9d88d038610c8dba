using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

using Ludo.Bench.Cluster;
using Ludo.Cluster.Hosting;
using Ludo.Cluster.Links;
using Ludo.Data;
using Ludo.Data.Database;
using Ludo.GameServer.Sessions;
using Ludo.Protocol.Messages;

using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

using Orleans.Runtime;

// The cluster's costs, measured in one process on one SQLite database: how long a silo takes to start (the first
// one cold, a second one joining it), and what one message through a remote link costs the sender and takes to
// arrive, within one silo and between two, beside a direct call on a local link.
int messages = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200_000;
const int Latencies = 2_000;

string folder = Path.Combine(Path.GetTempPath(), "ludo-bench-cluster-" + Guid.NewGuid().ToString("N"));
try
{
    long opening = Stopwatch.GetTimestamp();
    await using var data = await LudoData.OpenAsync(new DatabaseOptions { Provider = DatabaseProvider.Sqlite, Directory = folder }, TimeProvider.System);
    Report("database opened and migrated", Stopwatch.GetElapsedTime(opening));

    long starting = Stopwatch.GetTimestamp();
    using IHost first = await ClusterHosting.StartSiloAsync(data, new ClusterSettings { ClusterId = "bench", SiloPort = FreePort() });
    Report("first silo started (cold, in process)", Stopwatch.GetElapsedTime(starting));
    starting = Stopwatch.GetTimestamp();
    using IHost second = await ClusterHosting.StartSiloAsync(data, new ClusterSettings { ClusterId = "bench", SiloPort = FreePort() });
    Report("second silo started and joined", Stopwatch.GetElapsedTime(starting));

    var param = new KXObject();
    param.PutUtfString("userName", "player");
    param.PutInt("dice", 6);

    var direct = new CountingLink();
    long sending = Stopwatch.GetTimestamp();
    for (int i = 0; i < messages; i++)
    {
        direct.Send("DICE_TURN_EVENT", param);
    }
    PerMessage($"direct call on a local link ({messages:N0})", Stopwatch.GetElapsedTime(sending), messages);

    await MeasureAsync("within one silo", first, first);
    await MeasureAsync("between two silos", first, second);

    await second.StopAsync();
    await first.StopAsync();

    async Task MeasureAsync(string where, IHost roomSilo, IHost playerSilo)
    {
        var connection = new CountingLink();
        PlayerLinkHandle handle = playerSilo.Services.GetRequiredService<LocalConnections>().HandleOf(connection);
        // Through the observer even within one silo, where a room would be handed the connection itself.
        var link = new RemotePlayerLink(handle, roomSilo.Services.GetRequiredService<IClusterMembershipService>());

        // Warm the path, then time a stream: what the sending room pays, and how long until all have arrived.
        await SendAsync(link, connection, messages / 10);
        long started = Stopwatch.GetTimestamp();
        Task arrived = connection.Reaching(connection.Count + messages);
        for (int i = 0; i < messages; i++)
        {
            link.Send("DICE_TURN_EVENT", param);
        }
        TimeSpan sent = Stopwatch.GetElapsedTime(started);
        await arrived;
        TimeSpan all = Stopwatch.GetElapsedTime(started);
        PerMessage($"{where}: the sender's cost", sent, messages);
        PerMessage($"{where}: a stream of {messages:N0} until all arrived", all, messages);

        // One message at a time: from the send until the connection has it.
        var latencies = new double[Latencies];
        for (int i = 0; i < Latencies; i++)
        {
            long one = Stopwatch.GetTimestamp();
            await SendAsync(link, connection, 1);
            latencies[i] = Stopwatch.GetElapsedTime(one).TotalMicroseconds;
        }
        Array.Sort(latencies);
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{where}: one message alone, send to arrival: p50 {latencies[Latencies / 2]:0} µs, p99 {latencies[Latencies * 99 / 100]:0} µs"));
    }

    async Task SendAsync(IPlayerLink link, CountingLink connection, int count)
    {
        Task arrived = connection.Reaching(connection.Count + count);
        for (int i = 0; i < count; i++)
        {
            link.Send("DICE_TURN_EVENT", param);
        }
        await arrived;
    }
}
finally
{
    Directory.Delete(folder, recursive: true);
}

static void Report(string what, TimeSpan time) =>
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: {time.TotalMilliseconds:0.0} ms"));

static void PerMessage(string what, TimeSpan time, int count) =>
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: {time.TotalNanoseconds / count:0} ns per message"));

static int FreePort()
{
    using var listener = new TcpListener(IPAddress.Loopback, 0);
    listener.Start();
    return ((IPEndPoint)listener.LocalEndpoint).Port;
}
