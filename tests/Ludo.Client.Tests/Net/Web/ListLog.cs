using System.Collections.Concurrent;

using Ludo.Client.Net.Web;

namespace Ludo.Client.Tests.Net.Web;

/// <summary>Keeps the log lines a test may read.</summary>
internal sealed class ListLog : IWebLog
{
    public ConcurrentQueue<string> Lines { get; } = new();

    public void Log(string line) => Lines.Enqueue(line);

    public void LogError(string line) => Lines.Enqueue("error: " + line);
}
