namespace Ludo.Engine.Hosting;

/// <summary>Severity of an engine log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One engine log line.</summary>
public readonly record struct LogEntry(long Frame, LogLevel Level, string Text);

/// <summary>
/// The engine log: free-form lines with three levels. It keeps the most recent lines for diagnostics
/// screens and tests, and raises <see cref="Written"/> so a host can mirror lines to the console or a file.
/// </summary>
public sealed class EngineLog(Func<long> frame)
{
    private readonly Lock _gate = new();
    private readonly Queue<LogEntry> _recent = new();

    /// <summary>How many recent lines are kept in memory.</summary>
    public int Capacity { get; init; } = 500;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<LogEntry>? Written;

    public IReadOnlyList<LogEntry> Recent
    {
        get
        {
            lock (_gate)
            {
                return [.. _recent];
            }
        }
    }

    public void Info(string text)
    {
        Write(LogLevel.Info, text);
    }

    public void Warning(string text)
    {
        Write(LogLevel.Warning, text);
    }

    public void Error(string text)
    {
        Write(LogLevel.Error, text);
    }

    public void Write(LogLevel level, string text)
    {
        LogEntry entry = new(frame(), level, text ?? "");
        lock (_gate)
        {
            _recent.Enqueue(entry);
            while (_recent.Count > Capacity)
            {
                _recent.Dequeue();
            }
        }

        Written?.Invoke(entry);
    }
}
