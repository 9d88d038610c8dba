using Ludo.EndToEnd.Tests.Servers;
using Ludo.TestSupport;

using Xunit.Abstractions;

namespace Ludo.EndToEnd.Tests.Soak;

/// <summary>
/// The kill soak in small: paid matches on PostgreSQL while the server is killed with SIGKILL five times, each
/// killed match played on after the restart, then every paisa accounted for. The full run (a thousand matches, two hundred kills) is bench/soak.sh.
/// </summary>
public sealed class KillSoakTests(PostgresCluster cluster, ITestOutputHelper output) : IClassFixture<PostgresCluster>
{
    [Fact]
    public async Task Paid_matches_and_deposits_through_five_SIGKILLs_leave_every_paisa_accounted_for()
    {
        await using var server = await ServerProcess.StartAsync(await cluster.CreateDatabaseAsync());
        var outcome = await KillSoak.RunAsync(server, new SoakPlan(Matches: 20, Kills: 5, Players: 8, Seed: 20261225), output.WriteLine);

        Assert.True(outcome.Findings.Faults.Count == 0, string.Join("\n", outcome.Findings.Faults));
        Assert.True(outcome.Matches >= 20, $"{outcome.Matches} matches");
        Assert.True(outcome.Findings.SettledRooms >= outcome.Matches, $"{outcome.Findings.SettledRooms} rooms settled for {outcome.Matches} announced");
        Assert.True(outcome.Findings.PaidDeposits >= 8, $"{outcome.Findings.PaidDeposits} deposits paid");
        output.WriteLine($"{outcome.Matches} matches, {outcome.Findings.ResumedRooms} played on after a kill, {outcome.Findings.RefundedRooms} rooms refunded (never started), {outcome.Reconnects} reconnects, {outcome.OrdersOpened} orders, {outcome.Took}");
    }
}
