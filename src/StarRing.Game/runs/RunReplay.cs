using StarRing.Engine;
using StarRing.Engine.Platform;
using StarRing.Engine.UI;
using StarRing.Frame;
using StarRing.Pilot;

namespace StarRing.Runs;

/// <summary>
/// Plays a <see cref="RunRecord"/> again without a window: a fresh game booted with the record's seed in a scratch
/// folder holding the record's saves as they were at boot, then every recorded input fed in before the frame it
/// came before, frame by frame, each frame as long as it was. The recorder of the replayed game then holds the same
/// battle, whose outcome and fingerprint are compared with the record's.
/// </summary>
public static class RunReplay
{
    /// <summary>What a replay came to.</summary>
    public sealed record Result(bool Matches, string Outcome, string Fingerprint, string Message);

    /// <summary>Why a record cannot be replayed by this game, or null when it can.</summary>
    public static string? Refusal(RunRecord record) =>
        record.Version == GameVersion.Current
            ? null
            : $"this run was recorded by StarRing {record.Version}, and this is StarRing {GameVersion.Current}: "
                + "a replay would not be the same run, so it is not played";

    /// <summary>Replays <paramref name="record"/> in <paramref name="scratchDir"/> (created, and its saves replaced).
    /// The game stays loaded afterwards, as the replay left it.</summary>
    public static Result Verify(RunRecord record, string scratchDir)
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
        Boot.Start(scratchDir, record.Seed);
        var entries = InputJournal.Read(record.Inputs);
        var next = 0;
        long ticks = 0;
        for (var frame = 0; frame <= record.Frames; frame++)
        {
            for (; next < entries.Count && entries[next].Frame <= frame; next++)
            {
                var e = entries[next];
                switch (e.Kind)
                {
                    case InputKind.FrameLength:
                        ticks = e.Ticks;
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
            // The inputs after the last frame came before a frame that never ran; they may still have ended the battle.
            if (frame < record.Frames)
            {
                GameLoop.RunFrameTicks(ticks);
            }
        }

        var recorder = RunRecorder.Current!;
        var replayed = recorder.LastRecord is { } last && last.Battle == record.Battle
            ? last
            : recorder.BattleOpen && recorder.Battle == record.Battle
                ? recorder.Snapshot(finished: false, record.Ending)
                : null;
        if (replayed == null)
        {
            return new Result(false, "", "", $"the replay never reached battle {record.Battle}");
        }
        var sameOutcome = replayed.Outcome == record.Outcome;
        var sameState = replayed.Fingerprint == record.Fingerprint;
        var message = sameOutcome && sameState
            ? $"the replay matches: battle {record.Battle}, {record.Frames} frames, same outcome and state"
            : $"the replay differs: outcome {(sameOutcome ? "same" : "different")}, state {(sameState ? "same" : "different")}"
                + (sameOutcome ? "" : $"\nrecorded {record.Outcome}\nreplayed {replayed.Outcome}");
        return new Result(sameOutcome && sameState, replayed.Outcome, replayed.Fingerprint, message);
    }
}
