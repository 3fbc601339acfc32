using System.Globalization;
using System.Text.Json;
using StarRing.Engine.Platform;

namespace StarRing.Runs;

/// <summary>
/// One line of the run history: what a record in "runs/" says about its battle, read from the first few kilobytes of
/// the file (the record writes a summary of its outcome near the top, before the saves and inputs), so that listing a
/// hundred records reads a few hundred kilobytes, not a hundred megabytes of inflated inputs. A record that cannot be
/// read is listed too, with its <see cref="Problem"/>; one of another game version is listed as such
/// (<see cref="ForeignVersion"/>) and can be looked at, not replayed.
/// </summary>
public sealed record RunSummary
{
    /// <summary>The outcome's fields the summary repeats.</summary>
    public static IReadOnlyList<string> Figures => ["seconds", "level", "score"];

    /// <summary>How much of a file is read for its summary; the summary lies well inside it in every record written.</summary>
    public const int HeadBytes = 4096;

    public required string File { get; init; }
    /// <summary>When the battle started, UTC; null when the record does not say.</summary>
    public DateTime? Started { get; init; }
    public double Seconds { get; init; }
    public int Level { get; init; }
    public int Score { get; init; }
    public int Seed { get; init; }
    public bool Daily { get; init; }
    public bool Finished { get; init; }
    public string Version { get; init; } = "";
    /// <summary>Why the record cannot be read, or null.</summary>
    public string? Problem { get; init; }

    public bool ForeignVersion => Problem == null && Version != GameVersion.Current;

    /// <summary>Whether the record can be replayed by this game.</summary>
    public bool Playable => Problem == null && !ForeignVersion;

