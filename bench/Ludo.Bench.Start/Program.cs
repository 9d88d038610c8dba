using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

// Times the desktop program from its start to the lobby's first frame, with its embedded servers and a player
// already signed in on its data folder: a first run registers a player through the sign-in screens (as the window
// tests do), then every measured run starts the program afresh with --exit-on-lobby. Prints each run and the median.
var runs = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 5;
var program = Path.Combine(AppContext.BaseDirectory, "Ludo.Desktop.dll");
var data = Directory.CreateTempSubdirectory("ludo-bench-start-").FullName;
string[] ports = ["--web-port", FreePort(SocketType.Stream), "--tcp-port", FreePort(SocketType.Stream), "--udp-port", FreePort(SocketType.Dgram)];
try
{
    var (signedIn, _, signInOutput) = await RunAsync(["--data", data, .. ports, "--sign-in", "9000012345", "--screenshot-wallet", Path.Combine(data, "wallet.png")], null, TimeSpan.FromMinutes(3));
    if (!signedIn)
    {
        Console.Error.WriteLine("signing the player in failed:\n" + signInOutput);
        return 1;
    }

    List<double> outside = [];
    List<double> inside = [];
    for (var run = 1; run <= runs; run++)
    {
        var (ok, lobby, output) = await RunAsync(["--data", data, .. ports, "--exit-on-lobby"], "SCRIPT LOBBY ", TimeSpan.FromMinutes(1));
        if (!ok || lobby is not { } reached)
        {
            Console.Error.WriteLine($"run {run} did not reach the lobby:\n{output}");
            return 1;
        }

        outside.Add(reached.Elapsed.TotalMilliseconds);
        inside.Add(double.Parse(reached.Details, CultureInfo.InvariantCulture));
        Console.WriteLine($"run {run}: lobby after {reached.Elapsed.TotalMilliseconds:F0} ms (the program counts {reached.Details} ms since its process began)");
    }

    var median = Median(outside);
    Console.WriteLine($"cold start to the lobby, signed in, embedded servers: median {median:F0} ms of {runs} runs (program's own count {Median(inside):F0} ms), {Environment.ProcessorCount} cores (target <= 2000 ms: {(median <= 2000 ? "met" : "missed")})");
    return 0;
}
finally
{
    Directory.Delete(data, recursive: true);
}

// Starts the program with the arguments and waits for it to end; the first output line starting with the marker is
// timed from the start. True when the program ended with 0 (and, with a marker, printed it).
async Task<(bool Ok, (TimeSpan Elapsed, string Details)? Marked, string Output)> RunAsync(string[] arguments, string? marker, TimeSpan patience)
{
    ProcessStartInfo start = new("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
    start.ArgumentList.Add(program);
    foreach (var argument in arguments)
    {
        start.ArgumentList.Add(argument);
    }

    var output = new System.Text.StringBuilder();
    (TimeSpan, string)? marked = null;
    var clock = Stopwatch.StartNew();
    using var process = Process.Start(start) ?? throw new InvalidOperationException("the desktop program did not start");
    process.OutputDataReceived += (_, e) =>
    {
        if (e.Data is not { } line)
        {
            return;
        }

        lock (output)
        {
            if (marker is not null && marked is null && line.StartsWith(marker, StringComparison.Ordinal))
            {
                marked = (clock.Elapsed, line[marker.Length..].Trim());
            }

            output.AppendLine(line);
        }
    };
    process.ErrorDataReceived += (_, e) =>
    {
        lock (output)
        {
            output.AppendLine(e.Data);
        }
    };
    process.BeginOutputReadLine();
    process.BeginErrorReadLine();
    using var limit = new CancellationTokenSource(patience);
    try
    {
        await process.WaitForExitAsync(limit.Token);
    }
    catch (OperationCanceledException)
    {
        process.Kill(entireProcessTree: true);
        return (false, null, output + $"\n(stopped after {patience.TotalSeconds:F0} s)");
    }

    lock (output)
    {
        return (process.ExitCode == 0 && (marker is null || marked is not null), marked, output.ToString());
    }
}

static double Median(List<double> values)
{
    var sorted = values.Order().ToArray();
    return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
}

static string FreePort(SocketType type)
{
    using var socket = new Socket(AddressFamily.InterNetwork, type, type == SocketType.Stream ? ProtocolType.Tcp : ProtocolType.Udp);
    socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
    return ((IPEndPoint)socket.LocalEndPoint!).Port.ToString(CultureInfo.InvariantCulture);
}
