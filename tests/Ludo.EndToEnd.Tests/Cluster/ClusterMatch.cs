using Ludo.Data;
using Ludo.Data.Escrow;
using Ludo.Data.Ledger;
using Ludo.EndToEnd.Tests.Servers;
using Ludo.EndToEnd.Tests.Soak;
using Ludo.GameServer;
using Ludo.GameServer.Tables;
using Ludo.Protocol;
using Ludo.Protocol.Layers;

namespace Ludo.EndToEnd.Tests.Cluster;

/// <summary>
/// One paid two-seat match on a cluster of three servers, played by two soak players: the first signs in on the first
/// server and joins first, which places the room's grain there; the second signs in on the second. After a lost link
/// each moves to the next server, as the app does. Once started, nobody joins another match. On a
/// <see cref="ClusterNetwork"/> each player connects from its own address.
/// </summary>
internal sealed class ClusterMatch : IAsyncDisposable
{
    private const int DepositRupees = 100;

    private readonly SoakAccount[] _accounts;
    private readonly int _tableId = KillSoak.TwoSeatCashTable();
    private readonly SoakDeposits _deposits;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Task> _running = [];
    private bool _begun;
    private long _houseBefore;

    private ClusterMatch(IReadOnlyList<ServerProcess> servers, SoakAccount[] accounts, ClusterNetwork? network)
    {
        _accounts = accounts;
        _deposits = new SoakDeposits(servers[1].BaseUrl, ServerProcess.Secret, Record);
        var layers = new LayerOptions(LocalDevelopmentDefaults.GZip, LocalDevelopmentDefaults.Encrypt, LocalDevelopmentDefaults.EncryptKey);
        var at = servers.Select(s => s.GameEndPoint).ToArray();
        First = new SoakPlayer(accounts[0], [at[0], at[1], at[2]], _tableId, layers, _deposits, Record, () => !Volatile.Read(ref _begun), network?.PlayerAddress(0));
        Second = new SoakPlayer(accounts[1], [at[1], at[2], at[0]], _tableId, layers, _deposits, Record, () => !Volatile.Read(ref _begun), network?.PlayerAddress(1));
    }

    public SoakRecord Record { get; } = new();

    /// <summary>The player whose server hosts the room.</summary>
    public SoakPlayer First { get; }

    public SoakPlayer Second { get; }

    /// <summary>The match's room, once it has started.</summary>
    public string Room { get; private set; } = "";

    /// <summary>Makes the two accounts, has both deposit and join, and returns once their match has started.</summary>
    public static async Task<ClusterMatch> StartAsync(IReadOnlyList<ServerProcess> servers, ClusterNetwork? network = null)
    {
        var match = new ClusterMatch(servers, await KillSoak.CreateAccountsAsync(servers[0], 2), network);
        match._running.Add(Task.Run(() => match.First.RunAsync(match._stop.Token)));
        await match.UntilAsync(() => match.First.Room.Length > 0, "the first player's join");
        match._running.Add(Task.Run(() => match.Second.RunAsync(match._stop.Token)));
        await match.UntilAsync(() => match.First.Playing && match.Second.Playing, "the match's start");
        Volatile.Write(ref match._begun, true);
        match.Room = match.First.Room;
        Assert.Equal(match.Room, match.Second.Room);
        await using LudoData data = await servers[1].OpenDataAsync();
        match._houseBefore = (await MoneyView.ReadAsync(data, match._accounts[0].Id, match._accounts[1].Id)).House;
        return match;
    }

    /// <summary>Waits for <paramref name="done"/>; a player that failed ends the test with its fault.</summary>
    public Task UntilAsync(Func<bool> done, string what) => KillSoak.UntilAsync(done, [.. _running], what);

    /// <summary>Waits for the match's result to reach a seat, then stops both players.</summary>
    public async Task FinishAsync()
    {
        await UntilAsync(() => Record.Announced.Contains(Room), "the match's result");
        await StopAsync();
    }

    /// <summary>The ledger shows one hold of both stakes and one close paying the one prize, and nothing left held.</summary>
    public async Task AssertPaidOnceAsync(LudoData data)
    {
        var table = new TableCatalogue(new GameServerOptions()).Find(_tableId)!;
        long fee = Money.ToPaise(TableCatalogue.Fee(table));
        long prize = Money.ToPaise(TableCatalogue.Prize(table));
        MoneyView money = await MoneyView.ReadAsync(data, _accounts[0].Id, _accounts[1].Id);
        long deposited = Money.ToPaise(DepositRupees);
        long[] changes = [money.First - deposited, money.Second - deposited];
        Assert.Contains(-fee, changes);
        Assert.Equal(prize - fee, changes.Sum() + fee + money.Tds);
        Assert.Equal((2 * fee) - prize, money.House - _houseBefore);
        Assert.Equal(new EscrowPostings(1, 1, 0), await data.Escrow.PostingsAsync(Room));
        Assert.Equal(0, await MoneyView.HeldAsync(data));
        Assert.True((await data.Ledger.TotalsAsync()).IsSound);
    }

    private async Task StopAsync()
    {
        await _stop.CancelAsync();
        await Task.WhenAll(_running.Select(async task =>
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
        _running.Clear();
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        _deposits.Dispose();
        _stop.Dispose();
    }
}
