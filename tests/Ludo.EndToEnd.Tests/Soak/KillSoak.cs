using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;

using Dapper;

using Ludo.Data;
using Ludo.Data.Accounts;
using Ludo.EndToEnd.Tests.Servers;
using Ludo.GameServer;
using Ludo.GameServer.Tables;
using Ludo.Protocol;
using Ludo.Protocol.Layers;
using Ludo.Protocol.MatchRecords;
using Ludo.Rules;

namespace Ludo.EndToEnd.Tests.Soak;

/// <summary>How big a kill soak is: matches to finish, SIGKILLs on the way, players, and the seed of the kill moments.</summary>
internal sealed record SoakPlan(int Matches, int Kills, int Players, int Seed);

/// <summary>What a kill soak did and what the checks found.</summary>
internal sealed record SoakOutcome(int Matches, int Kills, int Reconnects, int OrdersOpened, SoakFindings Findings, TimeSpan Took);

/// <summary>
/// Paid two-seat matches against <c>Ludo.Server</c> in its own process while it is killed with SIGKILL at
/// moments drawn from the plan's seed and started again each time. The kills are spread over the run: the
/// k-th comes when about k/(kills+1) of the matches are done, after a random wait of up to two seconds, so
/// it lands in a match, a sign-in, a deposit or a settlement; the players of a killed match go back to it when
/// they sign in again and play it to its result. After the last match the server is killed and
/// started once more, every order left open is asked about as the app does when it comes back, and the
/// money is checked (<see cref="SoakChecks"/>).
/// </summary>
internal static class KillSoak
{
    private static readonly TimeSpan s_patience = TimeSpan.FromMinutes(5);

    public static async Task<SoakOutcome> RunAsync(ServerProcess server, SoakPlan plan, Action<string> progress)
    {
        long started = Stopwatch.GetTimestamp();
        var record = new SoakRecord();
        var accounts = await CreateAccountsAsync(server, plan.Players);
        var layers = new LayerOptions(LocalDevelopmentDefaults.GZip, LocalDevelopmentDefaults.Encrypt, LocalDevelopmentDefaults.EncryptKey);
        using var deposits = new SoakDeposits(server.BaseUrl, ServerProcess.Secret, record);
        using var stop = new CancellationTokenSource();
        var players = accounts.Select(a => new SoakPlayer(a, [server.GameEndPoint], TwoSeatCashTable(), layers, deposits, record, () => record.AnnouncedCount < plan.Matches)).ToArray();
        var running = players.Select(p => Task.Run(() => p.RunAsync(stop.Token))).ToArray();

        for (int k = 1; k <= plan.Kills; k++)
        {
            int due = (int)((long)k * plan.Matches / (plan.Kills + 1));
            await UntilAsync(() => record.AnnouncedCount >= due, running, $"{due} matches before kill {k}");
            await Task.Delay(KillDelay(plan.Seed, k));
            await server.KillAsync();
            await server.RestartAsync();
            progress(string.Create(CultureInfo.InvariantCulture, $"kill {k}/{plan.Kills}: {record.AnnouncedCount} matches, {record.Reconnects} reconnects"));
        }

        await UntilAsync(() => record.AnnouncedCount >= plan.Matches, running, $"{plan.Matches} matches");
        await UntilAsync(() => players.All(p => !p.Playing), running, "the last matches to end");
        await stop.CancelAsync();
        await Task.WhenAll(running.Select(async task =>
        {
            try
            {
                await task;
            }
            catch (OperationCanceledException)
            {
                // The run is over.
            }
        }));

        // One last start closes whatever the last kill left; then every open order is asked about.
        await server.KillAsync();
        await server.RestartAsync();
        await using var data = await server.OpenDataAsync();
        var tokens = accounts.ToDictionary(a => a.Id, a => a.Token);
        var open = await data.Database.ReadAsync(c => c.QueryAsync<(string OrderId, long PlayerId)>(
            "SELECT order_id, player_id FROM payment_orders WHERE state <> 'Paid'"));
        foreach (var (orderId, playerId) in open)
        {
            await deposits.CheckAsync(tokens[playerId], orderId, CancellationToken.None);
        }

        var findings = await SoakChecks.RunAsync(data, record);
        return new SoakOutcome(record.AnnouncedCount, plan.Kills, record.Reconnects, record.Orders.Count, findings, Stopwatch.GetElapsedTime(started));
    }

    /// <summary>How long after its due moment the k-th kill comes: 0 to 2 s, the same for the same seed.</summary>
    private static TimeSpan KillDelay(int seed, int k) =>
        TimeSpan.FromMilliseconds(BitConverter.ToUInt32(SHA256.HashData(BitConverter.GetBytes(((long)seed << 32) | (uint)k))) % 2000);

    /// <summary>The server's first two-seat CASH classic table, from the same catalogue the server builds.</summary>
    public static int TwoSeatCashTable() => new TableCatalogue(new GameServerOptions()).All
        .First(g => g.GameType == GameType.CASH && g.MaxPlayer == 2 && g.GameSubType == (int)GameSubType.CLASSIC).Id;

    public static async Task<SoakAccount[]> CreateAccountsAsync(ServerProcess server, int count)
    {
        await using var data = await server.OpenDataAsync();
        var accounts = new List<SoakAccount>();
        string run = RandomNumberGenerator.GetHexString(6, lowercase: true);
        for (int i = 0; i < count; i++)
        {
            string name = string.Create(CultureInfo.InvariantCulture, $"soak{run}{i}");
            var player = await data.Database.WriteAsync(session => data.Players.CreateAsync(session, new PlayerAccount
            {
                UserName = name,
                MobileNo = "8" + RandomNumberGenerator.GetInt32(100_000_000, 999_999_999).ToString(CultureInfo.InvariantCulture),
                MobileVerified = true,
                FullName = "Soak " + i.ToString(CultureInfo.InvariantCulture),
                State = "Maharashtra",
            }));
            accounts.Add(new SoakAccount(player.Id, player.UserName, await data.Tokens.IssueAsync(player.Id)));
        }

        return [.. accounts];
    }

    /// <summary>Waits for <paramref name="done"/>; a player that failed ends the run with its fault.</summary>
    public static async Task UntilAsync(Func<bool> done, Task[] running, string what)
    {
        long since = Stopwatch.GetTimestamp();
        while (!done())
        {
            if (running.FirstOrDefault(t => t.IsFaulted) is { } failed)
            {
                await failed;
            }

            if (Stopwatch.GetElapsedTime(since) > s_patience)
            {
                throw new TimeoutException("The soak did not reach " + what);
            }

            await Task.Delay(50);
        }
    }
}
