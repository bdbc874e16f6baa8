using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Globalization;

namespace Korvel.Bench.Reload;

/// <summary>
/// The runtime's own account of each collection (generation, blocking or background, why, how long the
/// threads stood still) and of the large objects allocated, kept with the time it happened so a probe
/// can say which of its steps a collection fell in. The runtime hands the events over on a thread of its
/// own, a little late, so read them once the steps are done.
/// </summary>
internal sealed class CollectionLog : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private static readonly string[] Reasons =
    [
        "small allocation", "induced", "low memory", "empty", "large allocation", "small heap out of space",
        "large heap out of space", "induced, not forced", "internal", "induced, low memory", "induced, compacting",
        "host low memory", "provisional full", "host low memory, blocking",
    ];

    private static readonly string[] Kinds = ["blocking", "background", "foreground"];

    private readonly ConcurrentQueue<(DateTime at, string what)> lines = new();
    private DateTime suspendedAt;

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        DateTime at = e.TimeStamp.ToUniversalTime();
        var c = CultureInfo.InvariantCulture;
        switch (e.EventName)
        {
            case "GCStart_V2":
            {
                int reason = Convert.ToInt32(e.Payload![2], c);
                int kind = Convert.ToInt32(e.Payload[3], c);
                lines.Enqueue((at, string.Format(c, "gc #{0} gen {1} {2}, {3}", e.Payload[0], e.Payload[1],
                    kind < Kinds.Length ? Kinds[kind] : kind.ToString(c), reason < Reasons.Length ? Reasons[reason] : reason.ToString(c))));
                break;
            }

            case "GCSuspendEEBegin_V1":
                suspendedAt = at;
                break;
            case "GCRestartEEEnd_V1":
                lines.Enqueue((at, string.Format(c, "threads stood still {0:F1} ms", (at - suspendedAt).TotalMilliseconds)));
                break;
            case "GCHeapStats_V2":
                lines.Enqueue((at, string.Format(c, "heap after: gen0 {0:F1} gen1 {1:F1} gen2 {2:F1} large {3:F1} MB, {4} finalizable promoted",
                    Mb(e.Payload![0]), Mb(e.Payload[2]), Mb(e.Payload[4]), Mb(e.Payload[6]), e.Payload[9])));
                break;
            case "GCAllocationTick_V4":
                if (Convert.ToInt32(e.Payload![1], c) == 1)
                {
                    lines.Enqueue((at, string.Format(c, "large object: {0} ({1} bytes)", e.Payload[5], e.Payload[8])));
                }

                break;
        }
    }

    /// <summary>The events between two moments (UTC), each with its milliseconds after the first; taken out of the log.</summary>
    public List<string> Take(DateTime from, DateTime to)
    {
        var taken = new List<string>();
        while (lines.TryPeek(out var line) && line.at <= to)
        {
            _ = lines.TryDequeue(out _);
            if (line.at >= from)
            {
                taken.Add(string.Format(CultureInfo.InvariantCulture, "    {0,6:F1} ms  {1}", (line.at - from).TotalMilliseconds, line.what));
            }
        }

        return taken;
    }

    private static double Mb(object? bytes) => Convert.ToDouble(bytes, CultureInfo.InvariantCulture) / 1048576.0;
}
