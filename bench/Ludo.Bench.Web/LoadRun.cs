/*
 * Drives a scenario from a fixed number of concurrent workers and reduces their timings to one
 * LoadResult. RunAsync goes through RunPhaseAsync twice: a warm-up whose figures are dropped, then
 * the measured phase. Each worker owns a RequestClock, and a scenario must send its requests
 * through it for them to be counted. The clocks are merged only after all workers have ended, so
 * they need no locking.
 */
using System.Diagnostics;
using System.Globalization;

namespace Ludo.Bench.Web;

/// <summary>What one scenario measured: requests per second and the latency percentiles of single requests.</summary>
internal sealed record LoadResult(string Name, long Requests, double Seconds, double P50Ms, double P99Ms, long Failures, string? FirstFailure)
{
    public double PerSecond => Requests / Seconds;

    public string Line(double? plaintext)
    {
        var line = string.Create(
            CultureInfo.InvariantCulture,
            $"{Name,-42} {PerSecond,10:0} req/s   p50 {P50Ms,6:0.00} ms   p99 {P99Ms,6:0.00} ms   failures {Failures}");
        // With 5000 req/s here and a plaintext rate of 20000, this appends 0.250x.
        line = plaintext is { } p ? line + string.Create(CultureInfo.InvariantCulture, $"   {PerSecond / p:0.000}x plaintext") : line;
        return FirstFailure is null ? line : line + Environment.NewLine + "  first failure: " + FirstFailure;
    }
}

/// <summary>One worker's clock: times each request it is given, and counts them while the phase records.</summary>
internal sealed class RequestClock(bool record)
{
    /// <summary>
    /// Room for 65536 latencies up front keeps list growth out of most measurements.
    /// </summary>
    public List<double> Latencies { get; } = new(1 << 16);

    public long Requests { get; private set; }

    public async Task<T> TimeAsync<T>(Func<Task<T>> request)
    {
        long begin = Stopwatch.GetTimestamp();
        // If the request throws, the lines below are skipped, so it adds neither a latency nor a
        // count.
        T result = await request();
        if (record)
        {
            Latencies.Add(Stopwatch.GetElapsedTime(begin).TotalMilliseconds);
        }
        Requests++;
        return result;
    }
}

/// <summary>
/// Runs one scenario from a fixed number of workers for a fixed time after a warm-up; every request is timed on its
/// own, so a scenario of several requests gives the latency of each, not of the whole.
/// </summary>
internal static class LoadRun
{
    public static async Task<LoadResult> RunAsync(
        string name, int concurrency, TimeSpan warmUp, TimeSpan duration, Func<int, RequestClock, Task> scenario)
    {
        await RunPhaseAsync(concurrency, scenario, warmUp, record: false);
        (long requests, List<double> latencies, long failures, string? firstFailure, double seconds) = await RunPhaseAsync(concurrency, scenario, duration, record: true);
        // Percentile indexes by rank and needs ascending order.
        latencies.Sort();
        return new LoadResult(name, requests, seconds, Percentile(latencies, 0.50), Percentile(latencies, 0.99), failures, firstFailure);
    }

    private static async Task<(long Requests, List<double> Latencies, long Failures, string? FirstFailure, double Seconds)> RunPhaseAsync(
        int concurrency, Func<int, RequestClock, Task> scenario, TimeSpan length, bool record)
    {
        // Checked only between scenario rounds: a round under way finishes, so a phase can outlast
        // its length. Rates therefore use the measured seconds.
        using var stop = new CancellationTokenSource(length);
        long started = Stopwatch.GetTimestamp();
        (RequestClock Clock, long Failures, string? FirstFailure)[] results = await Task.WhenAll(Enumerable.Range(0, concurrency).Select(worker => Task.Run(async () =>
        {
            var clock = new RequestClock(record);
            long failures = 0;
            string? firstFailure = null;
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    await scenario(worker, clock);
                }
                catch (Exception e) when (e is HttpRequestException or InvalidOperationException)
                {
                    // Requests the round completed before failing stay counted. Any other
                    // exception type ends this worker and surfaces from WhenAll.
                    failures++;
                    firstFailure ??= e.Message;
                }
            }
            return (clock, failures, firstFailure);
        })));
        double seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        // The failure shown is the first in worker order, not necessarily the earliest in time.
        return (results.Sum(r => r.Clock.Requests), [.. results.SelectMany(r => r.Clock.Latencies)], results.Sum(r => r.Failures), results.Select(r => r.FirstFailure).FirstOrDefault(f => f is not null), seconds);
    }

    /// <summary>
    /// For 250 values and a share of 0.99 the index is 247 (247.5 cut down). The cap keeps a share
    /// of 1 in range, and an empty list gives NaN.
    /// </summary>
    private static double Percentile(List<double> sorted, double share) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)(share * sorted.Count))];
}
