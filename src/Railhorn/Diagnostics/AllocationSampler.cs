using System.Diagnostics.Tracing;

namespace Railhorn.Desktop.Diagnostics;

/// <summary>
/// With RAILHORN_ALLOCS=1, names the types the runtime samples about every 100 KB of allocation and prints a
/// tally at exit: enough to find what a frame allocates when the figures say it does.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    public const string EnvironmentVariable = "RAILHORN_ALLOCS";
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, int> _types = new();
    private readonly object _gate = new();

    public static AllocationSampler? FromEnvironment() =>
        System.Environment.GetEnvironmentVariable(EnvironmentVariable) == "1" ? new AllocationSampler() : null;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int at = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        string type = at >= 0 ? e.Payload[at] as string ?? "?" : "?";
        string key = $"{type} (thread {e.OSThreadId})";
        lock (_gate) _types[key] = _types.GetValueOrDefault(key) + 1;
    }

    /// <summary>Forgets what was sampled so far: from here on the tally is the measured frames'.</summary>
    public void Reset()
    {
        lock (_gate) _types.Clear();
    }

    public IEnumerable<string> Report()
    {
        lock (_gate)
        {
            var lines = new List<string> { "allocations sampled since the warm-up (about 100 KB each):" };
            lines.AddRange(_types.OrderByDescending(k => k.Value).Select(k => $"  {k.Value,5}  {k.Key}"));
            return lines;
        }
    }
}
