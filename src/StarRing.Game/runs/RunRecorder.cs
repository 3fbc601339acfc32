using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using StarRing.Battle;
using StarRing.Engine.Platform;
using StarRing.Engine.Time;
using StarRing.Engine.UI;
using StarRing.Persistence;
using StarRing.Pilot;

namespace StarRing.Runs;

/// <summary>
/// Records every battle of a game: it hears the game's inputs from boot (as the engine's input tap), counts what
/// each battle does through the one-line calls the battle makes into it, and when a battle ends (the player fell, a
/// new battle replaced it, the game is closing) writes its <see cref="RunRecord"/> to "runs/" in the data folder,
/// through the saves' atomic writer, keeping the newest <see cref="Kept"/>. One recorder per game, owned by the
/// engine state (so a fresh game starts a fresh one); the static calls do nothing when there is none.
/// </summary>
public sealed class RunRecorder : IInputTap
{
    public const string Folder = "runs";

    public const int Kept = 100;

    /// <summary>How a run record writes the moment its battle began (UTC, to the second).</summary>
    internal const string StartedFormat = "yyyy-MM-ddTHH:mm:ssZ";

    private readonly InputJournal _journal = new();
    private readonly BattleTally _tally = new();
    private readonly int _seed;
    private readonly Dictionary<string, byte[]?> _saves;
    private readonly Dictionary<string, int> _stats = new(StringComparer.Ordinal);
    private UIScript? _hud;
    private ProgressBar? _hpBar;
    private bool _open;
    private bool _autopilot;
    private int _battle;
    private int _battleStartFrame;
    private string _started = "";
    private int _runSeed;
    private bool _daily;
    // The seed chosen for the battles started next; the battle going keeps its own until then.
    private int? _nextSeed;
    private bool _nextDaily;

    private RunRecorder(int seed, Dictionary<string, byte[]?> saves)
    {
        _seed = seed;
        _saves = saves;
    }

    /// <summary>This game's recorder, or null before boot.</summary>
    public static RunRecorder? Current => Input.Tap as RunRecorder;

    /// <summary>The record written last in this game (also when its file could not be written).</summary>
    public RunRecord? LastRecord { get; private set; }

    /// <summary>Whether a battle is being recorded, and which of the session it is.</summary>
    public bool BattleOpen => _open;

    public int Battle => _battle;

    public BattleTally Tally => _tally;

    /// <summary>The seed of the battle going or last played (see <see cref="Choose"/>).</summary>
    public int RunSeed => _runSeed;

    public bool Daily => _daily;

    /// <summary>The UTC date this game booted on; the daily run takes its seed from it. Read once at boot (a frame
    /// never reads the wall clock) and set from the record by a replay.</summary>
    public DateOnly Day { get; set; } = DateOnly.FromDateTime(DateTime.UtcNow);

    /// <summary>The run history's list of the records in the data folder, newest first. A game being replayed gets
    /// the lists its record heard instead, one for each time the history opened, so that the replay's clicks land on
    /// the rows they landed on; either way the list goes into this game's journal.</summary>
    public static List<RunSummary> Listing()
    {
        var folder = Path.Combine(Storage.DataFolder, Folder);
        var recorder = Current;
        if (recorder == null)
        {
            return RunSummary.ReadFolder(folder);
        }
        List<RunSummary> list;
        if (recorder.ReplayedListings is { } replayed)
        {
            list = replayed.TryDequeue(out var json) ? RunSummary.FromListing(json, folder) : [];
        }
        else
        {
            list = RunSummary.ReadFolder(folder);
        }
        recorder._journal.Listing(RunSummary.ToListing(list));
        return list;
    }

    /// <summary>A run record the player asked to watch from the history, for whoever runs the game's frames to
    /// show (it starts a game of its own, see <see cref="RunTheatre"/>); null when none.</summary>
    public string? WatchRequest { get; set; }

    /// <summary>Set by a replay: the lists the recorded game's history read, in order.</summary>
    public Queue<string>? ReplayedListings { get; set; }

    /// <summary>Whether this game is a replay, which leaves the player's own records alone (it cannot start
    /// watching another).</summary>
    public bool Replaying => ReplayedListings != null;

    /// <summary>The daily run's seed: the UTC date as the number yyyymmdd (25 December 2026 is 20261225), the same
    /// for every player on that day, and a seed anyone can type.</summary>
    public static int DailySeed(DateOnly day) => (day.Year * 10000) + (day.Month * 100) + day.Day;

