using System.Text;
using System.Text.Json;

namespace StarRing.Desktop;

/// <summary>
/// Per-frame timings and allocations for --fps-report, kept in arrays sized up front so that recording
/// them adds no allocation of its own to the frames it measures.
/// </summary>
internal sealed class FrameStats
{
    private double[] _simulationMs;
    private double[] _renderMs;
    private double[] _frameMs;
    private long[] _allocated;
    private double[] _drawCalls;
    private double[] _quads;
    private readonly int[] _collectionsAtStart = new int[3];
    private long _startTimestamp;
    private TimeSpan _cpuAtStart;
    private int _warmUpLeft;

    /// <param name="expectedFrames">Frames to size the arrays for.</param>
    /// <param name="warmUpFrames">Frames left out of every figure, the clock and the collections restarting
    /// after them: a benchmark measures the steady load, not the first battle's opening.</param>
    public FrameStats(int expectedFrames, int warmUpFrames = 0)
    {
        _warmUpLeft = warmUpFrames;
        var capacity = Math.Clamp(expectedFrames, 16, 1 << 20);
        _simulationMs = new double[capacity];
        _renderMs = new double[capacity];
        _frameMs = new double[capacity];
        _allocated = new long[capacity];
        _drawCalls = new double[capacity];
        _quads = new double[capacity];
    }

    public int Count { get; private set; }

    /// <summary>Call right before the first frame: collections and wall time count from here.</summary>
    public void Start()
    {
        for (var g = 0; g < 3; g++)
        {
            _collectionsAtStart[g] = GC.CollectionCount(g);
        }
        _startTimestamp = System.Diagnostics.Stopwatch.GetTimestamp();
        _cpuAtStart = Environment.CpuUsage.TotalTime;
    }

    public void Add(double simulationMs, double renderMs, double frameMs, long allocatedBytes, int drawCalls, int quads)
    {
        if (_warmUpLeft > 0)
        {
            if (--_warmUpLeft == 0)
            {
                Start();
            }
            return;
        }
        if (Count == _frameMs.Length)
        {
            var size = Count * 2;
            Array.Resize(ref _simulationMs, size);
            Array.Resize(ref _renderMs, size);
            Array.Resize(ref _frameMs, size);
            Array.Resize(ref _allocated, size);
            Array.Resize(ref _drawCalls, size);
            Array.Resize(ref _quads, size);
        }
        _simulationMs[Count] = simulationMs;
        _renderMs[Count] = renderMs;
        _frameMs[Count] = frameMs;
        _allocated[Count] = allocatedBytes;
        _drawCalls[Count] = drawCalls;
        _quads[Count] = quads;
        Count++;
    }

    /// <summary>
    /// One line of JSON: frame count, wall-clock frames per second, percentiles of simulation, render and
    /// whole-frame time in milliseconds (a frame's work, not its idle wait for the next 60th of a second),
    /// managed bytes allocated per frame, draw calls and quads per frame as the renderer counted them, the
    /// process's CPU time per frame over all its threads (the software rasteriser's included: on a shared machine
    /// a steadier measure of the work than wall-clock time, which waits for cores), and garbage collections since <see cref="Start"/>. The first frame
    /// uploads every texture and is left out of the allocation figures.
    /// </summary>
    public string ToJson()
    {
        var seconds = System.Diagnostics.Stopwatch.GetElapsedTime(_startTimestamp).TotalSeconds;
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("frames", Count);
            json.WriteNumber("fps", seconds > 0 ? Math.Round(Count / seconds, 1) : 0);
            var cpuMs = (Environment.CpuUsage.TotalTime - _cpuAtStart).TotalMilliseconds;
            json.WriteNumber("cpu_ms_per_frame", Count > 0 ? Math.Round(cpuMs / Count, 2) : 0);
            WritePercentiles(json, "simulation_ms", _simulationMs);
            WritePercentiles(json, "render_ms", _renderMs);
            WritePercentiles(json, "frame_ms", _frameMs);
            WritePercentiles(json, "draw_calls", _drawCalls);
            WritePercentiles(json, "quads", _quads);
            var steady = _allocated.AsSpan(Math.Min(1, Count), Math.Max(Count - 1, 0)).ToArray();
            Array.Sort(steady);
            json.WriteStartObject("alloc_bytes_per_frame");
            json.WriteNumber("p50", steady.Length == 0 ? 0 : steady[(steady.Length - 1) / 2]);
            json.WriteNumber("mean", steady.Length == 0 ? 0 : Math.Round(steady.Average(), 1));
            json.WriteEndObject();
            json.WriteStartObject("gc");
            for (var g = 0; g < 3; g++)
            {
                json.WriteNumber("gen" + g, GC.CollectionCount(g) - _collectionsAtStart[g]);
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void WritePercentiles(Utf8JsonWriter json, string name, double[] samples)
    {
        var sorted = samples.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        json.WriteStartObject(name);
        json.WriteNumber("p50", Percentile(sorted, 0.50));
        json.WriteNumber("p95", Percentile(sorted, 0.95));
        json.WriteNumber("p99", Percentile(sorted, 0.99));
        json.WriteNumber("max", sorted.Length == 0 ? 0 : Math.Round(sorted[^1], 3));
        json.WriteEndObject();
    }

    // Nearest rank: the smallest sample that at least the fraction p of all samples do not exceed.
    private static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0)
        {
            return 0;
        }
        var rank = (int)Math.Ceiling(p * sorted.Length);
        return Math.Round(sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)], 3);
    }
}
