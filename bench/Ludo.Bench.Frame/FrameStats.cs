/*
 * Reduces a list of frame times to its mean and 99th percentile for printing.
 */
namespace Ludo.Bench.Frame;

/// <summary>Frame times of one run, in milliseconds.</summary>
internal sealed record FrameStats(string Name, double Mean, double P99)
{
    public static FrameStats Of(string name, IReadOnlyList<double> milliseconds)
    {
        var sorted = milliseconds.Order().ToArray();
        // Nearest rank, counted from zero: 200 times give index 197, while 10 give index 9, the
        // slowest.
        var p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        return new FrameStats(name, sorted.Average(), p99);
    }

    public override string ToString() => $"{Name,-8} mean {Mean,8:F3} ms   p99 {P99,8:F3} ms";
}