    /// <summary>
    /// The seed of the battles the home view starts next: <paramref name="seed"/>, or null for a new one drawn from
    /// the game's random source as each battle starts. A seeded battle's restarts play the same seed again.
    /// </summary>
    public static void Choose(int? seed, bool daily)
    {
        var recorder = Current;
        if (recorder != null)
        {
            recorder._nextSeed = seed;
            recorder._nextDaily = daily && seed != null;
        }
    }

    /// <summary>Starts recording a game just booted in <paramref name="dataDir"/>: the saves as they are now are
    /// where a replay starts.</summary>
    public static void Begin(string dataDir, int seed)
    {
        var saves = new Dictionary<string, byte[]?>(StringComparer.Ordinal);
        foreach (var name in RunRecord.SaveNames)
        {
            var (bytes, _) = SaveFileReader.Read(Path.Combine(dataDir, name + ".txt"));
            saves[name] = bytes;
        }
        Input.Tap = new RunRecorder(seed, saves);
    }

    // Calls from the game, one line each where it happens.

    public static void AutopilotJoined()
    {
        var recorder = Current;
        if (recorder != null && !Input.InFrameNow)
        {
            recorder._autopilot = true;
            recorder._journal.Autopilot();
        }
    }

    /// <summary>A battle begins (from the home view or the restart button); one still going is recorded unfinished.</summary>
    public static void BattleStarting(UIScript hud)
    {
        var recorder = Current;
        if (recorder == null)
        {
            return;
        }
        if (recorder._open)
        {
            recorder.Finish(finished: false, "new battle");
        }
        // Drawn from the game's own source when none was chosen, so that a replay draws it again; kept to what the
        // seed box takes.
        recorder._runSeed = recorder._nextSeed ?? (int)(Rng.NextUInt() & int.MaxValue);
        recorder._daily = recorder._nextDaily;
        // Every battle starts its random source afresh from its seed: the same seed, the same draws.
        Rng.Seed(recorder._runSeed);
        recorder._open = true;
        recorder._hud = hud;
        recorder._hpBar = hud.Hp.GetComponent<ProgressBar>();
        recorder._battle++;
        recorder._battleStartFrame = recorder._journal.Frames;
        recorder._started = DateTime.UtcNow.ToString(StartedFormat, CultureInfo.InvariantCulture);
        recorder._stats.Clear();
        recorder._tally.Clear();
    }

    /// <summary>A frame of the battle view; the battle's clock runs while the world does.</summary>
    public static void BattleFrame(UIScript hud)
    {
        var recorder = Current;
        if (recorder is not { _open: true } || hud != recorder._hud)
        {
            return;
        }
        if (recorder._stats.Count == 0 && hud.Role.GetComponent<Role>() is { } role)
        {
            foreach (var stat in (ReadOnlySpan<string>)["Move", "EXP", "Hurt", "Hp"])
            {
                recorder._stats[stat] = Common.IntValue(role.MainJson, stat);
            }
        }
        if (!hud.IsOver && !hud.AddSkill.ActiveSelf)
        {
            recorder._tally.Advance(GameTime.DeltaTime, recorder._hpBar?.Value ?? 0f);
        }
    }

    /// <summary>The object that touches or enters an enemy; when it is the player, the enemy hurts the player too.</summary>
    public static void Contact(Enemy enemy, string other)
    {
        var tally = Current?._tally;
        if (tally != null)
        {
            tally.Striking(other);
            if (other == "Role")
            {
                tally.HitBy(BattleTally.FoeOf(enemy));
            }
        }
    }

    public static void Striking(string other) => Current?._tally.Striking(other);

    public static void Dealt(float damage) => Current?._tally.Dealt(damage);

    public static void Killed(Enemy enemy) => Current?._tally.Killed(enemy);

    public static void HitByObstacle() => Current?._tally.HitBy(BattleTally.ObstacleFoe);

    public static void PlayerHit(float amount, float healthBefore) => Current?._tally.Took(amount, healthBefore);

    public static void BattleEnded(UIScript hud)
    {
        var recorder = Current;
        if (recorder is { _open: true } && hud == recorder._hud)
        {
            recorder.Finish(finished: true, "died");
        }
    }

    /// <summary>The game is closing: a battle still going is recorded unfinished, with the reason.</summary>
    public static void Close(string reason)
    {
        var recorder = Current;
        if (recorder is { _open: true })
        {
            recorder.Finish(finished: false, reason);
        }
    }

    // The engine's input tap.

    void IInputTap.FrameStarting(long ticks) => _journal.FrameStarting(ticks);

