using StarRing.Engine.Time;

namespace StarRing.Engine.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The game's debug log. The last <see cref="Capacity"/> lines are kept (the headless host shows them to tests)
/// and each is handed to <see cref="Sink"/>, which the desktop executable points at the console.
/// A line written again within <see cref="RepeatWindow"/> game seconds of its last writing is only counted, so a
/// fault that repeats every frame or every retry cannot flood the log. The count comes out as one line,
/// "… repeated N times: the line", just before the next new line, when the line comes back after a pause, or
/// after <see cref="RepeatRun"/> seconds of repeats, so a lasting fault still shows now and then.
/// </summary>
public static class Log
{
    /// <summary>Lines kept in memory; older ones are dropped.</summary>
    public const int Capacity = 4096;

    /// <summary>A line written again within these game seconds of its last writing is counted rather than kept.</summary>
    public const double RepeatWindow = 1;

    /// <summary>Game seconds of repeats after which their count is written out and the line shown again.</summary>
    public const double RepeatRun = 10;

    // Recent distinct lines watched for repeats: a few, because faults tend to repeat as a small cycle of lines
    // (an error and its follow-up) rather than as one line.
    private const int Watched = 8;

    private static readonly Lock s_lock = new();
    private static readonly LogEntry[] s_ring = new LogEntry[Capacity];
    private static readonly Repeat[] s_repeats = new Repeat[Watched];
    private static int s_first;
    private static int s_count;
    private static int s_watched;

    /// <summary>The kept lines, oldest first, repeats folded.</summary>
    public static IReadOnlyList<LogEntry> Entries { get; } = new Kept();

    /// <summary>Receives each line as it is kept; null writes nowhere else.</summary>
    public static Action<LogEntry>? Sink { get; set; }

    /// <summary>Hears every line written, repeats included, before any folding. Unlike <see cref="Sink"/> it
    /// outlives <see cref="Reset"/>, so a test harness can watch a test that starts several games.</summary>
    public static Action<LogEntry>? Watcher { get; set; }

    /// <summary>Error lines written since the last reset, repeats included.</summary>
    public static int ErrorCount { get; private set; }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        Watcher?.Invoke(entry);
        lock (s_lock)
        {
            if (level == LogLevel.Error)
            {
                ErrorCount++;
            }
            var now = GameTime.Now;
            for (var i = s_watched - 1; i >= 0; i--)
            {
                ref var r = ref s_repeats[i];
                if (now - r.Last >= RepeatWindow || now - r.Since >= RepeatRun)
                {
                    Unwatch(i);
                }
            }
            var at = s_watched - 1;
            while (at >= 0 && s_repeats[at].Entry != entry)
            {
                at--;
            }
            if (at >= 0)
            {
                s_repeats[at].Folded++;
                s_repeats[at].Last = now;
                return;
            }
            // A new line ends the runs of repeats before it, so their counts come out next to where they happened.
            for (var i = s_watched - 1; i >= 0; i--)
            {
                if (s_repeats[i].Folded > 0)
                {
                    Unwatch(i);
                }
            }
            if (s_watched == Watched)
            {
                Unwatch(0);
            }
            s_repeats[s_watched++] = new Repeat(entry, now, now, 0);
            Keep(entry);
        }
    }

    /// <summary>Writes out the counts of repeats still being counted, e.g. before the log is read at the end of a
    /// run.</summary>
    public static void Flush()
    {
        lock (s_lock)
        {
            for (var i = s_watched - 1; i >= 0; i--)
            {
                Unwatch(i);
            }
        }
    }

    internal static void Reset()
    {
        lock (s_lock)
        {
            Array.Clear(s_ring);
            Array.Clear(s_repeats);
            s_first = 0;
            s_count = 0;
            s_watched = 0;
            ErrorCount = 0;
            Sink = null;
        }
    }

    /// <summary>Stops watching a line, writing out how often it repeated unseen.</summary>
    private static void Unwatch(int index)
    {
        var r = s_repeats[index];
        Array.Copy(s_repeats, index + 1, s_repeats, index, s_watched - index - 1);
        s_repeats[--s_watched] = default;
        if (r.Folded > 0)
        {
            Keep(new LogEntry(r.Entry.Level, $"… repeated {r.Folded} times: {r.Entry.Message}"));
        }
    }

    private static void Keep(LogEntry entry)
    {
        if (s_count < Capacity)
        {
            s_ring[(s_first + s_count) % Capacity] = entry;
            s_count++;
        }
        else
        {
            s_ring[s_first] = entry;
            s_first = (s_first + 1) % Capacity;
        }
        Sink?.Invoke(entry);
    }

    private record struct Repeat(LogEntry Entry, double Since, double Last, int Folded);

    private sealed class Kept : IReadOnlyList<LogEntry>
    {
        public LogEntry this[int index]
        {
            get
            {
                ArgumentOutOfRangeException.ThrowIfNegative(index);
                ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, s_count);
                return s_ring[(s_first + index) % Capacity];
            }
        }

        public int Count => s_count;

        public IEnumerator<LogEntry> GetEnumerator()
        {
            for (var i = 0; i < s_count; i++)
            {
                yield return this[i];
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
