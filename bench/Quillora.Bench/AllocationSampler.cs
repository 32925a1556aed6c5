using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Quillora.Bench;

/// <summary>
/// Listens to the runtime's allocation samples (one per ~100 KB allocated) and tallies them by type, so a
/// benchmark can say what its frames allocate. Sampling: a long stretch is needed for small per-frame costs.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly ConcurrentDictionary<string, long> bytesByType = new();
    private volatile bool recording;
    private long threadId;

    /// <summary>Starts tallying the allocations of the calling thread (other threads, such as audio decoding, are left out).</summary>
    public void Start()
    {
        bytesByType.Clear();
        threadId = OperatingSystem.IsLinux() ? gettid() : 0;
        recording = true;
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int gettid();

    public void Stop() => recording = false;

    public IEnumerable<KeyValuePair<string, long>> Top(int n) => bytesByType.OrderByDescending(p => p.Value).Take(n);

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!recording || e.EventName != "GCAllocationTick_V4" || e.Payload == null || e.PayloadNames == null) return;
        if (threadId != 0 && e.OSThreadId != threadId) return;
        var type = e.Payload[e.PayloadNames.IndexOf("TypeName")] as string ?? "?";
        var amount = Convert.ToInt64(e.Payload[e.PayloadNames.IndexOf("AllocationAmount64")], System.Globalization.CultureInfo.InvariantCulture);
        bytesByType.AddOrUpdate(type, amount, (_, v) => v + amount);
    }
}
