using System.Diagnostics;
using System.Globalization;

namespace Ludo.Bench.GameServer;

/// <summary>This program started again as a server child, optionally pinned to cores with taskset; reads its "STATS" lines.</summary>
internal sealed class ChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly TaskCompletionSource _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public ChildProcess(string arguments, string? cores)
    {
        string self = Path.ChangeExtension(typeof(ChildProcess).Assembly.Location, null);
        bool pin = cores is not null && File.Exists("/usr/bin/taskset");
        var start = new ProcessStartInfo(pin ? "/usr/bin/taskset" : self, pin ? $"-c {cores} {self} {arguments}" : arguments)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // The server children run with the workstation collector, as a small deployment would.
        start.Environment["DOTNET_gcServer"] = "0";
        start.Environment["DOTNET_gcConcurrent"] = "0";
        _process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + self);
        _process.OutputDataReceived += (_, line) => Read(line.Data);
        _process.BeginOutputReadLine();
        Pinned = pin;
    }

    public bool Pinned { get; }

    public long Turns { get; private set; }

    public long Connections { get; private set; }

    public long Rss { get; private set; }

    public Task Ready => _ready.Task.WaitAsync(TimeSpan.FromSeconds(60));

    private TaskCompletionSource<(long Heap, long Rss)>? _measure;

    /// <summary>Asks the server for its live heap (after a full collection) and resident set.</summary>
    public Task<(long Heap, long Rss)> MeasureAsync()
    {
        _measure = new TaskCompletionSource<(long, long)>(TaskCreationOptions.RunContinuationsAsynchronously);
        _process.StandardInput.WriteLine("measure");
        return _measure.Task.WaitAsync(TimeSpan.FromSeconds(60));
    }

    private void Read(string? line)
    {
        if (line == "READY")
        {
            _ready.TrySetResult();
            return;
        }
        if (line is not null && line.StartsWith("MEASURE ", StringComparison.Ordinal))
        {
            Dictionary<string, long> figures = line[8..].Split(' ').Select(p => p.Split('=')).ToDictionary(kv => kv[0], kv => long.Parse(kv[1], CultureInfo.InvariantCulture));
            _measure?.TrySetResult((figures["heap"], figures["rss"]));
            return;
        }
        if (line is null || !line.StartsWith("STATS ", StringComparison.Ordinal))
        {
            return;
        }
        foreach (string pair in line[6..].Split(' '))
        {
            string[] kv = pair.Split('=');
            long value = long.Parse(kv[1], CultureInfo.InvariantCulture);
            switch (kv[0])
            {
                case "turns":
                    Turns = value;
                    break;
                case "connections":
                    Connections = value;
                    break;
                case "rss":
                    Rss = value;
                    break;
            }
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
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _process.Dispose();
    }
}
