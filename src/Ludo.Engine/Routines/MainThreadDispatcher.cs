namespace Ludo.Engine.Routines;

/// <summary>
/// Work handed to the main thread from any thread (socket reads, web replies). The stage drains it
/// once per frame, before the tree updates. <see cref="PostOnce"/> coalesces a burst of posts under one
/// key into a single call in the next drain.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly Lock _gate = new();
    private List<Action> _pending = [];
    private List<Action> _running = [];
    private readonly HashSet<object> _onceKeys = [];

    /// <summary>Queues <paramref name="action"/> for the next frame. Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_gate)
        {
            _pending.Add(action);
        }
    }

    /// <summary>
    /// Queues <paramref name="action"/> unless a call with the same <paramref name="key"/> is already
    /// waiting for the next drain; a burst of events then refreshes once. Safe from any thread.
    /// </summary>
    public void PostOnce(object key, Action action)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(action);
        lock (_gate)
        {
            if (_onceKeys.Add(key))
            {
                _pending.Add(() =>
                {
                    lock (_gate)
                    {
                        _onceKeys.Remove(key);
                    }

                    action();
                });
            }
        }
    }

    /// <summary>Number of actions waiting.</summary>
    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _pending.Count;
            }
        }
    }

    /// <summary>Runs everything queued before the call; actions queued while draining wait for the next frame.</summary>
    internal void Drain(Action<Exception> onError)
    {
        lock (_gate)
        {
            (_pending, _running) = (_running, _pending);
        }

        foreach (Action action in _running)
        {
            try
            {
                action();
            }
            catch (Exception error)
            {
                onError(error);
            }
        }

        _running.Clear();
    }
}
