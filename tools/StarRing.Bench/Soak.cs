using System.Diagnostics;
using StarRing.Battle;
using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Pilot;
using StarRing.Testing;

namespace StarRing.Bench;

/// <summary>
/// The game left running for a long time, headless and faster than real time: the built-in pilot plays battle
/// after battle, the crowd is kept at the enemy cap, and a battle that ended is restarted. Every game minute it
/// prints the error lines logged, the scene objects, the physics bodies, the managed heap after a full
/// collection and the 99th percentile of the simulation time of a frame. With --check it fails on any error line
/// or on objects, bodies or heap that grew from the first minute to the last.
/// </summary>
internal static class Soak
{
    private const float FrameTime = 1f / 60f;
    private const int FramesPerMinute = 60 * 60;

    // A battle left on its end screen for longer than this is restarted by the soak itself: the pilot's own
    // restart is its business and may change, a soak that stalls on an end screen would measure nothing.
    private const float EndScreenSeconds = 5f;

    // Growth allowed by the last minute over the ones before; a leak keeps adding, so a long run shows it.
    private const double CountSlack = 0.10;
    private const double HeapSlack = 0.25;

    // Frames a battle must have run before it is counted: a restarted one fills its crowd and its bodies first.
    private const int SettleFrames = 60;

    // The game writes diagnostics of its own to the standard output (a line per token of every save it reads);
    // over a long run they would bury the report, so they go nowhere and the report keeps the real output.
    private static TextWriter s_report = Console.Out;

    public static int Run(double minutes, bool check)
    {
        s_report = Console.Out;
        Console.SetOut(TextWriter.Null);
        var dataDir = Path.Combine(Path.GetTempPath(), "starring-soak-" + Environment.ProcessId);
        Directory.CreateDirectory(dataDir);
        var errors = new List<string>();
        try
        {
            // Heard before any folding, so every error counts.
            Log.Watcher = e =>
            {
                if (e.Level == LogLevel.Error)
                {
                    errors.Add(e.Message);
                }
            };
            return Play(dataDir, minutes, check, errors);
        }
        finally
        {
            Log.Watcher = null;
            Console.SetOut(s_report);
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static int Play(string dataDir, double minutes, bool check, List<string> errors)
    {
        using var host = GameHost.Start(dataDir, 1);
        host.FrameTime = FrameTime;
        Autopilot.Enable();

        var totalFrames = (int)Math.Round(minutes * FramesPerMinute);
        var times = new List<double>(FramesPerMinute * 2);
        var samples = new List<Sample>();
        var deaths = 0;
        var restarts = 0;
        var endedFor = 0f;
        var wasEnded = false;
        var steady = 0;
        var due = false;
        var wall = Stopwatch.StartNew();
        s_report.WriteLine($"soak: {minutes:0.##} game minutes at 1/60 s a frame, the pilot playing at the enemy cap ({Generate.AliveCap})");
        for (var frame = 0; frame <= totalFrames; frame++)
        {
            var battle = host.Find<UIScript>();
            var running = battle != null && battle.SceneObject.ActiveInHierarchy;
            var ended = running && battle!.End.ActiveSelf;
            if (ended && !wasEnded)
            {
                deaths++;
            }
            wasEnded = ended;

            endedFor = ended ? endedFor + FrameTime : 0f;
            if (endedFor > EndScreenSeconds)
            {
                battle!.RestartClick();
                restarts++;
                endedFor = 0f;
            }
            else if (running && !ended)
            {
                TopUp(host.Find<Generate>()!);
            }

            // Counted in the middle of a settled battle, the crowd just topped up to the cap, so that one minute
            // compares with the next; a run that ends on an end screen is counted there.
            steady = running && !ended ? steady + 1 : 0;
            if (due && (steady > SettleFrames || frame == totalFrames))
            {
                due = false;
                var sample = Measure(times, errors.Count);
                var before = samples.Count > 0 ? samples[^1].Errors : 0;
                samples.Add(sample);
                times.Clear();
                s_report.WriteLine($"minute {samples.Count,3}: errors {sample.Errors - before}, objects {sample.Objects}, bodies {sample.Bodies}, "
                    + $"heap {sample.Heap / (1024.0 * 1024.0):F1} MB, log lines kept {Log.Entries.Count}, frame p99 {sample.P99:F2} ms, deaths {deaths}, restarts by the soak {restarts}, wall {wall.Elapsed.TotalSeconds:F0} s");
                foreach (var line in errors.Skip(before).Distinct().Take(5))
                {
                    s_report.WriteLine("  error: " + line);
                }
            }
            if (frame == totalFrames)
            {
                break;
            }

            var start = Stopwatch.GetTimestamp();
            host.Step();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            due |= (frame + 1) % FramesPerMinute == 0 || frame + 1 == totalFrames;
        }

        // The last minute against the ones before: objects and bodies against the most seen (the crowd, the
        // tree ring and the projectiles in flight differ from one count to the next), the heap against the least
        // (the first minute still holds what starting up left behind).
        // The first minute fills the crowd and the reserves of fallen enemies and spent projectiles, so growth is
        // judged from the second minute on when the run is long enough to have one to spare.
        var settled = samples.Count > 2 ? samples[1..] : samples;
        var last = settled[^1];
        var earlier = settled.Count > 1 ? settled[..^1] : settled;
        var grew = new List<string>();
        var objects = earlier.Max(x => x.Objects);
        if (last.Objects > objects * (1 + CountSlack))
        {
            grew.Add($"objects {objects} -> {last.Objects}");
        }
        var bodies = earlier.Max(x => x.Bodies);
        if (last.Bodies > bodies * (1 + CountSlack))
        {
            grew.Add($"bodies {bodies} -> {last.Bodies}");
        }
        var heap = earlier.Min(x => x.Heap);
        if (last.Heap > heap * (1 + HeapSlack))
        {
            grew.Add($"heap {heap} -> {last.Heap} bytes");
        }
        s_report.WriteLine($"soak: {errors.Count} error lines, {deaths} deaths, {(grew.Count == 0 ? "no growth" : "grew: " + string.Join(", ", grew))}, "
            + $"{minutes * 60 / wall.Elapsed.TotalSeconds:F1}x real time");
        return check && (errors.Count > 0 || grew.Count > 0) ? 1 : 0;
    }

    /// <summary>Back to the cap, on the screen's edge as the channels would: the pilot alone rarely gets there.</summary>
    private static void TopUp(Generate spawner)
    {
        var tier = 0;
        while (spawner.EnemyNum - spawner.PerishNum < Generate.AliveCap)
        {
            spawner.AddEnemy(tier);
            tier = (tier + 1) % 4;
        }
    }

    private static Sample Measure(List<double> times, int errors)
    {
        var sorted = times.Order().ToArray();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var objects = 0;
        foreach (var root in Scene.Current.Roots)
        {
            objects += Count(root);
        }
        return new Sample(errors, objects, Scene.Current.Physics.BodyCount, GC.GetTotalMemory(forceFullCollection: true),
            sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(0.99 * sorted.Length))]);
    }

    private static int Count(SceneObject o)
    {
        var n = 1;
        for (var i = 0; i < o.ChildCount; i++)
        {
            n += Count(o.Children[i]);
        }
        return n;
    }

    private readonly record struct Sample(int Errors, int Objects, int Bodies, long Heap, double P99);
}
