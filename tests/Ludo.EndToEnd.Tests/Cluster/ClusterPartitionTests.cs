using System.Diagnostics;

using Dapper;

using Ludo.Data;
using Ludo.Data.Escrow;
using Ludo.EndToEnd.Tests.Servers;
using Ludo.TestSupport;

using Xunit.Abstractions;

namespace Ludo.EndToEnd.Tests.Cluster;

/// <summary>
/// Three real servers forming one cluster on PostgreSQL, each in its own network namespace on one bridge, two players
/// signed in on different servers at one paid table: mid-match the server hosting their room is cut off by nftables
/// from the other servers, the database and its player. The room goes on on another server and reaches its result; the
/// journal shows the room written under one owner at a time (the cut server's lines, then only its successor's), the
/// ledger one hold and one close. Once the partition heals, the cut server writes nothing more.
/// </summary>
public sealed class ClusterPartitionTests(ITestOutputHelper output) : IAsyncLifetime
{
    private static readonly TimeSpan AfterHeal = TimeSpan.FromSeconds(20);
    private ClusterNetwork? _network;
    private PostgresCluster? _postgres;
    private List<ServerProcess> _servers = [];

    public async Task InitializeAsync()
    {
        if (ClusterNetwork.Unavailable is not null)
        {
            return;
        }
        try
        {
            _network = await ClusterNetwork.CreateAsync(3);
            _postgres = new PostgresCluster { Address = _network.HostAddress, TrustedNetwork = _network.Subnet };
            await _postgres.InitializeAsync();
            _servers = await ClusterServers.StartAsync(await _postgres.CreateDatabaseAsync(), 3, _network);
        }
        catch
        {
            // A test whose start failed is not disposed, and what it made is not this process's alone.
            await DisposeAsync();
            throw;
        }
    }

    public async Task DisposeAsync()
    {
        await ClusterServers.StopAsync(_servers);
        if (_postgres is not null)
        {
            await _postgres.DisposeAsync();
        }
        if (_network is not null)
        {
            await _network.DisposeAsync();
        }
    }

    [NamespacesFact]
    public Task A_paid_match_whose_server_is_cut_off_goes_on_elsewhere_with_one_owner_at_a_time_and_pays_once() =>
        ClusterServers.ReportingAsync(_servers, output, PartitionMidMatchAsync);

    private async Task PartitionMidMatchAsync()
    {
        ClusterNetwork network = _network!;
        await using ClusterMatch match = await ClusterMatch.StartAsync(_servers, network);
        await using LudoData data = await _servers[1].OpenDataAsync();
        string cutOwner = (await data.RoomOwners.OwnerAsync(match.Room))!;
        await Task.Delay(TimeSpan.FromSeconds(2));
        long cutAt = Stopwatch.GetTimestamp();
        await network.CutAsync(0);

        await match.FinishAsync();
        output.WriteLine($"result {Stopwatch.GetElapsedTime(cutAt).TotalSeconds:0.0} s after the cut");
        IReadOnlyList<string> owners = await OwnerRunsAsync(data, match.Room);
        output.WriteLine("owners of the journal, in turn: " + string.Join(", ", owners));
        Assert.Equal(cutOwner, owners[0]);
        Assert.True(owners.Count > 1, "The room was never taken over from the server that was cut off.");
        Assert.Equal(owners.Count, owners.Distinct().Count());
        await match.AssertPaidOnceAsync(data);

        long cutLines = await LinesOfAsync(data, match.Room, cutOwner);
        await network.HealAsync(0);
        bool ended = await _servers[0].EndsWithinAsync(AfterHeal);
        output.WriteLine(ended ? "the cut server stopped after the heal" : $"the cut server still ran {AfterHeal.TotalSeconds:0} s after the heal");
        Assert.Equal(cutLines, await LinesOfAsync(data, match.Room, cutOwner));
        Assert.Equal(owners, await OwnerRunsAsync(data, match.Room));
        Assert.Equal(new EscrowPostings(1, 1, 0), await data.Escrow.PostingsAsync(match.Room));
        Assert.True((await data.Ledger.TotalsAsync()).IsSound);
    }

    private static Task<long> LinesOfAsync(LudoData data, string room, string owner) => data.Database.ReadAsync(connection =>
        connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM room_journal WHERE room_id = @Room AND owner = @Owner", new { Room = room, Owner = owner }));

    /// <summary>The game servers the room's journal lines were written under, one entry per run of lines in order.</summary>
    private static async Task<IReadOnlyList<string>> OwnerRunsAsync(LudoData data, string room)
    {
        string?[] owners = [.. await data.Database.ReadAsync(connection => connection.QueryAsync<string?>(
            "SELECT owner FROM room_journal WHERE room_id = @Room ORDER BY seq", new { Room = room }))];
        Assert.All(owners, owner => Assert.NotNull(owner));
        return [.. owners.Where((owner, i) => i == 0 || owner != owners[i - 1]).Select(owner => owner!)];
    }
}
