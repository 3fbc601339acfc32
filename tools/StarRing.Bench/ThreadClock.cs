using System.Runtime.InteropServices;

namespace StarRing.Bench;

/// <summary>
/// CPU time of the calling thread. On a shared machine a frame's wall time includes the time the thread waited
/// for a core; its CPU time does not, so the two side by side tell the game's cost from the machine's load.
/// </summary>
internal static class ThreadClock
{
    private const int ThreadCpuTime = 3;

    private static readonly bool s_available = OperatingSystem.IsLinux();

    /// <summary>Milliseconds of CPU this thread has used, or 0 where the clock is not available.</summary>
    public static double Milliseconds()
    {
        if (!s_available || clock_gettime(ThreadCpuTime, out var t) != 0)
        {
            return 0;
        }
        return (t.Seconds * 1e3) + (t.Nanoseconds / 1e6);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int clock_gettime(int clock, out TimeSpec time);
}
