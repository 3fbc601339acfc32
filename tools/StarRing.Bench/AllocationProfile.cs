using System.Diagnostics.Tracing;
using System.Text;

namespace StarRing.Bench;

/// <summary>
/// What a window allocates, by type, and why its collections came, for <c>--alloc</c>: the runtime's own
/// allocation samples (one about every 100 KB allocated, naming the type of the object that crossed the mark) and
/// its collection events, heard in this process. The samples say which types the bytes go to, the large-object
/// ones each array of 85 KB or more that was made, and the collections their generation and their reason (a
/// large-object budget used up starts a gen2 at once, however little the small heap holds).
/// </summary>
internal sealed class AllocationProfile : EventListener
{
    // The runtime's keyword for collection events, allocation samples among them at the verbose level.
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private const int AllocationTickId = 10;
    private const int GcStartId = 1;

    private static readonly string[] s_reasons =
        ["small", "induced", "low_memory", "empty", "large", "out_of_space_small", "out_of_space_large", "induced_not_forced"];

    private readonly object _gate = new();
    private readonly Dictionary<string, long> _small = [];
    private readonly List<(string Type, long Bytes)> _large = [];
    private readonly List<(int Depth, string Reason)> _collections = [];
    private bool _listening;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }
    }

    /// <summary>Samples are kept from here on (the listener hears the runtime from its creation).</summary>
    public void Start()
    {
        lock (_gate)
        {
            _listening = true;
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.Payload == null)
        {
            return;
        }
        lock (_gate)
        {
            if (!_listening)
            {
                return;
            }
            if (e.EventId == AllocationTickId)
            {
                var type = Field(e, "TypeName") as string ?? "?";
                var large = Field(e, "AllocationKind") is uint kind && kind == 1;
                var size = Field(e, "ObjectSize") is ulong objectSize ? (long)objectSize : 0;
                var amount = Field(e, "AllocationAmount64") is ulong a ? (long)a : 0;
                if (large)
                {
                    _large.Add((type, size));
                }
                else
                {
                    _small[type] = _small.GetValueOrDefault(type) + amount;
                }
            }
            else if (e.EventId == GcStartId && Field(e, "Depth") is uint depth && Field(e, "Reason") is uint reason)
            {
                _collections.Add(((int)depth, reason < s_reasons.Length ? s_reasons[reason] : reason.ToString()));
            }
        }
    }

    private static object? Field(EventWrittenEventArgs e, string name)
    {
        var i = e.PayloadNames?.IndexOf(name) ?? -1;
        return i >= 0 ? e.Payload![i] : null;
    }

    /// <summary>The profile as JSON members (no braces): sampled bytes of the ten types most allocated on the small
    /// heap, every large-object sample, and each collection's generation and reason, in order.</summary>
    public string Members()
    {
        // The runtime hands its events over on a thread of its own, a little after they happen.
        Thread.Sleep(1500);
        lock (_gate)
        {
            var b = new StringBuilder("\"alloc_small\":{");
            foreach (var (type, bytes) in _small.OrderByDescending(p => p.Value).Take(10))
            {
                Figures.Add(b, Clean(type), bytes);
            }
            Close(b).Append(",\"alloc_large\":[");
            foreach (var (type, bytes) in _large)
            {
                b.Append("{\"type\":\"").Append(Clean(type)).Append("\",\"bytes\":").Append(bytes).Append("},");
            }
            Close(b, ']').Append(",\"collections\":[");
            foreach (var (depth, reason) in _collections)
            {
                b.Append("\"gen").Append(depth).Append(' ').Append(reason).Append("\",");
            }
            return Close(b, ']').ToString();
        }
    }

    private static StringBuilder Close(StringBuilder b, char close = '}')
    {
        if (b[^1] == ',')
        {
            b.Length--;
        }
        return b.Append(close);
    }

    private static string Clean(string type) => type.Replace("\"", "'", StringComparison.Ordinal).Replace("\\", "/", StringComparison.Ordinal);
}
