using System.Diagnostics;
using System.Globalization;
using System.Threading.Channels;

namespace Ludo.Bench.Web;

/// <summary>
/// A server of the run as a child process of this program ("serve ..."), pinned to cores with taskset: its "TOKEN" lines
/// are the signed-in players it made, "READY port" says it listens, and an "ANSWER" line answers the question asked on
/// its standard input; whatever else it prints is passed on. An empty line stops it.
/// </summary>
internal sealed class ServerChild : IAsyncDisposable
{
    private readonly Process _process;
    private readonly List<string> _tokens = [];
    private readonly TaskCompletionSource<int> _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Channel<string> _answers = Channel.CreateUnbounded<string>();
    private readonly Task _reading;

    private ServerChild(Process process)
    {
        _process = process;
        _reading = ReadAsync();
    }

    public int Port { get; private set; }

    public IReadOnlyList<string> Tokens => _tokens;

    /// <summary>The server's process (taskset replaces itself with the server).</summary>
    public int ProcessId => _process.Id;

    public Uri Address => new($"http://127.0.0.1:{Port}/");

    public static async Task<ServerChild> StartAsync(string cores, params string[] arguments)
    {
        string self = Path.ChangeExtension(typeof(ServerChild).Assembly.Location, null);
        bool pin = File.Exists("/usr/bin/taskset");
        var start = new ProcessStartInfo(pin ? "/usr/bin/taskset" : self)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (string argument in (string[])[.. (pin ? ["-c", cores, self] : Array.Empty<string>()), "serve", .. arguments])
        {
            start.ArgumentList.Add(argument);
        }
        var child = new ServerChild(Process.Start(start) ?? throw new InvalidOperationException("could not start " + self));
        child.Port = await child._ready.Task.WaitAsync(TimeSpan.FromMinutes(2));
        Console.WriteLine($"{string.Join(' ', arguments.Take(2))}: server on cores {(pin ? cores : "any (taskset missing)")}");
        return child;
    }

    /// <summary>Asks one question and returns the answer.</summary>
    public async Task<string> AskAsync(string question)
    {
        await _process.StandardInput.WriteLineAsync(question);
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        return await _answers.Reader.ReadAsync(timeout.Token);
    }

    private async Task ReadAsync()
    {
        while (await _process.StandardOutput.ReadLineAsync() is { } line)
        {
            if (line.StartsWith("TOKEN ", StringComparison.Ordinal))
            {
                _tokens.Add(line[6..]);
            }
            else if (line.StartsWith("READY ", StringComparison.Ordinal))
            {
                _ready.TrySetResult(int.Parse(line[6..], CultureInfo.InvariantCulture));
            }
            else if (line.StartsWith("ANSWER ", StringComparison.Ordinal))
            {
                _answers.Writer.TryWrite(line[7..]);
            }
            else
            {
                Console.WriteLine("server: " + line);
            }
        }
        _ready.TrySetException(new InvalidOperationException("the server ended before it was ready"));
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await _process.StandardInput.WriteLineAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await _process.WaitForExitAsync(timeout.Token);
            await _reading;
        }
        catch (Exception e) when (e is IOException or OperationCanceledException)
        {
            _process.Kill(entireProcessTree: true);
        }
        _process.Dispose();
    }
}
