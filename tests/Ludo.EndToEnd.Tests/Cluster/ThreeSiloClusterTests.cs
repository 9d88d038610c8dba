using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;

using Dapper;

using Ludo.Data;
using Ludo.Data.Accounts;
using Ludo.EndToEnd.Tests.Servers;
using Ludo.GameServer.Sessions;
using Ludo.Protocol.Messages;
using Ludo.TestSupport;

using Xunit.Abstractions;

namespace Ludo.EndToEnd.Tests.Cluster;

/// <summary>
/// Three real <c>Ludo.Server</c> processes with a silo each, on one PostgreSQL database, each silo on its own loopback
/// address: they form one cluster, a silo killed with SIGKILL is declared dead by the other two within a bounded time,
/// a message from a grain reaches a player's connection on another silo, and an account keeps one session across the
/// cluster even when the silo that hosted its presence grain died.
/// </summary>
public sealed class ThreeSiloClusterTests(PostgresCluster postgres, ITestOutputHelper output) : IClassFixture<PostgresCluster>, IAsyncLifetime
{
    private const long Active = 3;
    private const long Dead = 6;

    // Generous for a loaded machine; the settings below declare a death in about five to ten seconds.
    private static readonly TimeSpan DeathPatience = TimeSpan.FromSeconds(45);

    private List<ServerProcess> _servers = [];
    private LudoData _data = null!;

    public async Task InitializeAsync()
    {
        _servers = await ClusterServers.StartAsync(await postgres.CreateDatabaseAsync(), 3);
        _data = await _servers[0].OpenDataAsync();
    }

    public async Task DisposeAsync()
    {
        await _data.DisposeAsync();
        await ClusterServers.StopAsync(_servers);
    }

    [Fact]
    public Task Three_servers_form_one_cluster_a_killed_one_is_declared_dead_and_grains_reach_connections_on_other_silos() =>
        ClusterServers.ReportingAsync(_servers, output, FormKillAndReachAsync);

    private async Task FormKillAndReachAsync()
    {
        // A start that lost a port to another program is tried again; the silo of the failed try dies, so only the
        // active rows count.
        Assert.Equal(["127.0.0.11", "127.0.0.12", "127.0.0.13"], (await ActiveSilosAsync()).Select(silo => silo.Address));

        // The account's presence grain lives on one of the three silos. Signing in on A, then B, then C makes it log out
        // the session on A and then the one on B, through their remote links: it cannot share a silo with both.
        string token = await AccountTokenAsync();
        await using ClusterPlayer onA = await ClusterPlayer.SignInAsync(_servers[0].TcpPort, token);
        await using ClusterPlayer onB = await ClusterPlayer.SignInAsync(_servers[1].TcpPort, token);
        Assert.Equal(SessionRegistry.SignedInElsewhere, (await onA.NextAsync(SystemCommands.Logout)).GetUtfString("reason"));
        await onA.ClosedAsync();
        await using ClusterPlayer onC = await ClusterPlayer.SignInAsync(_servers[2].TcpPort, token);
        Assert.Equal(SessionRegistry.SignedInElsewhere, (await onB.NextAsync(SystemCommands.Logout)).GetUtfString("reason"));
        await onB.ClosedAsync();

        // More accounts sign in on C first, which places their presence grains there (a grain starts on the silo
        // that first calls it), then on A, which logs out their sessions on C.
        var onAOfOthers = new List<ClusterPlayer>();
        var others = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            others.Add(await AccountTokenAsync());
            await using ClusterPlayer onCFirst = await ClusterPlayer.SignInAsync(_servers[2].TcpPort, others[i]);
            onAOfOthers.Add(await ClusterPlayer.SignInAsync(_servers[0].TcpPort, others[i]));
            Assert.Equal(SessionRegistry.SignedInElsewhere, (await onCFirst.NextAsync(SystemCommands.Logout)).GetUtfString("reason"));
        }

        var killed = (await ActiveSilosAsync())[2];
        long since = Stopwatch.GetTimestamp();
        await _servers[2].KillAsync();
        while (await StatusAsync(killed) != Dead)
        {
            Assert.True(Stopwatch.GetElapsedTime(since) < DeathPatience, "The killed silo was not declared dead in time.");
            await Task.Delay(100);
        }
        output.WriteLine($"declared dead {Stopwatch.GetElapsedTime(since).TotalSeconds:0.0} s after the kill");
        Assert.Equal(["127.0.0.11", "127.0.0.12"], (await ActiveSilosAsync()).Select(silo => silo.Address));

        // The presence grains died with C, but A binds its sessions again once C is declared dead: a sign-in on B still
        // logs out each account's session on A.
        var onBOfOthers = new List<ClusterPlayer>();
        try
        {
            for (int i = 0; i < others.Count; i++)
            {
                onBOfOthers.Add(await ClusterPlayer.SignInAsync(_servers[1].TcpPort, others[i]));
                Assert.Equal(SessionRegistry.SignedInElsewhere, (await onAOfOthers[i].NextAsync(SystemCommands.Logout)).GetUtfString("reason"));
            }
        }
        finally
        {
            foreach (ClusterPlayer player in onAOfOthers.Concat(onBOfOthers))
            {
                await player.DisposeAsync();
            }
        }
    }

    private async Task<List<(string Address, long Port, long Generation)>> ActiveSilosAsync() =>
        [.. await _data.Database.ReadAsync(connection => connection.QueryAsync<(string, long, long)>(
            "SELECT address, port, generation FROM cluster_silos WHERE cluster_id = 'e2e' AND status = @Active ORDER BY address",
            new { Active }))];

    private Task<long> StatusAsync((string Address, long Port, long Generation) silo) =>
        _data.Database.ReadAsync(connection => connection.ExecuteScalarAsync<long>(
            "SELECT status FROM cluster_silos WHERE cluster_id = 'e2e' AND address = @Address AND port = @Port AND generation = @Generation",
            new { silo.Address, silo.Port, silo.Generation }));

    private async Task<string> AccountTokenAsync()
    {
        string name = "cluster" + RandomNumberGenerator.GetHexString(6, lowercase: true);
        var player = await _data.Database.WriteAsync(session => _data.Players.CreateAsync(session, new PlayerAccount
        {
            UserName = name,
            MobileNo = "7" + RandomNumberGenerator.GetInt32(100_000_000, 999_999_999).ToString(CultureInfo.InvariantCulture),
            MobileVerified = true,
            FullName = "Cluster Player",
            State = "Maharashtra",
        }));
        return await _data.Tokens.IssueAsync(player.Id);
    }
}
