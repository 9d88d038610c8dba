using System.Globalization;
using Ludo.Bench.GameServer;

// Load generator of the game server. Runs are bounded: at most 20,000 clients and 900 seconds.
//   run realistic [clients] [seconds]   default 1500 clients, 60 s
//   run saturated [clients] [seconds]   default 1000 clients, 15 s per run
//   run idle [clients] [seconds]        default 15000 clients, 30 s held
//   run cluster [clients] [seconds] [runs]  default 400 clients, 8 s, 3 runs: the saturated server without the cluster,
//                                       as one silo and as two, alternating
//   flood [seconds]                     each flood for 20 s (at most 120): a real login's latency meanwhile
//   server --port P [--layers] [--saturated] [--floods] [--silo P --data DIR]  and  echo --port P   are the children it
//                                       starts itself.
string command = args.Length > 0 ? args[0] : "run";
int Arg(int index, int fallback, int max) =>
    args.Length > index && int.TryParse(args[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? Math.Clamp(v, 1, max) : fallback;
string? Option(string name) => Array.IndexOf(args, name) is >= 0 and var at && at + 1 < args.Length ? args[at + 1] : null;
int Port() => int.Parse(Option("--port")!, CultureInfo.InvariantCulture);
int? Silo() => Option("--silo") is { } silo ? int.Parse(silo, CultureInfo.InvariantCulture) : null;

switch (command)
{
    case "server":
        await BenchServer.RunAsync(Port(), args.Contains("--layers"), args.Contains("--saturated"), args.Contains("--floods"), Silo(), Option("--data"));
        break;
    case "flood":
        await FloodRun.RunAsync(Arg(1, 20, 120));
        break;
    case "echo":
        await EchoServer.RunAsync(Port());
        break;
    default:
        string shape = args.Length > 1 ? args[1] : "realistic";
        if (shape == "saturated")
        {
            await LoadRun.SaturatedAsync(Arg(2, 1000, 20_000), Arg(3, 15, 900));
        }
        else if (shape == "cluster")
        {
            await LoadRun.ClusterAsync(Arg(2, 400, 20_000), Arg(3, 8, 900), Arg(4, 3, 9));
        }
        else if (shape == "idle")
        {
            await LoadRun.IdleAsync(Arg(2, 15_000, 20_000), Arg(3, 30, 900));
        }
        else
        {
            await LoadRun.RealisticAsync(Arg(2, 1500, 20_000), Arg(3, 60, 900));
        }
        break;
}
