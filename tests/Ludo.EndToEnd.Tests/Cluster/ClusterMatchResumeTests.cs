using System.Diagnostics;

using Ludo.Data;
using Ludo.Data.Escrow;
using Ludo.Data.Ledger;
using Ludo.EndToEnd.Tests.Servers;
using Ludo.EndToEnd.Tests.Soak;
using Ludo.GameServer;
using Ludo.GameServer.Tables;
using Ludo.Protocol;
using Ludo.Protocol.Layers;
using Ludo.TestSupport;

using Xunit.Abstractions;

namespace Ludo.EndToEnd.Tests.Cluster;

/// <summary>
/// Three real servers forming one cluster on PostgreSQL, two players signed in on different servers at one paid
/// table: the server hosting their room is killed with SIGKILL mid-match; the room goes on on another server, the
/// player whose server died signs in at the next one, both go back to the board (within five seconds of that sign-in:
/// the room is taken over as soon as the cluster declares its server dead), the match reaches its result, and the
/// ledger shows one hold of both stakes and one close paying the one prize.
/// </summary>
public sealed class ClusterMatchResumeTests(PostgresCluster postgres, ITestOutputHelper output) : IClassFixture<PostgresCluster>, IAsyncLifetime
{
    private const int DepositRupees = 100;
    private static readonly TimeSpan ResumeBound = TimeSpan.FromSeconds(5);
    private List<ServerProcess> _servers = [];

    public async Task InitializeAsync() => _servers = await ClusterServers.StartAsync(await postgres.CreateDatabaseAsync(), 3);

    public Task DisposeAsync() => ClusterServers.StopAsync(_servers);

    [Fact]
    public Task A_paid_match_whose_server_is_killed_goes_on_on_another_server_and_pays_once() =>
        ClusterServers.ReportingAsync(_servers, output, KillMidMatchAsync);

    private async Task KillMidMatchAsync()
    {
        SoakAccount[] accounts = await KillSoak.CreateAccountsAsync(_servers[0], 2);
        int tableId = KillSoak.TwoSeatCashTable();
        var record = new SoakRecord();
        var layers = new LayerOptions(LocalDevelopmentDefaults.GZip, LocalDevelopmentDefaults.Encrypt, LocalDevelopmentDefaults.EncryptKey);
        using var deposits = new SoakDeposits(_servers[1].BaseUrl, ServerProcess.Secret, record);
        using var stop = new CancellationTokenSource();
        bool begun = false;
        int[] ports = [.. _servers.Select(s => s.TcpPort)];
        // The first player signs in on the first server and joins first, which places the room's grain there; the
        // second signs in on the second. After a lost link each moves to the next server, as the app does.
        var first = new SoakPlayer(accounts[0], [ports[0], ports[1], ports[2]], tableId, layers, deposits, record, () => !Volatile.Read(ref begun));
        var second = new SoakPlayer(accounts[1], [ports[1], ports[2], ports[0]], tableId, layers, deposits, record, () => !Volatile.Read(ref begun));
        var running = new List<Task> { Task.Run(() => first.RunAsync(stop.Token)) };
        await KillSoak.UntilAsync(() => first.Room.Length > 0, [.. running], "the first player's join");
        running.Add(Task.Run(() => second.RunAsync(stop.Token)));
        await KillSoak.UntilAsync(() => first.Playing && second.Playing, [.. running], "the match's start");
        Volatile.Write(ref begun, true);
        string room = first.Room;
        Assert.Equal(room, second.Room);
        long houseBefore;
        await using (LudoData before = await _servers[1].OpenDataAsync())
        {
            houseBefore = (await MoneyView.ReadAsync(before, accounts[0].Id, accounts[1].Id)).House;
        }

        await Task.Delay(TimeSpan.FromSeconds(2));
        long killedAt = Stopwatch.GetTimestamp();
        await _servers[0].KillAsync();
        await KillSoak.UntilAsync(() => first.SignInAfter(killedAt) is { } back && first.BoardAfter(back) is not null, [.. running], "the board of the resumed match");
        long signedIn = first.SignInAfter(killedAt)!.Value;
        TimeSpan signIn = Stopwatch.GetElapsedTime(killedAt, signedIn);
        TimeSpan resumed = Stopwatch.GetElapsedTime(signedIn, first.BoardAfter(signedIn)!.Value);
        output.WriteLine($"the player of the killed server signed in again {signIn.TotalSeconds:0.0} s after the kill and had the board {resumed.TotalSeconds:0.0} s later");
        Assert.True(resumed < ResumeBound, $"The match resumed {resumed.TotalSeconds:0.0} s after the player signed in again.");
        Assert.Contains(room, record.ResumedRooms);
        await KillSoak.UntilAsync(() => record.Announced.Contains(room), [.. running], "the match's result");
        output.WriteLine($"result {Stopwatch.GetElapsedTime(killedAt).TotalSeconds:0.0} s after the kill");
        await stop.CancelAsync();
        await Task.WhenAll(running.Select(async task =>
        {
            try
            {
                await task;
            }
            catch (OperationCanceledException)
            {
                // The match is over.
            }
        }));

        await using LudoData data = await _servers[1].OpenDataAsync();
        var table = new TableCatalogue(new GameServerOptions()).Find(tableId)!;
        long fee = Money.ToPaise(TableCatalogue.Fee(table));
        long prize = Money.ToPaise(TableCatalogue.Prize(table));
        MoneyView money = await MoneyView.ReadAsync(data, accounts[0].Id, accounts[1].Id);
        long deposited = Money.ToPaise(DepositRupees);
        long[] changes = [money.First - deposited, money.Second - deposited];
        Assert.Contains(-fee, changes);
        Assert.Equal(prize - fee, changes.Sum() + fee + money.Tds);
        Assert.Equal((2 * fee) - prize, money.House - houseBefore);
        Assert.Equal(new EscrowPostings(1, 1, 0), await data.Escrow.PostingsAsync(room));
        Assert.Equal(0, await MoneyView.HeldAsync(data));
        Assert.True((await data.Ledger.TotalsAsync()).IsSound);
        Assert.Single(await data.Journal.ReadAsync(room), line => line.Kind == "resume");
    }
}
