using System.Collections.Concurrent;

namespace Ludo.Client.Tests.Net.Realtime;

/// <summary>The main-thread queue of a test without a stage: work posted from any thread runs when the test runs it.</summary>
internal sealed class TestMainThread
{
    private readonly ConcurrentQueue<Action> _posted = new();

    public void Post(Action action) => _posted.Enqueue(action);

    /// <summary>Runs everything posted so far, in order.</summary>
    public void RunPosted()
    {
        while (_posted.TryDequeue(out Action? action))
        {
            action();
        }
    }
}
