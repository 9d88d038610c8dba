using System.Globalization;
using System.Security.Cryptography;

using Ludo.EndToEnd.Tests.Servers;
using Ludo.TestSupport;

using Xunit.Abstractions;

namespace Ludo.EndToEnd.Tests.Cluster;

/// <summary>
/// Real <c>Ludo.Server</c> processes with a silo each, cluster "e2e", on one PostgreSQL database, each silo on its own
/// loopback address (127.0.0.11 on), or each server in its own host of a <see cref="ClusterNetwork"/>, with one seed key
/// made for the run, so a room's sealed seed opens on every server.
/// </summary>
internal static class ClusterServers
{
    public static async Task<List<ServerProcess>> StartAsync(string database, int count, ClusterNetwork? network = null)
    {
        string seedKey = RandomNumberGenerator.GetHexString(48, lowercase: true);
        var servers = new List<ServerProcess>();
        for (int i = 0; i < count; i++)
        {
            // One at a time: the first creates the schema, and each later one joins a cluster that is already there.
            ServerHost host = network is null ? ServerHost.Loopback : new ServerHost(network.HostOf(i), network.Inside(i));
            string silo = network is null ? "127.0.0." + (11 + i).ToString(CultureInfo.InvariantCulture) : host.Address;
            servers.Add(await ServerProcess.StartAsync(database,
            [
                "--Cluster:Enabled=true",
                "--Cluster:ClusterId=e2e",
                "--Cluster:AdvertisedAddress=" + silo,
                "--Cluster:SiloPort=" + FreePort.Tcp().ToString(CultureInfo.InvariantCulture),
                "--GameServer:SeedKey=" + seedKey,
            ], host));
        }
        return servers;
    }

    /// <summary>Runs <paramref name="test"/>; when it fails, each server's recent output goes to the test's output first.</summary>
    public static async Task ReportingAsync(IEnumerable<ServerProcess> servers, ITestOutputHelper output, Func<Task> test)
    {
        try
        {
            await test();
        }
        catch
        {
            foreach (ServerProcess server in servers)
            {
                output.WriteLine($"server on {server.TcpPort}:\n{server.RecentOutput()}");
            }
            throw;
        }
    }

    public static async Task StopAsync(IEnumerable<ServerProcess> servers)
    {
        foreach (ServerProcess server in servers)
        {
            await server.DisposeAsync();
        }
    }
}
