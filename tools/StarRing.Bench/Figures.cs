using System.Globalization;
using System.Text;

namespace StarRing.Bench;

/// <summary>
/// Frame times and allocations of one measured window, and the one JSON line a scenario prints. The figures are
/// for a reader to judge: nothing here passes or fails.
/// </summary>
internal sealed class Figures(int frames)
{
    // Room for the whole window from the start: lists doubling inside it would put the bench's own arrays (large
    // ones, in a long window) among the collections it counts.
    private readonly List<double> _ms = new(frames);
    private readonly List<double> _cpu = new(frames);
    private readonly List<long> _bytes = new(frames);
    private int _gen0;
    private int _gen1;
    private int _gen2;
    private readonly List<int> _gen2Frames = [];
    private int _gen2Seen;

    public int Count => _ms.Count;

    /// <summary>Collections are counted from here.</summary>
    public void Begin()
    {
        _gen0 = GC.CollectionCount(0);
        _gen1 = GC.CollectionCount(1);
        _gen2 = _gen2Seen = GC.CollectionCount(2);
    }

    /// <summary>Collections since <see cref="Begin"/>, fixed when the window closes.</summary>
    public void End()
    {
        _gen0 = GC.CollectionCount(0) - _gen0;
        _gen1 = GC.CollectionCount(1) - _gen1;
        _gen2 = GC.CollectionCount(2) - _gen2;
    }

    public void Add(double ms, double cpuMs, long bytes)
    {
        _ms.Add(ms);
        _cpu.Add(cpuMs);
        _bytes.Add(bytes);
        // Which frames a full collection fell in, to tell a build-up's from a steady battle's.
        var gen2 = GC.CollectionCount(2);
        if (gen2 != _gen2Seen)
        {
            _gen2Frames.Add(_ms.Count - 1);
            _gen2Seen = gen2;
        }
    }

    /// <summary>
    /// The same window replayed: frame by frame, the least time any replay took. The battle is seeded and its input
    /// scripted, so frame k does the same work in every replay, and what one replay spends over another is the
    /// machine's (a neighbour's burst, a core taken away). This machine is shared, and a burst of a second or two in
    /// one replay is enough to set a window's p99; the quietest frames are what the game itself costs. Bytes and
    /// collections are the first replay's.
    /// </summary>
    public static Figures Quietest(IReadOnlyList<Figures> replays)
    {
        var first = replays[0];
        if (replays.FirstOrDefault(r => r.Count != first.Count) is { } other)
        {
            throw new InvalidOperationException($"replays of different lengths: {first.Count} and {other.Count} frames");
        }
        var quiet = new Figures(first.Count)
        {
            _gen0 = first._gen0,
            _gen1 = first._gen1,
            _gen2 = first._gen2,
        };
        quiet._gen2Frames.AddRange(first._gen2Frames);
        for (var i = 0; i < first.Count; i++)
        {
            var (ms, cpu) = (first._ms[i], first._cpu[i]);
            foreach (var replay in replays)
            {
                (ms, cpu) = (Math.Min(ms, replay._ms[i]), Math.Min(cpu, replay._cpu[i]));
            }
            quiet._ms.Add(ms);
            quiet._cpu.Add(cpu);
            quiet._bytes.Add(first._bytes[i]);
        }
        return quiet;
    }

    /// <summary>The p99 of each replay's own frames, to show how far the machine moved them.</summary>
    public static string EachP99(IReadOnlyList<Figures> replays) =>
        "[" + string.Join(',', replays.Select(r => r.Percentile(0.99).ToString("0.###", CultureInfo.InvariantCulture))) + "]";

    /// <summary>A percentile of the frames' wall times.</summary>
    public double Percentile(double p) => Percentile(_ms, p);

    /// <summary>A percentile of the frames' CPU times.</summary>
    public double CpuPercentile(double p) => Percentile(_cpu, p);

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
        {
            return 0;
        }
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }

    /// <summary>The figures as JSON members (no braces): percentiles, allocation and collections.</summary>
    public string Members(bool collections = true)
    {
        var b = new StringBuilder();
        var p50 = Percentile(0.50);
        var p99 = Percentile(0.99);
        Add(b, "frames", Count);
        Add(b, "p50", p50);
        Add(b, "p99", p99);
        Add(b, "p999", Percentile(0.999));
        Add(b, "max", Percentile(1));
        Add(b, "p99_p50", p50 > 0 ? p99 / p50 : 0);
        Add(b, "cpu_p50", CpuPercentile(0.50));
        Add(b, "cpu_p99", CpuPercentile(0.99));
        Add(b, "cpu_p999", CpuPercentile(0.999));
        var bytes = _bytes.ToArray();
        Array.Sort(bytes);
        Add(b, "bytes_median", bytes.Length == 0 ? 0 : bytes[bytes.Length / 2]);
        Add(b, "bytes_mean", bytes.Length == 0 ? 0 : bytes.Average());
        if (collections)
        {
            Add(b, "gen0", _gen0);
            Add(b, "gen1", _gen1);
            Add(b, "gen2", _gen2);
            if (_gen2Frames.Count > 0)
            {
                b.Append("\"gen2_frames\":[").Append(string.Join(',', _gen2Frames)).Append("],");
            }
        }
        return b.ToString(0, b.Length - 1);
    }

    public static void Add(StringBuilder b, string name, double value) =>
        b.Append('"').Append(name).Append("\":").Append(value.ToString("0.###", CultureInfo.InvariantCulture)).Append(',');

    public static void Add(StringBuilder b, string name, string value) =>
        b.Append('"').Append(name).Append("\":\"").Append(value).Append("\",");

    /// <summary>The one-minute load average now, from the kernel: the machine is shared, so every line says it.</summary>
    public static double LoadAverage()
    {
        try
        {
            var first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            return double.Parse(first, CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            return -1;
        }
    }
}
