using System.Diagnostics.Tracing;
using System.Globalization;

namespace Ludo.Bench.GameServer;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB allocated) summed by type, for finding what a turn
/// allocates: on when BENCH_ALLOCATIONS names a file, which, suffixed with the process id, gets the types by their share when the server stops.
/// </summary>
internal sealed class AllocationTypes : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, long> _bytes = [];

    public static AllocationTypes? FromEnvironment() =>
        Environment.GetEnvironmentVariable("BENCH_ALLOCATIONS") is { Length: > 0 } ? new AllocationTypes() : null;

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (eventData.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || eventData.PayloadNames is not { } names)
        {
            return;
        }
        string type = eventData.Payload![names.IndexOf("TypeName")] as string ?? "?";
        long amount = Convert.ToInt64(eventData.Payload[names.IndexOf("AllocationAmount64")], CultureInfo.InvariantCulture);
        lock (_bytes)
        {
            _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
        }
    }

    public void Write()
    {
        lock (_bytes)
        {
            long total = _bytes.Values.Sum();
            File.WriteAllLines(FormattableString.Invariant($"{Environment.GetEnvironmentVariable("BENCH_ALLOCATIONS")}.{Environment.ProcessId}"), _bytes.OrderByDescending(p => p.Value).Take(40)
                .Select(p => FormattableString.Invariant($"{100.0 * p.Value / total,5:0.0} % {p.Key}")));
        }
    }
}
