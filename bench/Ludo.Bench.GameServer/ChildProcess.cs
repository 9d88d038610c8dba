using System.Diagnostics;
using System.Globalization;

namespace Ludo.Bench.GameServer;

/// <summary>
/// This program (or another build of it, given as its program file) started again as a server child, optionally pinned
/// to cores with taskset, asked questions on its standard input.
/// </summary>
internal sealed class ChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly TaskCompletionSource _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public ChildProcess(string arguments, string? cores, string? program = null)
    {
        string self = program ?? Path.ChangeExtension(typeof(ChildProcess).Assembly.Location, null);
        bool pin = cores is not null && File.Exists("/usr/bin/taskset");
        var start = new ProcessStartInfo(pin ? "/usr/bin/taskset" : self, pin ? $"-c {cores} {self} {arguments}" : arguments)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // The server children run with the blocking workstation collector, as a small deployment would, unless
        // BENCH_SERVER_GC asks for the concurrent one or the server collector to measure it; the generator keeps its own.
        string collector = Environment.GetEnvironmentVariable("BENCH_SERVER_GC") ?? "";
        start.Environment["DOTNET_gcServer"] = collector == "server" ? "1" : "0";
        start.Environment["DOTNET_gcConcurrent"] = collector == "concurrent" ? "1" : "0";
        _process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + self);
        _process.OutputDataReceived += (_, line) => Read(line.Data);
        _process.BeginOutputReadLine();
        Pinned = pin;
    }

    public bool Pinned { get; }

    public Task Ready => _ready.Task.WaitAsync(TimeSpan.FromSeconds(60));

    private TaskCompletionSource<Dictionary<string, long>>? _answer;

    /// <summary>The server's live heap (after a full collection) and resident set.</summary>
    public async Task<(long Heap, long Rss)> MeasureAsync()
    {
        Dictionary<string, long> figures = await AskAsync("measure");
        return (figures["heap"], figures["rss"]);
    }

    /// <summary>Turns played so far and the monotonic time stamp of that count, with the matches started by seats.</summary>
    public async Task<ServerCount> CountAsync()
    {
        Dictionary<string, long> figures = await AskAsync("count");
        return new ServerCount(figures["turns"], figures["at"], figures["starts2"], figures["starts4"], figures["cpu"], figures["switches"], figures["allocated"], figures["collections"], figures.GetValueOrDefault("gen1"), figures.GetValueOrDefault("gen2"), figures["paused"]);
    }

    /// <summary>Sends one question line and waits for the answer line that starts with the same word in capitals.</summary>
    private Task<Dictionary<string, long>> AskAsync(string question)
    {
        _answer = new TaskCompletionSource<Dictionary<string, long>>(TaskCreationOptions.RunContinuationsAsynchronously);
        _process.StandardInput.WriteLine(question);
        return _answer.Task.WaitAsync(TimeSpan.FromSeconds(60));
    }

    private void Read(string? line)
    {
        if (line == "READY")
        {
            _ready.TrySetResult();
        }
        else if (line is not null && (line.StartsWith("MEASURE ", StringComparison.Ordinal) || line.StartsWith("COUNT ", StringComparison.Ordinal)))
        {
            _answer?.TrySetResult(line[(line.IndexOf(' ', StringComparison.Ordinal) + 1)..].Split(' ').Select(p => p.Split('='))
                .ToDictionary(kv => kv[0], kv => long.Parse(kv[1], CultureInfo.InvariantCulture)));
        }
    }

    public void Dispose()
    {
        try
        {
            _process.StandardInput.WriteLine();
            if (!_process.WaitForExit(20_000))
            {
                _process.Kill(entireProcessTree: true);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            // Already gone.
        }
        _process.Dispose();
    }
}

/// <summary>
/// A count of the server's: turns played, at a <see cref="Stopwatch"/> time stamp, the matches started with 2 and 4
/// seats, the processor time its process has used (microseconds, all threads, user and kernel) and its threads'
/// context switches (each a thread that went to sleep or was put aside), the bytes it allocated, its garbage
/// collections (of any generation, and of generations 1 and 2) and the time they paused it (microseconds).
/// </summary>
internal sealed record ServerCount(
    long Turns, long At, long TwoSeatStarts, long FourSeatStarts, long CpuMicroseconds, long ContextSwitches, long Allocated, long Collections, long Gen1, long Gen2,
    long Paused)
{
    /// <summary>
    /// The bytes the server allocated per turn, its collections a second and the milliseconds a second they paused
    /// it, between an earlier count and this one.
    /// </summary>
    public (double BytesPerTurn, double CollectionsPerSecond, double PausedMsPerSecond) AllocationSince(ServerCount earlier)
    {
        double seconds = Stopwatch.GetElapsedTime(earlier.At, At).TotalSeconds;
        return ((Allocated - earlier.Allocated) / (double)Math.Max(1, Turns - earlier.Turns), (Collections - earlier.Collections) / seconds,
            (Paused - earlier.Paused) / 1000.0 / seconds);
    }

    /// <summary>The collections between an earlier count and this one: all of them, and those of generations 1 and 2.</summary>
    public (long All, long Gen1, long Gen2) CollectionsSince(ServerCount earlier) => (Collections - earlier.Collections, Gen1 - earlier.Gen1, Gen2 - earlier.Gen2);

    /// <summary>The server's context switches per turn between an earlier count and this one.</summary>
    public double SwitchesPerTurnSince(ServerCount earlier) => (ContextSwitches - earlier.ContextSwitches) / (double)Math.Max(1, Turns - earlier.Turns);

    /// <summary>Turns a second between an earlier count and this one.</summary>
    public double TurnsPerSecondSince(ServerCount earlier) => (Turns - earlier.Turns) / Stopwatch.GetElapsedTime(earlier.At, At).TotalSeconds;

    /// <summary>
    /// The server's processor time per turn between an earlier count and this one, in microseconds: what a turn costs,
    /// which waits on a shared machine change far less than the rates do.
    /// </summary>
    public double CpuPerTurnSince(ServerCount earlier) => (CpuMicroseconds - earlier.CpuMicroseconds) / (double)Math.Max(1, Turns - earlier.Turns);

    /// <summary>Cores the server kept busy on average between an earlier count and this one.</summary>
    public double CoresBusySince(ServerCount earlier) => (CpuMicroseconds - earlier.CpuMicroseconds) / Stopwatch.GetElapsedTime(earlier.At, At).TotalMicroseconds;
}
