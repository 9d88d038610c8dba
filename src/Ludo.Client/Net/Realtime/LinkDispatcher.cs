namespace Ludo.Client.Net.Realtime;

/// <summary>
/// Carries work from any thread to the main thread: actions queued with <see cref="Enqueue"/> run, in
/// order, when the frame step calls <see cref="RunQueued"/>. The queue has its own lock, never held while
/// an action runs, so an action may queue another (it runs in the next step).
/// </summary>
internal sealed class LinkDispatcher
{
    private readonly Queue<Action> _executionQueue = new();
    private readonly Lock _lock = new();
    private readonly Action<string> _log;

    public LinkDispatcher(Action<string> log) => _log = log;

    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_lock)
        {
            _executionQueue.Enqueue(action);
        }
    }

    public void RunQueued()
    {
        Action[] batch;
        lock (_lock)
        {
            if (_executionQueue.Count == 0)
            {
                return;
            }

            batch = _executionQueue.ToArray();
            _executionQueue.Clear();
        }

        foreach (var action in batch)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                // A failing handler must not take the rest of the frame's work with it.
                _log($"Queued action failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
