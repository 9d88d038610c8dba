namespace Ludo.Client.Net.Realtime;

/// <summary>
/// Received message texts waiting for the main thread. The receive side appends, the main thread takes
/// everything at once; every access holds the queue's own lock.
/// </summary>
internal sealed class IncomingQueue
{
    private readonly Queue<string> _texts = new();
    private readonly Lock _lock = new();

    public void Add(string text)
    {
        lock (_lock)
        {
            _texts.Enqueue(text);
        }
    }

    /// <summary>Every waiting text in arrival order (an empty array when none).</summary>
    public string[] TakeAll()
    {
        lock (_lock)
        {
            if (_texts.Count == 0)
            {
                return [];
            }

            var all = _texts.ToArray();
            _texts.Clear();
            return all;
        }
    }

    public void Clear()
    {
        lock (_lock)
        {
            _texts.Clear();
        }
    }
}
