using StarRing.Battle;
using StarRing.Engine.Render;
using StarRing.Pilot;
using StarRing.Runs;
using StarRing.Screens;
using StarRing.Testing;

namespace StarRing.Shots;

/// <summary>The run history and the replay, each from a fresh game that plays its battles first.</summary>
internal static class RunScenes
{
    /// <summary>What the scene's last frame is drawn through, when it is more than the game (the replay's bar).</summary>
    public static Func<IRenderBackend, IRenderBackend>? Overlay;

    /// <summary>Home with a seed typed into the seed box.</summary>
    public static void Home(GameHost host)
    {
        host.Type("20261225");
        host.Step();
    }

    /// <summary>
    /// Six battles of the built-in pilot (one seeded, one the daily run, one left unfinished), a record of another
    /// version and one that is not a record, then the history sorted by score.
    /// </summary>
    public static void History(GameHost host)
    {
        var home = host.Find<HomePage>()!;
        var pilot = Autopilot.Enable();
        foreach (var seconds in (float[])[40f, 75f, 25f])
        {
            host.Click(home.StartGameBtn);
            Fight(host, pilot, seconds);
        }
        host.Type("424242");
        host.Click(home.StartGameBtn);
        Fight(host, pilot, 50f);
        host.Click(home.SeedBox.Box);
        host.Click(home.DailyBtn);
        Fight(host, pilot, 30f);
        // Left paused for the home view, then thrown away by a new battle: recorded unfinished.
        host.Click(home.StartGameBtn);
        host.Step();
        pilot.SceneObject.SetActive(true);
        host.RunSeconds(20f);
        pilot.SceneObject.SetActive(false);
        host.Find<UIScript>()!.ReturnClick();
        host.Step();
        host.Click(home.StartGameBtn);
        host.Click(home.ConfirmStartBtn);
        host.Step();
        Fight(host, pilot, 15f, started: true);

        var folder = Path.Combine(host.DataDir, RunRecorder.Folder);
        var newest = Directory.GetFiles(folder, "run-*.txt").Max()!;
        File.WriteAllText(Path.Combine(folder, "run-20260101-120000-000-7-1.txt"),
            File.ReadAllText(newest).Replace(System.Text.Json.JsonEncodedText.Encode(GameVersion.Current).ToString(), "0.9.0+0123456789ABCDEF", StringComparison.Ordinal));
        File.WriteAllText(Path.Combine(folder, "run-20260102-120000-000-8-1.txt"), "{\"format\":1,\"version\":");

        host.Click(home.HistoryBtn);
        host.Step();
        var history = host.Find<HistoryView>()!;
        host.Click(history.Heads[(int)RunSort.Score]);
        host.Step();
    }

    /// <summary>The history as above, then the results page of its best run, read back from the record.</summary>
    public static void HistoryResults(GameHost host)
    {
        History(host);
        host.Click(host.Find<HistoryView>()!.Rows[0].Open);
        host.Step();
    }

    /// <summary>A two-minute battle of the pilot watched again from the history, moved on to 1:20 with the bar and
    /// playing at 2×.</summary>
    public static void Replay(GameHost host)
    {
        var home = host.Find<HomePage>()!;
        var pilot = Autopilot.Enable();
        host.Click(home.StartGameBtn);
        Fight(host, pilot, 120f);
        host.Click(home.HistoryBtn);
        host.Step();
        var history = host.Find<HistoryView>()!;
        host.Click(history.Rows[0].Watch);
        var recorder = RunRecorder.Current!;
        var record = RunRecord.Read(recorder.WatchRequest!, out _)!;
        var theatre = RunTheatre.Open(record, host.DataDir + "-replay");
        theatre.Seek(record.BattleStartFrame + (80 * 60));
        while (theatre.FastForward(600))
        {
        }
        theatre.Speed = 2;
        theatre.Play(30, null);
        Overlay = inner => new ReplayBar(inner, theatre);
    }

    /// <summary>The pilot plays the battle opened for <paramref name="seconds"/> (or until it falls), then the
    /// player falls and goes home from the end panel.</summary>
    private static void Fight(GameHost host, Autopilot pilot, float seconds, bool started = false)
    {
        if (!started)
        {
            host.Step();
        }
        var hud = host.Find<UIScript>()!;
        pilot.SceneObject.SetActive(true);
        for (var frame = 0; frame < seconds * 60 && !hud.IsOver; frame++)
        {
            host.Step();
        }
        // The pilot would start the next battle itself.
        pilot.SceneObject.SetActive(false);
        while (hud.AddSkill.ActiveSelf)
        {
            hud.MoveUpClick1();
            host.Step(2);
        }
        if (!hud.IsOver)
        {
            hud.BloodLoss(2f);
        }
        host.RunSeconds(UIScript.DeathSeconds + UIScript.EndRiseSeconds + 0.2f);
        hud.ReturnClick();
        host.Step();
    }
}
