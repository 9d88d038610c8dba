/*
 * Collects the results of many clients running at once: counters change through Interlocked,
 * latencies go into a list under a lock. Messages and latencies are kept only while Measuring is
 * true, whereas drops and joins count from the start.
 */
namespace Ludo.Bench.GameServer;

/// <summary>What the load clients saw: messages sent and received, drops, and turn latencies (dice tap to "PIN_TURN_EVENT").</summary>
internal sealed class LoadStats
{
    private readonly Lock _gate = new();
    private readonly List<double> _latencies = [];
    private long _messages;
    private long _drops;
    private long _joined;

    /// <summary>
    /// Volatile so that clients on other threads notice the window opening and closing.
    /// </summary>
    private volatile bool _measuring;

    public bool Measuring { get => _measuring; set => _measuring = value; }

    public long Messages => Interlocked.Read(ref _messages);

    public long Drops => Interlocked.Read(ref _drops);

    public long Joined => Interlocked.Read(ref _joined);

    public void Message()
    {
        if (Measuring)
        {
            Interlocked.Increment(ref _messages);
        }
    }

    public void Drop() => Interlocked.Increment(ref _drops);

    public void Join() => Interlocked.Increment(ref _joined);

    public void Latency(double milliseconds)
    {
        if (!Measuring)
        {
            return;
        }
        lock (_gate)
        {
            _latencies.Add(milliseconds);
        }
    }

    public (int Count, double P50, double P99, double P999) Percentiles()
    {
        double[] sorted;
        lock (_gate)
        {
            // Copied under the lock and sorted outside it, so clients are not held up.
            sorted = [.. _latencies];
        }
        Array.Sort(sorted);
        // With 150 samples p50 is index 75 and p99 index 148; with none the result is NaN.
        double At(double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        return (sorted.Length, At(0.50), At(0.99), At(0.999));
    }
}
