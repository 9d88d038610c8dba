using System.Collections.Concurrent;

using Ludo.Client.Net.Web;

namespace Ludo.Client.Tests.Net.Web;

/// <summary>
/// The main thread of a test: posted work runs only when the test pumps it, and game time moves only when
/// the test advances it.
/// </summary>
internal sealed class FakeScheduler : IWebScheduler, IDisposable
{
    private static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(20);

    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly SemaphoreSlim _signal = new(0);
    private readonly List<(double Due, Action Action)> _timers = [];

    public double GameTime { get; private set; }

    public void Post(Action action)
    {
        _posted.Enqueue(action);
        _signal.Release();
    }

    public void After(double seconds, Action action) => _timers.Add((GameTime + seconds, action));

    /// <summary>Runs posted work until <paramref name="condition"/> holds; fails after a generous real-time limit.</summary>
    public async Task RunUntilAsync(Func<bool> condition, TimeSpan? timeout = null)
    {
        using var limit = new CancellationTokenSource(timeout ?? DefaultTimeout);
        while (true)
        {
            RunPosted();
            if (condition())
            {
                return;
            }

            try
            {
                // Posted work wakes the loop at once; conditions on other threads are polled.
                await _signal.WaitAsync(PollInterval, limit.Token);
            }
            catch (OperationCanceledException)
            {
                throw new TimeoutException("The awaited web callback did not arrive.");
            }
        }
    }

    /// <summary>Moves game time forward, running every wait that falls due on the way, in order.</summary>
    public void Advance(double seconds)
    {
        var end = GameTime + seconds;
        while (true)
        {
            var next = _timers.Where(t => t.Due <= end).OrderBy(t => t.Due).Cast<(double Due, Action Action)?>().FirstOrDefault();
            if (next is not { } timer)
            {
                break;
            }

            _timers.Remove(timer);
            GameTime = Math.Max(GameTime, timer.Due);
            timer.Action();
        }

        GameTime = end;
    }

    public void Dispose() => _signal.Dispose();

    private void RunPosted()
    {
        while (_posted.TryDequeue(out var action))
        {
            action();
        }
    }
}
