using System.Text;
using System.Text.Json;

namespace StarRing.Desktop;

/// <summary>
/// Per-frame timings and allocations for --fps-report, kept in arrays sized up front so that recording
/// them adds no allocation of its own to the frames it measures. Game frames and pictures are counted apart: the
/// game steps in whole 1/60 s frames on its own thread, and each turn of the window's loop draws the newest
/// finished one while the game runs the next.
/// </summary>
internal sealed class FrameStats
{
    private double[] _simulationMs;
    private long[] _allocated;
    private double[] _renderMs;
    private double[] _frameMs;
    private long[] _renderAllocated;
    private double[] _drawCalls;
    private double[] _quads;
    private readonly int[] _collectionsAtStart = new int[3];
    private long _startTimestamp;
    private TimeSpan _cpuAtStart;
    private int _warmUpLeft;
    private double _startMs = -1;

    /// <param name="expectedFrames">Frames to size the arrays for.</param>
    /// <param name="warmUpFrames">Game frames left out of every figure, the clock and the collections restarting
    /// after them: a benchmark measures the steady load, not the first battle's opening.</param>
    public FrameStats(int expectedFrames, int warmUpFrames = 0)
    {
        _warmUpLeft = warmUpFrames;
        var capacity = Math.Clamp(expectedFrames, 16, 1 << 20);
        _simulationMs = new double[capacity];
        _allocated = new long[capacity];
        _renderMs = new double[capacity];
        _frameMs = new double[capacity];
        _renderAllocated = new long[capacity];
        _drawCalls = new double[capacity];
        _quads = new double[capacity];
    }

    /// <summary>Game frames recorded.</summary>
    public int Count { get; private set; }

    /// <summary>Pictures recorded.</summary>
    public int Pictures { get; private set; }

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

    /// <summary>One game frame: its work on the game's thread (building its draw list included) and the bytes
    /// that thread allocated in it.</summary>
    public void AddFrame(double simulationMs, long allocatedBytes)
    {
        if (_warmUpLeft > 0)
        {
            if (--_warmUpLeft == 0)
            {
                Start();
            }
            return;
        }
        if (Count == _simulationMs.Length)
        {
            Array.Resize(ref _simulationMs, Count * 2);
            Array.Resize(ref _allocated, Count * 2);
        }
        _simulationMs[Count] = simulationMs;
        _allocated[Count] = allocatedBytes;
        Count++;
    }

    /// <summary>
    /// One picture: the window's thread drawing a finished frame (<paramref name="renderMs"/>, the bytes it
    /// allocated, the renderer's counts) and the whole turn it was drawn in, from handing the game its frames to
    /// both threads being done (<paramref name="frameMs"/>): what must stay within a 60th of a second for 60 pictures
    /// a second. Pictures during the warm-up are left out.
    /// </summary>
    public void AddPicture(double renderMs, double frameMs, long allocatedBytes, int drawCalls, int quads)
    {
        if (_warmUpLeft > 0)
        {
            return;
        }
        if (Pictures == _renderMs.Length)
        {
            var size = Pictures * 2;
            Array.Resize(ref _renderMs, size);
            Array.Resize(ref _frameMs, size);
            Array.Resize(ref _renderAllocated, size);
            Array.Resize(ref _drawCalls, size);
            Array.Resize(ref _quads, size);
        }
        _renderMs[Pictures] = renderMs;
        _frameMs[Pictures] = frameMs;
        _renderAllocated[Pictures] = allocatedBytes;
        _drawCalls[Pictures] = drawCalls;
        _quads[Pictures] = quads;
        Pictures++;
    }

    /// <summary>The first picture is on the screen: the time since the process started is the cold start.</summary>
    public void NoteFirstPicture()
    {
        if (_startMs < 0)
        {
            _startMs = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
    }

    /// <summary>
    /// One line of JSON: game frames and pictures, pictures per second (<c>fps</c>) and game frames per second,
    /// the process's CPU time per game frame over all its threads (the software rasteriser's included: on a shared
    /// machine a steadier measure of the work than wall-clock time, which waits for cores), percentiles of the game
    /// thread's work per frame (<c>simulation_ms</c>), of drawing a picture (<c>render_ms</c>) and of the turn that
    /// drew it (<c>frame_ms</c>, work only, not the idle wait for the next 60th of a second), draw calls and quads per
    /// picture, managed bytes allocated per game frame and per picture, garbage collections since
    /// <see cref="Start"/>, and the time from the process starting to its first picture (<c>start_ms</c>). The first
    /// frame and picture upload every texture and are left out of the allocation figures.
    /// </summary>
    public string ToJson()
    {
        var seconds = System.Diagnostics.Stopwatch.GetElapsedTime(_startTimestamp).TotalSeconds;
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("frames", Count);
            json.WriteNumber("pictures", Pictures);
            json.WriteNumber("fps", seconds > 0 ? Math.Round(Pictures / seconds, 1) : 0);
            json.WriteNumber("game_fps", seconds > 0 ? Math.Round(Count / seconds, 1) : 0);
            var cpuMs = (Environment.CpuUsage.TotalTime - _cpuAtStart).TotalMilliseconds;
            json.WriteNumber("cpu_ms_per_frame", Count > 0 ? Math.Round(cpuMs / Count, 2) : 0);
            WritePercentiles(json, "simulation_ms", _simulationMs, Count);
            WritePercentiles(json, "render_ms", _renderMs, Pictures);
            WritePercentiles(json, "frame_ms", _frameMs, Pictures);
            WritePercentiles(json, "draw_calls", _drawCalls, Pictures);
            WritePercentiles(json, "quads", _quads, Pictures);
            WriteAllocations(json, "alloc_bytes_per_frame", _allocated, Count);
            WriteAllocations(json, "render_alloc_bytes", _renderAllocated, Pictures);
            json.WriteStartObject("gc");
            for (var g = 0; g < 3; g++)
            {
                json.WriteNumber("gen" + g, GC.CollectionCount(g) - _collectionsAtStart[g]);
            }
            json.WriteEndObject();
            json.WriteNumber("start_ms", Math.Round(_startMs, 1));
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteAllocations(Utf8JsonWriter json, string name, long[] samples, int count)
    {
        var steady = samples.AsSpan(Math.Min(1, count), Math.Max(count - 1, 0)).ToArray();
        Array.Sort(steady);
        json.WriteStartObject(name);
        json.WriteNumber("p50", steady.Length == 0 ? 0 : steady[(steady.Length - 1) / 2]);
        json.WriteNumber("mean", steady.Length == 0 ? 0 : Math.Round(steady.Average(), 1));
        json.WriteEndObject();
    }

    private static void WritePercentiles(Utf8JsonWriter json, string name, double[] samples, int count)
    {
        var sorted = samples.AsSpan(0, count).ToArray();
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
