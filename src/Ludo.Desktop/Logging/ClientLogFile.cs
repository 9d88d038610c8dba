using System.Globalization;
using System.Text;

using Ludo.Engine.Hosting;

namespace Ludo.Desktop.Logging;

/// <summary>
/// The client's log on disk: every engine log line, with its time and level, appended to "logs/client.log" in
/// the player's folder. A file that reaches <see cref="MaxBytes"/> becomes "client.1.log" (the older ones move
/// up to "client.3.log", and the oldest is dropped), so the log never grows without bound. Lines may come from
/// any thread; a line that cannot be written is lost, never thrown at the writer.
/// </summary>
public sealed class ClientLogFile : IDisposable
{
    public const string FolderName = "logs";
    public const string FileName = "client.log";
    public const long MaxBytes = 1024 * 1024;
    public const int KeptFiles = 3;

    private readonly Lock _gate = new();
    private readonly TimeProvider _clock;
    private readonly long _maxBytes;
    private StreamWriter? _writer;
    private EngineLog? _log;
    private Action<LogEntry>? _problems;

    public ClientLogFile(string playerFolder, TimeProvider clock, long maxBytes = MaxBytes)
    {
        ArgumentNullException.ThrowIfNull(playerFolder);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        _clock = clock;
        _maxBytes = maxBytes;
        Folder = Path.Combine(playerFolder, FolderName);
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    public string CurrentPath => Path.Combine(Folder, FileName);

    /// <summary>
    /// Mirrors every line of <paramref name="log"/> to the file, and its warnings and errors to <paramref name="console"/>,
    /// until the file is disposed.
    /// </summary>
    public static ClientLogFile Attach(EngineLog log, string playerFolder, TimeProvider clock, TextWriter console)
    {
        ArgumentNullException.ThrowIfNull(log);
        var file = new ClientLogFile(playerFolder, clock);
        file._log = log;
        file._problems = ShowProblems(log, console);
        log.Written += file.Write;
        return file;
    }

    /// <summary>
    /// Writes the warnings and errors of <paramref name="log"/> to <paramref name="console"/>; the rest is the file's.
    /// Gives the handler, so that whoever stops the console first can take it off the log.
    /// </summary>
    public static Action<LogEntry> ShowProblems(EngineLog log, TextWriter console)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(console);
        void Show(LogEntry entry)
        {
            if (entry.Level >= LogLevel.Warning)
            {
                console.WriteLine($"{entry.Level}: {entry.Text}");
            }
        }

        log.Written += Show;
        return Show;
    }

    public void Write(LogEntry entry)
    {
        string line = string.Create(CultureInfo.InvariantCulture, $"{_clock.GetUtcNow():yyyy-MM-dd HH:mm:ss.fff} [{entry.Frame}] {entry.Level}: {entry.Text}");
        lock (_gate)
        {
            try
            {
                StreamWriter writer = _writer ??= Open();
                if (writer.BaseStream.Length + Encoding.UTF8.GetByteCount(line) + 1 > _maxBytes && writer.BaseStream.Length > 0)
                {
                    writer.Dispose();
                    Rotate();
                    writer = _writer = Open();
                }

                writer.WriteLine(line);
                writer.Flush();
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
            {
                _writer?.Dispose();
                _writer = null;
            }
        }
    }

    /// <summary>Takes the file and its console off the log it follows, then closes the file.</summary>
    public void Dispose()
    {
        if (_log is { } log)
        {
            log.Written -= Write;
            log.Written -= _problems;
            _log = null;
        }

        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }

    private StreamWriter Open() =>
        new(new FileStream(CurrentPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));

    private void Rotate()
    {
        File.Delete(Kept(KeptFiles));
        for (int i = KeptFiles - 1; i >= 1; i--)
        {
            if (File.Exists(Kept(i)))
            {
                File.Move(Kept(i), Kept(i + 1));
            }
        }

        File.Move(CurrentPath, Kept(1));
    }

    private string Kept(int number) => Path.Combine(Folder, string.Create(CultureInfo.InvariantCulture, $"client.{number}.log"));
}