    /// <summary>Every "run-*.txt" in <paramref name="folder"/>, newest first; none when the folder is missing.</summary>
    public static List<RunSummary> ReadFolder(string folder)
    {
        var list = new List<RunSummary>();
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "run-*.txt");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return list;
        }
        foreach (var file in files)
        {
            list.Add(Read(file));
        }
        Sort(list, RunSort.Date, descending: true);
        return list;
    }

    /// <summary>The summary of one file; never throws for what the file holds.</summary>
    public static RunSummary Read(string file)
    {
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists || info.LinkTarget != null || info.Attributes.HasFlag(FileAttributes.Directory))
            {
                return Unreadable(file, "not a regular file");
            }
            var head = new byte[(int)Math.Min(HeadBytes, info.Length)];
            using (var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            {
                stream.ReadExactly(head);
            }
            return FromHead(file, head, whole: head.Length == info.Length) ?? FromRecord(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unreadable(file, e.Message);
        }
    }

    /// <summary>A list as the run journal keeps it (see <see cref="InputKind.Listing"/>): what a replay shows in the
    /// history instead of the folder it plays in, so that its clicks land on the same rows.</summary>
    public static string ToListing(IReadOnlyList<RunSummary> list)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            foreach (var run in list)
            {
                w.WriteStartObject();
                w.WriteString("file", Path.GetFileName(run.File));
                if (run.Problem != null)
                {
                    w.WriteString("problem", run.Problem);
                }
                else
                {
                    w.WriteString("started", run.Started?.ToString(RunRecorder.StartedFormat, CultureInfo.InvariantCulture) ?? "");
                    w.WriteNumber("seconds", run.Seconds);
                    w.WriteNumber("level", run.Level);
                    w.WriteNumber("score", run.Score);
                    w.WriteNumber("seed", run.Seed);
                    w.WriteBoolean("daily", run.Daily);
                    w.WriteBoolean("finished", run.Finished);
                    // Whether the version was this game's is what decided the list, not the version itself.
                    w.WriteBoolean("playable", run.Playable);
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>A list from <see cref="ToListing"/>, for a replayed game; the files are not where it plays.</summary>
    public static List<RunSummary> FromListing(string json, string folder)
    {
        var list = new List<RunSummary>();
        try
        {
            using var document = JsonDocument.Parse(json);
            foreach (var e in document.RootElement.EnumerateArray())
            {
                var file = Path.Combine(folder, Path.GetFileName(e.GetProperty("file").GetString() ?? ""));
                list.Add(e.TryGetProperty("problem", out var problem)
                    ? new RunSummary { File = file, Problem = problem.GetString() ?? "" }
                    : new RunSummary
                    {
                        File = file,
                        Started = ParseTime(e.GetProperty("started").GetString() ?? ""),
                        Seconds = e.GetProperty("seconds").GetDouble(),
                        Level = e.GetProperty("level").GetInt32(),
                        Score = e.GetProperty("score").GetInt32(),
                        Seed = e.GetProperty("seed").GetInt32(),
                        Daily = e.GetProperty("daily").GetBoolean(),
                        Finished = e.GetProperty("finished").GetBoolean(),
                        Version = e.GetProperty("playable").GetBoolean() ? GameVersion.Current : "",
                    });
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            Log.Warning($"a run history in the record cannot be read ({e.Message})");
        }
        return list;
    }

    /// <summary>Orders a list in place by one column; equal ones, and unreadable records (always last), by file name.</summary>
    public static void Sort(List<RunSummary> list, RunSort by, bool descending)
    {
        list.Sort((a, b) =>
        {
            if ((a.Problem == null) != (b.Problem == null))
            {
                return a.Problem == null ? -1 : 1;
            }
            var order = by switch
            {
                RunSort.Time => a.Seconds.CompareTo(b.Seconds),
                RunSort.Level => a.Level.CompareTo(b.Level),
                RunSort.Score => a.Score.CompareTo(b.Score),
                _ => 0,
            };
            // The names sort by the time they were written, so they also order the dates and break ties.
            if (order == 0)
            {
                order = string.CompareOrdinal(Path.GetFileName(a.File), Path.GetFileName(b.File));
            }
            return descending ? -order : order;
        });
    }

    /// <summary>The summary from the head of the file, or null when the head does not hold it (a record written
    /// before records had summaries, or an odd one): then the whole record is read.</summary>
    private static RunSummary? FromHead(string file, byte[] head, bool whole)
    {
        var span = head.AsSpan();
        if (span.StartsWith("\uFEFF"u8))
        {
            span = span[3..];
        }
        var reader = new Utf8JsonReader(span, isFinalBlock: whole, new JsonReaderState(new JsonReaderOptions { MaxDepth = 16 }));
        string? version = null, started = null;
        int? seed = null, runSeed = null;
        bool finished = false, daily = false;
        double? seconds = null;
        int? level = null, score = null;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return whole ? Unreadable(file, "not a run record") : null;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName && reader.CurrentDepth == 1)
            {
                var name = reader.GetString();
                if (!reader.Read())
                {
                    break;
                }
                switch (name)
                {
                    case "format" when reader.TokenType != JsonTokenType.Number || reader.GetInt32() != RunRecord.CurrentFormat:
                        return Unreadable(file, "a record of another format");
                    case "version":
                        version = reader.GetString();
                        break;
                    case "seed":
                        seed = reader.GetInt32();
                        break;
                    case "runSeed":
                        runSeed = reader.GetInt32();
                        break;
                    case "started":
                        started = reader.GetString();
                        break;
                    case "finished":
                        finished = reader.GetBoolean();
                        break;
                    case "daily":
                        daily = reader.GetBoolean();
                        break;
                    case "summary":
                        (seconds, level, score) = ReadFigures(ref reader);
                        break;
                    default:
                        if (!reader.TrySkip())
                        {
                            return null;
                        }
                        break;
                }
                if (version != null && seed != null && started != null && seconds != null)
                {
                    break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return whole ? Unreadable(file, "not a run record: " + e.Message) : null;
        }
        if (version == null || seed == null || started == null || seconds == null || level == null || score == null)
        {
            return null;
        }
        return new RunSummary
        {
            File = file,
            Version = version,
            Started = ParseTime(started),
            Seed = runSeed ?? seed.Value,
            Daily = daily,
            Finished = finished,
            Seconds = seconds.Value,
            Level = level.Value,
            Score = score.Value,
        };
    }

    private static (double?, int?, int?) ReadFigures(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new FormatException("the summary is no object");
        }
        double? seconds = null;
        int? level = null, score = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = reader.GetString();
            reader.Read();
            switch (name)
            {
                case "seconds":
                    seconds = reader.GetDouble();
                    break;
                case "level":
                    level = reader.GetInt32();
                    break;
                case "score":
                    score = reader.GetInt32();
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }
        return (seconds, level, score);
    }

    /// <summary>The summary from the whole record, validated as a replay would read it.</summary>
    private static RunSummary FromRecord(string file)
    {
        var record = RunRecord.Read(file, out var error);
        if (record == null)
        {
            return Unreadable(file, error ?? "not a run record");
        }
        using var outcome = JsonDocument.Parse(record.Outcome);
        var o = outcome.RootElement;
        return new RunSummary
        {
            File = file,
            Version = record.Version,
            Started = ParseTime(record.Started),
            Seed = record.RunSeed,
            Daily = record.Daily,
            Finished = record.Finished,
            Seconds = o.GetProperty("seconds").GetDouble(),
            Level = o.GetProperty("level").TryGetInt32(out var level) ? level : 0,
            Score = o.GetProperty("score").TryGetInt32(out var score) ? score : 0,
        };
    }

    private static RunSummary Unreadable(string file, string problem)
    {
        Log.Warning($"the run record {Path.GetFileName(file)} cannot be read ({problem})");
        return new RunSummary { File = file, Problem = problem };
    }

    private static DateTime? ParseTime(string text) =>
        DateTime.TryParseExact(text, RunRecorder.StartedFormat, CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var time) ? time : null;
}
