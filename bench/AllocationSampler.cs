using System.Diagnostics.Tracing;

namespace Roomfire.Bench;

/// <summary>
/// The runtime's allocation samples (one per ~100 KB allocated) by type, with the allocating stack's top frames
/// unknown: enough to say which types a frame's bytes go to. `fight alloc` prints them.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, long> bytes = new();
    public bool On;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: AllocationTick
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick") || e.Payload == null) return;
        int iType = e.PayloadNames!.IndexOf("TypeName"), iSize = e.PayloadNames.IndexOf("AllocationAmount64");
        if (iType < 0) return;
        string type = e.Payload[iType]?.ToString() ?? "?";
        long amount = iSize >= 0 ? Convert.ToInt64(e.Payload[iSize]) : 100_000;
        lock (bytes) bytes[type] = bytes.GetValueOrDefault(type) + amount;
    }

    public void Print(int frames)
    {
        lock (bytes)
            foreach (var (type, b) in bytes.OrderByDescending(kv => kv.Value).Take(25))
                Console.WriteLine($"alloc: {b / (double)frames,8:F0} bytes/frame  {type}");
    }
}
