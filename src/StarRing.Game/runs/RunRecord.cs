using System.IO.Compression;
using System.Text;
using System.Text.Json;
using StarRing.Persistence;

namespace StarRing.Runs;

/// <summary>
/// One battle's record, as docs/runs.md describes it: what it takes to play the battle again from the game's boot
/// (version, seed, the three save files as they were at boot, every input since, the frames to run) and what the
/// battle came to (its outcome, and the fingerprint of the game's state at that moment).
/// </summary>
public sealed record RunRecord
{
    public const int CurrentFormat = 1;

    /// <summary>The saves whose content at boot a replay starts from. The preferences hold the battle's speed, which
    /// decides how much game time each frame covers.</summary>
    public static IReadOnlyList<string> SaveNames => ["Config", "MainStats", "Achievement", Preferences.FileName];

    /// <summary>What the inputs inflate to at most: hours of play, not a bomb.</summary>
    private const int MaxInputBytes = 64 * 1024 * 1024;

    private static readonly JsonDocumentOptions s_json = new() { AllowDuplicateProperties = false, MaxDepth = 16 };

    public required string Version { get; init; }
    /// <summary>The seed the game booted with: where a replay starts.</summary>
    public required int Seed { get; init; }
    /// <summary>The seed the battle itself was played with (the random source is seeded afresh as each battle starts):
    /// the number a player types into the seed box to play the same draws again.</summary>
    public int RunSeed { get; init; }
    /// <summary>Whether the battle was the daily run, whose seed came from the date.</summary>
    public bool Daily { get; init; }
    /// <summary>The UTC date the game booted on (yyyy-MM-dd): the day a daily run of this game takes its seed from,
    /// so that a replay on another day plays the same one.</summary>
    public string Day { get; init; } = "";
    /// <summary>Which battle of the session since boot, from 1.</summary>
    public required int Battle { get; init; }
    /// <summary>When the battle started, UTC, for a person to read; the game never uses it.</summary>
    public required string Started { get; init; }
    public required bool Finished { get; init; }
    /// <summary>How it ended: "died", "new battle", "window closed", "frames reached".</summary>
    public required string Ending { get; init; }
    /// <summary>Frames from boot to the end of the record; the inputs after the last of them came before the next.</summary>
    public required int Frames { get; init; }
    public required int BattleStartFrame { get; init; }
    public required bool Autopilot { get; init; }
    /// <summary>The stat levels the battle was fought with: Move, EXP, Hurt, Hp.</summary>
    public required IReadOnlyDictionary<string, int> Stats { get; init; }
    /// <summary>Each save file's bytes at boot; null when it did not exist.</summary>
    public required IReadOnlyDictionary<string, byte[]?> Saves { get; init; }
    /// <summary>The <see cref="InputJournal"/> bytes.</summary>
    public required byte[] Inputs { get; init; }
    public required string Fingerprint { get; init; }
    /// <summary>The outcome object as JSON text (see docs/runs.md), compared whole by a replay.</summary>
    public required string Outcome { get; init; }

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("format", CurrentFormat);
            w.WriteString("version", Version);
            w.WriteNumber("seed", Seed);
            w.WriteNumber("battle", Battle);
            w.WriteString("started", Started);
            w.WriteBoolean("finished", Finished);
            w.WriteString("ending", Ending);
            w.WriteNumber("runSeed", RunSeed);
            w.WriteBoolean("daily", Daily);
            w.WriteString("day", Day);
            WriteSummary(w);
            w.WriteNumber("frames", Frames);
            w.WriteNumber("battleStartFrame", BattleStartFrame);
            w.WriteBoolean("autopilot", Autopilot);
            w.WriteStartObject("stats");
            foreach (var (name, level) in Stats)
            {
                w.WriteNumber(name, level);
            }
            w.WriteEndObject();
            w.WriteStartObject("saves");
            foreach (var (name, bytes) in Saves)
            {
                if (bytes == null)
                {
                    w.WriteNull(name);
                }
                else
                {
                    w.WriteBase64String(name, bytes);
                }
            }
            w.WriteEndObject();
            w.WriteBase64String("inputs", Deflate(Inputs));
            w.WriteString("fingerprint", Fingerprint);
            w.WritePropertyName("outcome");
            w.WriteRawValue(Outcome, skipInputValidation: true);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>The outcome's headline figures again, near the top of the file, so that the history lists a record
    /// from its first few hundred bytes (<see cref="RunSummary"/>) instead of reading the whole of it.</summary>
    private void WriteSummary(Utf8JsonWriter w)
    {
        using var outcome = JsonDocument.Parse(Outcome);
        w.WriteStartObject("summary");
        foreach (var name in RunSummary.Figures)
        {
            w.WritePropertyName(name);
            outcome.RootElement.GetProperty(name).WriteTo(w);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// The record in a file, or null with the reason in words: missing, not a regular file, too large, not JSON,
    /// a field missing or of the wrong kind, a number out of range, inputs that do not decode. Never throws for what
    /// the file holds.
    /// </summary>
    public static RunRecord? Read(string path, out string? error)
    {
        var (bytes, failure) = SaveFileReader.Read(path);
        if (failure != null || bytes == null)
        {
            error = failure ?? "no such file";
            return null;
        }
        return Parse(bytes, out error);
    }

    public static RunRecord? Parse(byte[] utf8, out string? error)
    {
        var span = utf8.AsSpan();
        if (span.StartsWith("\uFEFF"u8))
        {
            span = span[3..];
        }
        try
        {
            using var document = JsonDocument.Parse(span.ToArray(), s_json);
            var root = document.RootElement;
            var format = Int(root, "format", 1, int.MaxValue);
            if (format != CurrentFormat)
            {
                throw new InvalidDataException($"record format {format}, this game reads format {CurrentFormat}");
            }
            var stats = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in Member(root, "stats", JsonValueKind.Object).EnumerateObject())
            {
                stats[p.Name] = p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var level) && level is >= 0 and <= 1000
                    ? level
                    : throw new InvalidDataException($"the stat {p.Name} is no level");
            }
            var saves = new Dictionary<string, byte[]?>(StringComparer.Ordinal);
            var savesElement = Member(root, "saves", JsonValueKind.Object);
            foreach (var name in SaveNames)
            {
                if (!savesElement.TryGetProperty(name, out var save))
                {
                    // Records made before the preferences were kept in them played at speed 1, as no file gives.
                    saves[name] = name == Preferences.FileName ? null : throw new InvalidDataException($"the save {name} is missing");
                    continue;
                }
                saves[name] = save.ValueKind == JsonValueKind.Null ? null : Base64(save, name);
            }
            var outcome = Member(root, "outcome", JsonValueKind.Object);
            foreach (var number in (string[])["seconds", "level", "score", "energy"])
            {
                Member(outcome, number, JsonValueKind.Number);
            }
            var frames = Int(root, "frames", 0, int.MaxValue);
            var inputs = Inflate(Base64(Member(root, "inputs", JsonValueKind.String), "inputs"));
            // Decoding them once here means a replay never meets a broken entry halfway.
            InputJournal.Read(inputs);
            error = null;
            return new RunRecord
            {
                Version = Text(root, "version"),
                Seed = Int(root, "seed", int.MinValue, int.MaxValue),
                // Records from before battles had seeds of their own were played with the boot's.
                RunSeed = root.TryGetProperty("runSeed", out _) ? Int(root, "runSeed", int.MinValue, int.MaxValue) : Int(root, "seed", int.MinValue, int.MaxValue),
                Daily = root.TryGetProperty("daily", out _) && Member(root, "daily", JsonValueKind.True, JsonValueKind.False).GetBoolean(),
                Day = root.TryGetProperty("day", out _) ? Text(root, "day") : "",
                Battle = Int(root, "battle", 1, int.MaxValue),
                Started = Text(root, "started"),
                Finished = Member(root, "finished", JsonValueKind.True, JsonValueKind.False).GetBoolean(),
                Ending = Text(root, "ending"),
                Frames = frames,
                BattleStartFrame = Int(root, "battleStartFrame", 0, frames),
                Autopilot = Member(root, "autopilot", JsonValueKind.True, JsonValueKind.False).GetBoolean(),
                Stats = stats,
                Saves = saves,
                Inputs = inputs,
                Fingerprint = Text(root, "fingerprint"),
                Outcome = outcome.GetRawText(),
            };
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or FormatException or ArgumentException)
        {
            error = "not a run record: " + e.Message;
            return null;
        }
    }