    void IInputTap.Pointer(PointerSample sample, bool queued) => _journal.Pointer(sample, queued);

    void IInputTap.Key(string key, bool down) => _journal.Key(key, down);

    void IInputTap.Stick(Vector2 stick) => _journal.Stick(stick);

    /// <summary>The battle so far as a record, without ending it (what a replay compares when its record was cut off).</summary>
    public RunRecord Snapshot(bool finished, string ending) => new()
    {
        Version = GameVersion.Current,
        Seed = _seed,
        RunSeed = _runSeed,
        Daily = _daily,
        Day = Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
        Battle = _battle,
        Started = _started,
        Finished = finished,
        Ending = ending,
        Frames = _journal.Frames,
        BattleStartFrame = _battleStartFrame,
        Autopilot = _autopilot,
        Stats = new Dictionary<string, int>(_stats, StringComparer.Ordinal),
        Saves = _saves,
        Inputs = _journal.ToArray(),
        Fingerprint = BattleFingerprint.Of(Storage.DataFolder),
        Outcome = OutcomeJson(),
    };

    private void Finish(bool finished, string ending)
    {
        _open = false;
        var record = Snapshot(finished, ending);
        LastRecord = record;
        var name = "run-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)
            + "-" + _seed.ToString(CultureInfo.InvariantCulture) + "-" + _battle.ToString(CultureInfo.InvariantCulture);
        Common.SaveTxtFile(record.ToJson(), name, Folder);
        Prune();
    }

    /// <summary>Deletes all but the newest <see cref="Kept"/> records; names sort by the time they were written.</summary>
    private static void Prune()
    {
        var folder = Path.Combine(Storage.DataFolder, Folder);
        try
        {
            var files = Directory.GetFiles(folder, "run-*.txt");
            Array.Sort(files, StringComparer.Ordinal);
            for (var i = 0; i < files.Length - Kept; i++)
            {
                File.Delete(files[i]);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"old run records could not be cleared ({e.Message})");
        }
    }

    private string OutcomeJson()
    {
        var hud = _hud;
        var t = _tally;
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("seconds", Math.Round(t.Time, 3));
            w.WriteNumber("level", Number(hud?.GoldNun.Text));
            w.WriteNumber("score", Number(hud?.ScoreText.Text));
            w.WriteNumber("energy", hud?.Energy ?? 0);
            w.WriteStartObject("kills");
            for (var foe = 0; foe < BattleTally.FoeCount; foe++)
            {
                if (t.Kills(foe) > 0)
                {
                    w.WriteNumber(BattleTally.FoeName(foe), t.Kills(foe));
                }
            }
            w.WriteEndObject();
            w.WriteNumber("dealtTotal", t.TotalDealt);
            w.WriteStartObject("dealt");
            for (var s = 0; s < BattleTally.SourceCount; s++)
            {
                if (t.DealtBy(s) > 0)
                {
                    w.WriteNumber(BattleTally.SourceName(s), t.DealtBy(s));
                }
            }
            w.WriteEndObject();
            w.WriteStartObject("dealtPerSecond");
            for (var s = 0; s < BattleTally.SourceCount; s++)
            {
                if (t.DealtBy(s) > 0)
                {
                    w.WriteStartArray(BattleTally.SourceName(s));
                    for (var second = 0; second < t.Seconds; second++)
                    {
                        w.WriteNumberValue(t.DealtIn(s, second));
                    }
                    w.WriteEndArray();
                }
            }
            w.WriteEndObject();
            w.WriteStartObject("taken");
            for (var foe = 0; foe < BattleTally.FoeCount; foe++)
            {
                if (t.Taken(foe) > 0)
                {
                    w.WriteNumber(BattleTally.FoeName(foe), Math.Round(t.Taken(foe), 6));
                }
            }
            w.WriteEndObject();
            w.WriteStartObject("recap");
            w.WriteStartArray("hits");
            foreach (var hit in t.RecentHits())
            {
                w.WriteStartObject();
                w.WriteNumber("t", Math.Round(hit.Time, 3));
                w.WriteString("by", hit.Foe < 0 ? "unknown" : BattleTally.FoeName(hit.Foe));
                w.WriteNumber("amount", Math.Round(hit.Amount, 6));
                w.WriteNumber("hp", Math.Round(hit.Health, 6));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("hp");
            foreach (var (time, health) in t.RecentHealth())
            {
                w.WriteStartArray();
                w.WriteNumberValue(Math.Round(time, 3));
                w.WriteNumberValue(Math.Round(health, 6));
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static int Number(string? text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0;
}
