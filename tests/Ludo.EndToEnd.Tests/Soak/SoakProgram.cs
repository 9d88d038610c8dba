using System.Globalization;

using Ludo.EndToEnd.Tests.Servers;
using Ludo.TestSupport;

namespace Ludo.EndToEnd.Tests.Soak;

/// <summary>
/// The full kill soak from the command line (bench/soak.sh): a throw-away PostgreSQL cluster, <c>Ludo.Server</c>
/// on it, and <see cref="KillSoak"/> with the plan given. Prints the figures and every fault; exit code 0 only
/// when nothing is wrong.
/// </summary>
internal static class SoakProgram
{
    public static async Task<int> RunAsync(string[] args)
    {
        int Arg(int index, int fallback) =>
            args.Length > index && int.TryParse(args[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;
        var plan = new SoakPlan(Matches: Arg(0, 1000), Kills: Arg(1, 200), Players: Math.Min(Arg(2, 24), 30), Seed: Arg(3, 1));
        Console.WriteLine($"soak: {plan.Matches} matches, {plan.Kills} kills, {plan.Players} players, seed {plan.Seed}");

        var cluster = new PostgresCluster();
        await cluster.InitializeAsync();
        try
        {
            await using var server = await ServerProcess.StartAsync(await cluster.CreateDatabaseAsync());
            var outcome = await KillSoak.RunAsync(server, plan, Console.WriteLine);
            var found = outcome.Findings;
            Console.WriteLine($"matches announced {outcome.Matches}; kills {outcome.Kills}; reconnects {outcome.Reconnects}; took {outcome.Took:hh\\:mm\\:ss}");
            Console.WriteLine($"rooms settled {found.SettledRooms} ({found.ResumedRooms} of them played on after a kill), refunded {found.RefundedRooms} (never started); deposit orders {outcome.OrdersOpened}, paid {found.PaidDeposits}");
            foreach (string fault in found.Faults)
            {
                Console.WriteLine("FAULT " + fault);
            }

            Console.WriteLine(found.Faults.Count == 0 ? "soak: every paisa accounted for" : $"soak: {found.Faults.Count} faults");
            return found.Faults.Count == 0 ? 0 : 1;
        }
        finally
        {
            await cluster.DisposeAsync();
        }
    }
}
