using System.Diagnostics;

namespace StarRing.Engine;

/// <summary>
/// Where a frame's time and managed allocations went, phase by phase, for the benchmarks to find what their
/// slowest frames do. Off unless a benchmark turns it on; off, each mark is one test of a flag. On, the frame's
/// laps are added up from <see cref="Begin"/>: each mark gives the time since the last mark to its phase.
/// The game thread only.
/// </summary>
public static class FramePhases
{
    private static readonly long[] s_ticks = new long[(int)FramePhase.Count];
    private static readonly long[] s_bytes = new long[(int)FramePhase.Count];
    private static long s_mark;
    private static long s_markBytes;

    public static bool Enabled { get; set; }

    /// <summary>Starts a frame's tally afresh.</summary>
    public static void Begin()
    {
        if (!Enabled)
        {
            return;
        }
        Array.Clear(s_ticks);
        Array.Clear(s_bytes);
        s_mark = Stopwatch.GetTimestamp();
        s_markBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Milliseconds spent in <paramref name="phase"/> since <see cref="Begin"/>.</summary>
    public static double Milliseconds(FramePhase phase) => s_ticks[(int)phase] * 1000.0 / Stopwatch.Frequency;

    /// <summary>Bytes allocated in <paramref name="phase"/> since <see cref="Begin"/>.</summary>
    public static long Bytes(FramePhase phase) => s_bytes[(int)phase];

    /// <summary>Gives everything since the last mark to <paramref name="phase"/>.</summary>
    internal static void Lap(FramePhase phase)
    {
        if (!Enabled)
        {
            return;
        }
        var now = Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        s_ticks[(int)phase] += now - s_mark;
        s_bytes[(int)phase] += bytes - s_markBytes;
        s_mark = now;
        s_markBytes = bytes;
    }

    /// <summary>A mark inside another phase's lap: what follows until <see cref="EndNested"/> is given to its own
    /// phase and left out of the lap around it.</summary>
    internal static (long Ticks, long Bytes) BeginNested() =>
        Enabled ? (Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread()) : default;

    internal static void EndNested(FramePhase phase, (long Ticks, long Bytes) start)
    {
        if (!Enabled)
        {
            return;
        }
        var ticks = Stopwatch.GetTimestamp() - start.Ticks;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - start.Bytes;
        s_ticks[(int)phase] += ticks;
        s_bytes[(int)phase] += bytes;
        s_mark += ticks;
        s_markBytes += bytes;
    }
}

/// <summary>The parts of a frame <see cref="FramePhases"/> tells apart, in the order a frame runs them.</summary>
public enum FramePhase
{
    Input,
    FirstTicks,
    StepCallbacks,
    NewBodies,
    Sync,
    Solver,
    Crowd,
    WriteBack,
    Triggers,
    Contacts,
    FrameCallbacks,
    Routines,
    AfterFrameCallbacks,
    Audio,
    Draw,
    Destroy,

    /// <summary>Making a walk's list again after the tree changed shape (inside the walk that needed it).</summary>
    WalkLists,
    Count,
}
