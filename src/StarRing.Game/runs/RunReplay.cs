using System.Globalization;
using StarRing.Engine;
using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using StarRing.Engine.UI;
using StarRing.Frame;
using StarRing.Pilot;

namespace StarRing.Runs;

/// <summary>
/// Plays a <see cref="RunRecord"/> again: a fresh game booted with the record's seed in a scratch folder holding
/// the record's saves as they were at boot, then every recorded input fed in before the frame it came before, frame
/// by frame, each frame as long as it was. The recorder of the replayed game then holds the same battle, whose
/// outcome and fingerprint are compared with the record's. Headless it runs to the end at once
/// (<see cref="Verify"/>); a window steps it at its own pace (<see cref="Step"/>).
/// </summary>
public sealed class RunReplay
{
    private readonly RunRecord _record;
    private readonly List<InputEntry> _entries;
    private int _next;
    private long _ticks;

    private RunReplay(RunRecord record)
    {
        _record = record;
        _entries = InputJournal.Read(record.Inputs);
    }

    /// <summary>What a replay came to.</summary>
    public sealed record Result(bool Matches, string Outcome, string Fingerprint, string Message);

    /// <summary>Frames run so far, of <see cref="RunRecord.Frames"/>.</summary>
    public int Frame { get; private set; }

    public bool Done => Frame >= _record.Frames;

    /// <summary>Why a record cannot be replayed by this game, or null when it can.</summary>
    public static string? Refusal(RunRecord record) =>
        record.Version == GameVersion.Current
            ? null
            : $"this run was recorded by StarRing {record.Version}, and this is StarRing {GameVersion.Current}: "
                + "a replay would not be the same run, so it is not played";

    /// <summary>Boots the record's game in <paramref name="scratchDir"/> (created, its saves replaced), ready for
    /// its first frame.</summary>
    public static RunReplay Start(RunRecord record, string scratchDir)
    {
        var refusal = Refusal(record);
        if (refusal != null)
        {
            throw new InvalidOperationException(refusal);
        }
        Directory.CreateDirectory(scratchDir);
        foreach (var (name, bytes) in record.Saves)
        {
            var path = Path.Combine(scratchDir, name + ".txt");
            if (bytes == null)
            {
                File.Delete(path);
            }
            else
            {
                File.WriteAllBytes(path, bytes);
            }
        }
        var replay = new RunReplay(record);
        Boot.Start(scratchDir, record.Seed);
        var recorder = RunRecorder.Current!;
        recorder.ReplayedListings = new Queue<string>(replay._entries.Where(e => e.Kind == InputKind.Listing).Select(e => e.Key!));
        if (DateOnly.TryParseExact(record.Day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
        {
            // A daily run replayed on another day is still the day's it was.
            recorder.Day = day;
        }
        return replay;
    }

    /// <summary>Replays the whole record headless; the game stays loaded afterwards, as the replay left it.</summary>
    public static Result Verify(RunRecord record, string scratchDir)
    {
        var replay = Start(record, scratchDir);
        while (!replay.Done)
        {
            replay.Step();
        }
        return replay.Finish();
    }

    /// <summary>Feeds the next frame its inputs and runs it, drawn through <paramref name="backend"/> when given. The
    /// last frame also feeds the inputs that came after it: they may still have ended the battle.</summary>
    public void Step(IRenderBackend? backend = null)
    {
        if (Done)
        {
            return;
        }
        Feed(Frame);
        GameLoop.RunFrameTicks(_ticks, backend);
        Frame++;
        if (Done)
        {
            Feed(Frame);
        }
    }

    /// <summary>The replayed battle held against the record.</summary>
    public Result Finish()
    {
        var recorder = RunRecorder.Current!;
        var replayed = recorder.LastRecord is { } last && last.Battle == _record.Battle
            ? last
            : recorder.BattleOpen && recorder.Battle == _record.Battle
                ? recorder.Snapshot(finished: false, _record.Ending)
                : null;
        if (replayed == null)
        {
            return new Result(false, "", "", $"the replay never reached battle {_record.Battle}");
        }
        var sameOutcome = replayed.Outcome == _record.Outcome;
        var sameState = replayed.Fingerprint == _record.Fingerprint;
        var message = sameOutcome && sameState
            ? $"the replay matches: battle {_record.Battle}, {_record.Frames} frames, same outcome and state"
            : $"the replay differs: outcome {(sameOutcome ? "same" : "different")}, state {(sameState ? "same" : "different")}"
                + (sameOutcome ? "" : $"\nrecorded {_record.Outcome}\nreplayed {replayed.Outcome}");
        return new Result(sameOutcome && sameState, replayed.Outcome, replayed.Fingerprint, message);
    }

    private void Feed(int frame)
    {
        for (; _next < _entries.Count && _entries[_next].Frame <= frame; _next++)
        {
            var e = _entries[_next];
            switch (e.Kind)
            {
                case InputKind.FrameLength:
                    _ticks = e.Ticks;
                    break;
                case >= InputKind.QueuedDown and <= InputKind.QueuedUp:
                    Input.QueuePointer((PointerEventKind)(e.Kind - InputKind.QueuedDown), e.Position);
                    break;
                case >= InputKind.RoutedDown and <= InputKind.RoutedUp:
                    PointerRouter.Route(new PointerSample((PointerEventKind)(e.Kind - InputKind.RoutedDown), e.Position));
                    break;
                case InputKind.KeyDown or InputKind.KeyUp:
                    Input.SetKey(e.Key!, e.Kind == InputKind.KeyDown);
                    break;
                case InputKind.Stick:
                    Input.SetStick(e.Stick);
                    break;
                case InputKind.Autopilot:
                    Autopilot.Enable();
                    break;
            }
        }
    }
}
