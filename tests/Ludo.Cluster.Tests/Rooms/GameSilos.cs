using Ludo.Data;
using Ludo.Data.Ledger;
using Ludo.GameServer;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Ownership;
using Ludo.GameServer.Rooms;
using Ludo.GameServer.Sessions;
using Ludo.GameServer.Tables;
using Ludo.Protocol.MatchRecords;

using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

using DataAccount = Ludo.Data.Accounts.PlayerAccount;

namespace Ludo.Cluster.Tests.Rooms;

/// <summary>What a game server gives its rooms on a silo, each silo with its own room ownership as two servers have (and their one seed key); players and their money.</summary>
internal static class GameSilos
{
    public static readonly GameServerOptions Options = new()
    {
        StartCountdownSeconds = 0,
        TurnSeconds = 600,
        Bots = new BotOptions { FillAfterSeconds = 600 },
        // One key for every silo, as the servers of one database share theirs: a room taken over unseals its seed.
        SeedKey = "silos-of-one-test-cluster-share-this-seed-key",
    };

    public static Game FunTable => new TableCatalogue(Options).All.First(g => g.GameType == GameType.FUN && g.MaxPlayer == 2);

    /// <summary>The paid tables for two players, the cheapest first.</summary>
    public static Game[] PaidTables => [.. new TableCatalogue(Options).All.Where(g => g.GameType == GameType.CASH && g.MaxPlayer == 2).OrderBy(g => g.MinAmount)];

    public static void GameServices(LudoData data, IServiceCollection services)
    {
        var ownership = new LudoDataOwnership(data, Options);
        var backing = new LudoDataBacking(data, ownership.InstanceId);
        services.AddSingleton(Options);
        services.AddSingleton<TableCatalogue>();
        services.AddSingleton<IRoomOwnership>(ownership);
        services.AddSingleton<IStakeLedger>(backing);
        services.AddSingleton<IRoomJournal>(backing);
        services.AddSingleton(SeedSeal.FromOptions(Options));
        services.AddSingleton<RoomDirectory>();
        services.AddSingleton<SessionRegistry>();
        services.AddSingleton<IChallengeStakes>(new LudoDataChallengeStakes(data, ownership));
    }

    public static PlayerAccount Account(long id) => new(id, "player" + id, "Player " + id, "1", false);

    /// <summary>A player of the database with ₹100 deposited; the database gives ids from 1 in order.</summary>
    public static async Task<PlayerAccount> FundedAsync(LudoData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        DataAccount player = await data.Database.WriteAsync(session => data.Players.CreateAsync(session, new DataAccount { UserName = "player" + Guid.NewGuid().ToString("N")[..8] }));
        await data.Ledger.PostAsync(new LedgerPosting("deposit:" + player.Id, "deposit", "test deposit",
        [
            new LedgerLeg(LedgerAccount.GatewayClearing, -Money.ToPaise(100m)),
            new LedgerLeg(LedgerAccount.Player(player.Id, LedgerAccountKind.Deposit), Money.ToPaise(100m)),
        ]));
        return Account(player.Id);
    }

    /// <summary>The index in <paramref name="silos"/> of the silo that hosts <paramref name="grain"/>, or -1 while it is not active.</summary>
    public static async Task<int> SiloOfAsync(List<IHost> silos, IAddressable grain)
    {
        ArgumentNullException.ThrowIfNull(silos);
        IGrainFactory grains = silos[0].Services.GetRequiredService<IGrainFactory>();
        SiloAddress? host = await grains.GetGrain<IManagementGrain>(0).GetActivationAddress(grain);
        return silos.FindIndex(s => s.Services.GetRequiredService<ILocalSiloDetails>().SiloAddress.Equals(host));
    }

    public static Task Until(Func<bool> done) => Until(() => Task.FromResult(done()));

    /// <summary>Asks <paramref name="done"/> again until it holds, for up to 30 s.</summary>
    public static async Task Until(Func<Task<bool>> done)
    {
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (!await done())
        {
            await Task.Delay(20, patience.Token);
        }
    }
}