    private static JsonElement Member(JsonElement o, string name, JsonValueKind kind, JsonValueKind orKind = JsonValueKind.Undefined)
    {
        if (o.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("the record is no JSON object");
        }
        if (!o.TryGetProperty(name, out var value))
        {
            throw new InvalidDataException($"'{name}' is missing");
        }
        if (value.ValueKind != kind && value.ValueKind != orKind)
        {
            throw new InvalidDataException($"'{name}' is {value.ValueKind}, not {kind}");
        }
        return value;
    }

    private static int Int(JsonElement o, string name, int min, int max) =>
        Member(o, name, JsonValueKind.Number).TryGetInt32(out var v) && v >= min && v <= max
            ? v
            : throw new InvalidDataException($"'{name}' is out of range");

    private static string Text(JsonElement o, string name)
    {
        var text = Member(o, name, JsonValueKind.String).GetString()!;
        return text.Length <= 256 ? text : throw new InvalidDataException($"'{name}' is too long");
    }

    private static byte[] Base64(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.String && e.TryGetBytesFromBase64(out var bytes) ? bytes : throw new InvalidDataException($"'{name}' is no base64");

    private static byte[] Deflate(byte[] bytes)
    {
        using var output = new MemoryStream();
        using (var deflate = new DeflateStream(output, CompressionLevel.SmallestSize))
        {
            deflate.Write(bytes);
        }
        return output.ToArray();
    }

    private static byte[] Inflate(byte[] bytes)
    {
        using var input = new DeflateStream(new MemoryStream(bytes), CompressionMode.Decompress);
        using var output = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = input.Read(chunk)) > 0)
        {
            if (output.Length + read > MaxInputBytes)
            {
                throw new InvalidDataException("the inputs inflate beyond any run");
            }
            output.Write(chunk, 0, read);
        }
        return output.ToArray();
    }
}
