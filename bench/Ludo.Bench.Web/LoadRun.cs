using System.Diagnostics;
using System.Globalization;

namespace Ludo.Bench.Web;

/// <summary>What one scenario measured: operations per second and per-request latency percentiles.</summary>
internal sealed record LoadResult(string Name, long Operations, double Seconds, double P50Ms, double P99Ms, long Failures)
{
    public double PerSecond => Operations / Seconds;

    public string Line(double? plaintext)
    {
        var line = string.Create(
            CultureInfo.InvariantCulture,
            $"{Name,-42} {PerSecond,10:0} req/s   p50 {P50Ms,6:0.00} ms   p99 {P99Ms,6:0.00} ms   failures {Failures}");
        return plaintext is { } p ? line + string.Create(CultureInfo.InvariantCulture, $"   {PerSecond / p:0.000}x plaintext") : line;
    }
}

/// <summary>
/// Runs one operation from a fixed number of workers for a fixed time after a warm-up, and records the
/// latency of every request.
/// </summary>
internal static class LoadRun
{
    public static async Task<LoadResult> RunAsync(
        string name, int concurrency, TimeSpan warmUp, TimeSpan duration, Func<int, Func<Task<int>>> makeWorker)
    {
        var workers = Enumerable.Range(0, concurrency).Select(makeWorker).ToArray();
        await RunPhaseAsync(workers, warmUp, record: false);
        var (operations, latencies, failures, seconds) = await RunPhaseAsync(workers, duration, record: true);
        latencies.Sort();
        return new LoadResult(name, operations, seconds, Percentile(latencies, 0.50), Percentile(latencies, 0.99), failures);
    }

    private static async Task<(long Operations, List<double> Latencies, long Failures, double Seconds)> RunPhaseAsync(
        Func<Task<int>>[] workers, TimeSpan length, bool record)
    {
        using var stop = new CancellationTokenSource(length);
        var started = Stopwatch.GetTimestamp();
        var results = await Task.WhenAll(workers.Select(worker => Task.Run(async () =>
        {
            var latencies = new List<double>(1 << 16);
            long operations = 0, failures = 0;
            while (!stop.IsCancellationRequested)
            {
                var begin = Stopwatch.GetTimestamp();
                int requests;
                try
                {
                    requests = await worker();
                }
                catch (HttpRequestException)
                {
                    failures++;
                    continue;
                }
                catch (InvalidOperationException)
                {
                    failures++;
                    continue;
                }

                if (record)
                {
                    var perRequest = Stopwatch.GetElapsedTime(begin).TotalMilliseconds / requests;
                    for (var i = 0; i < requests; i++)
                    {
                        latencies.Add(perRequest);
                    }
                }

                operations += requests;
            }

            return (operations, latencies, failures);
        })));
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        return (results.Sum(r => r.operations), results.SelectMany(r => r.latencies).ToList(), results.Sum(r => r.failures), seconds);
    }

    private static double Percentile(List<double> sorted, double share) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)(share * sorted.Count))];
}
