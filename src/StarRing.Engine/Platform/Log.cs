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

    /// <summary>The kept lines, oldest first, repeats folded.</summary>
    public static IReadOnlyList<LogEntry> Entries { get; } = new Kept();

    /// <summary>Receives each line as it is kept; null writes nowhere else. Each game sets its own.</summary>
    public static Action<LogEntry>? Sink
    {
        get => EngineState.Current.Log.Sink;
        set => EngineState.Current.Log.Sink = value;
    }

    /// <summary>Hears every line written, repeats included, before any folding. Unlike <see cref="Sink"/> it
    /// outlives a game reset, so a test harness can watch a test that starts several games.</summary>
    public static Action<LogEntry>? Watcher { get; set; }

    /// <summary>Error lines written since this game started, repeats included.</summary>
    public static int ErrorCount => EngineState.Current.Log.ErrorCount;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        Watcher?.Invoke(entry);
        // One game's log throughout, even if another thread starts the next game meanwhile.
        var log = EngineState.Current.Log;
        lock (log.Gate)
        {
            if (level == LogLevel.Error)
            {
                log.ErrorCount++;
            }
            var now = GameTime.Now;
            for (var i = log.Watched - 1; i >= 0; i--)
            {
                ref var r = ref log.Repeats[i];
                if (now - r.Last >= RepeatWindow || now - r.Since >= RepeatRun)
                {
                    Unwatch(log, i);
                }
            }
            var at = log.Watched - 1;
            while (at >= 0 && log.Repeats[at].Entry != entry)
            {
                at--;
            }
            if (at >= 0)
            {
                log.Repeats[at].Folded++;
                log.Repeats[at].Last = now;
                return;
            }
            // A new line ends the runs of repeats before it, so their counts come out next to where they happened.
            for (var i = log.Watched - 1; i >= 0; i--)
            {
                if (log.Repeats[i].Folded > 0)
                {
                    Unwatch(log, i);
                }
            }
            if (log.Watched == LogState.WatchedLines)
            {
                Unwatch(log, 0);
            }
            log.Repeats[log.Watched++] = new LogState.Repeat(entry, now, now, 0);
            Keep(log, entry);
        }
    }

    /// <summary>Writes out the counts of repeats still being counted, e.g. before the log is read at the end of a
    /// run.</summary>
    public static void Flush()
    {
        var log = EngineState.Current.Log;
        lock (log.Gate)
        {
            for (var i = log.Watched - 1; i >= 0; i--)
            {
                Unwatch(log, i);
            }
        }
    }

    /// <summary>Stops watching a line, writing out how often it repeated unseen.</summary>
    private static void Unwatch(LogState log, int index)
    {
        var r = log.Repeats[index];
        Array.Copy(log.Repeats, index + 1, log.Repeats, index, log.Watched - index - 1);
        log.Repeats[--log.Watched] = default;
        if (r.Folded > 0)
        {
            Keep(log, new LogEntry(r.Entry.Level, $"… repeated {r.Folded} times: {r.Entry.Message}"));
        }
    }

    private static void Keep(LogState log, LogEntry entry)
    {
        if (log.Count < Capacity)
        {
            log.Ring[(log.First + log.Count) % Capacity] = entry;
            log.Count++;
        }
        else
        {
            log.Ring[log.First] = entry;
            log.First = (log.First + 1) % Capacity;
        }
        log.Sink?.Invoke(entry);
    }

    private sealed class Kept : IReadOnlyList<LogEntry>
    {
        public LogEntry this[int index]
        {
            get
            {
                ArgumentOutOfRangeException.ThrowIfNegative(index);
                var log = EngineState.Current.Log;
                ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, log.Count);
                return log.Ring[(log.First + index) % Capacity];
            }
        }

        public int Count => EngineState.Current.Log.Count;

        public IEnumerator<LogEntry> GetEnumerator()
        {
            for (var i = 0; i < Count; i++)
            {
                yield return this[i];
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

/// <summary>One game's log (see <see cref="Log"/>): the kept lines, the lines watched for repeats, the error count
/// and the sink. Writers hold its gate.</summary>
internal sealed class LogState
{
    // Recent distinct lines watched for repeats: a few, because faults tend to repeat as a small cycle of lines
    // (an error and its follow-up) rather than as one line.
    public const int WatchedLines = 8;

    public readonly Lock Gate = new();
    public readonly LogEntry[] Ring = new LogEntry[Log.Capacity];
    public readonly Repeat[] Repeats = new Repeat[WatchedLines];
    public int First;
    public int Count;
    public int Watched;
    public int ErrorCount;
    public Action<LogEntry>? Sink;

    public record struct Repeat(LogEntry Entry, double Since, double Last, int Folded);
}
