using System.Diagnostics;
using System.Globalization;
using System.Text;
using StarRing.Battle;
using StarRing.Engine;
using StarRing.Screens;
using StarRing.Testing;

namespace StarRing.Bench;

/// <summary>
/// The scenarios of scripts/bench, one JSON line each: <c>cap</c>, <c>double</c>, <c>curve</c>, <c>floor</c>,
/// <c>stalls</c> and <c>ten</c> (README.md says what each measures). <c>--quick</c> shortens every window for a check that the
/// figures come out at all; its numbers are not the budget's.
/// </summary>
internal static class Scenarios
{
    public static readonly string[] Names = ["cap", "double", "curve", "floor", "stalls", "ten"];

    // Set for --alloc: the battle windows' allocations by type and their collections' reasons.
    private static AllocationProfile? s_profile;

    /// <summary>Runs a scenario; with <paramref name="phases"/> the battle windows also say where their frames'
    /// time went (see <see cref="PhaseFigures"/>), with <paramref name="alloc"/> what they allocated (see
    /// <see cref="AllocationProfile"/>).</summary>
    public static int Run(string name, bool quick, bool phases = false, bool alloc = false, int replays = 0)
    {
        // The battle scenarios replay five times unless told otherwise (with three, a busy spell of the machine
        // still set the p99 at times by spanning all of them); once for a quick check, and once with --alloc, whose
        // profile hears the whole process and would count the replays' warm-ups.
        replays = alloc || quick ? 1 : replays > 0 ? replays : 5;
        FramePhases.Enabled = phases;
        using var profile = s_profile = alloc ? new AllocationProfile() : null;
        var load = Figures.LoadAverage();
        var window = quick ? 600 : 3600;
        var warmUp = quick ? 600 : 1200;
        var line = name switch
        {
            "cap" => Battle("cap", Generate.AliveCap, warmUp, window, replays),
            "double" => Battle("double", 2 * Generate.AliveCap, warmUp, window, replays),
            "curve" => Curve(quick ? 300 : 600, quick ? 600 : 1800, replays),
            "floor" => Floor(warmUp, window, replays),
            "stalls" => Stalls(),
            "ten" => TenMinutes(quick ? 3600 : 36_000),
            _ => null,
        };
        if (line == null)
        {
            Console.Error.WriteLine($"unknown scenario '{name}': {string.Join(", ", Names)}");
            return 2;
        }
        var b = new StringBuilder("{");
        Figures.Add(b, "scenario", name);
        Figures.Add(b, "load", load);
        if (quick)
        {
            b.Append("\"quick\":true,");
        }
        b.Append(line);
        if (profile != null)
        {
            b.Append(',').Append(profile.Members());
        }
        b.Append('}');
        Console.WriteLine(b.ToString());
        return 0;
    }

    /// <summary>A window once the crowd has formed, then one across the minute the released ring walks into it,
    /// each replayed <paramref name="replays"/> times from a new battle. The first replay's figures stand as they
    /// came; the <c>_quiet</c> ones take each frame's least time over the replays (see
    /// <see cref="Figures.Quietest"/>), valid when every replay ends in the same state (<c>replays_alike</c>).</summary>
    private static string Battle(string name, int crowd, int warmUp, int window, int replays)
    {
        var (formedRuns, ringRuns, log) = (new List<Figures>(), new List<Figures>(), new ReplayLog());
        var b = new StringBuilder();
        for (var replay = 0; replay < replays; replay++)
        {
            log.Starting();
            using var battle = new BenchBattle(crowd);
            battle.Run(warmUp);
            var objectsBefore = battle.BattleObjects;
            var first = replay == 0;
            if (first)
            {
                s_profile?.Start();
            }
            var formedPhases = battle.Phases = FramePhases.Enabled && first ? new PhaseFigures() : null;
            var (formed, formedIdle) = battle.Measure(window);
            battle.ReleaseRing();
            var ringPhases = battle.Phases = FramePhases.Enabled && first ? new PhaseFigures() : null;
            var (ring, ringIdle) = battle.Measure(window);
            formedRuns.Add(formed);
            ringRuns.Add(ring);
            log.Ended(battle);
            if (!first)
            {
                continue;
            }
            if (formedPhases != null && ringPhases != null)
            {
                b.Append("\"formed_phases\":{").Append(formedPhases.Members()).Append("},");
                b.Append("\"ring_phases\":{").Append(ringPhases.Members()).Append("},");
            }
            Figures.Add(b, "crowd", crowd);
            b.Append("\"formed\":{").Append(formed.Members()).Append("},");
            b.Append("\"formed_no_step\":{").Append(formedIdle.Members(collections: false)).Append("},");
            b.Append("\"ring\":{").Append(ring.Members()).Append("},");
            b.Append("\"ring_no_step\":{").Append(ringIdle.Members(collections: false)).Append("},");
            // Objects under the battle's root after the warm-up and after both windows: a growing scene keeps spent things.
            Figures.Add(b, "objects_start", objectsBefore);
            Figures.Add(b, "objects_end", battle.BattleObjects);
        }
        AddQuiet(b, log, ("formed", formedRuns), ("ring", ringRuns));
        return b.ToString(0, b.Length - 1);
    }

    /// <summary>The replays' count, the load average as each began and whether they ended alike, then for each
    /// window its quietest figures and each replay's own p99. Returns the quietest figures, window by window.</summary>
    private static Figures[] AddQuiet(StringBuilder b, ReplayLog log, params (string Name, List<Figures> Runs)[] windows)
    {
        Figures.Add(b, "replays", log.Fingerprints.Count);
        b.Append("\"replay_loads\":[").Append(string.Join(',', log.Loads.Select(l => l.ToString("0.##", CultureInfo.InvariantCulture)))).Append("],");
        b.Append("\"replays_alike\":").Append(log.Fingerprints.Distinct().Count() == 1 ? "true" : "false").Append(',');
        var quiet = new Figures[windows.Length];
        for (var w = 0; w < windows.Length; w++)
        {
            var (name, runs) = windows[w];
            quiet[w] = Figures.Quietest(runs);
            b.Append('"').Append(name).Append("_quiet\":{").Append(quiet[w].Members()).Append("},");
            b.Append('"').Append(name).Append("_p99s\":").Append(Figures.EachP99(runs)).Append(',');
        }
        return quiet;
    }

    /// <summary>What each replay of a battle began in and ended in: the machine's load average as it started, and
    /// the game's fingerprint at its end.</summary>
    private sealed class ReplayLog
    {
        public List<double> Loads { get; } = [];

        public List<string> Fingerprints { get; } = [];

        public void Starting() => Loads.Add(Figures.LoadAverage());

        public void Ended(BenchBattle battle) => Fingerprints.Add(battle.Fingerprint());
    }

    /// <summary>A whole ten-minute battle at the cap in one window: what it collects and how its scene grows.</summary>
    private static string TenMinutes(int frames)
    {
        using var battle = new BenchBattle(Generate.AliveCap);
        var objectsBefore = battle.BattleObjects;
        s_profile?.Start();
        var (stepped, _) = battle.Measure(frames);
        var b = new StringBuilder();
        b.Append("\"battle\":{").Append(stepped.Members()).Append("},");
        Figures.Add(b, "objects_start", objectsBefore);
        Figures.Add(b, "objects_end", battle.BattleObjects);
        return b.ToString(0, b.Length - 1);
    }

    /// <summary>The stepped frames at five crowds, each replayed <paramref name="replays"/> times, with each
    /// point's quietest figures beside the first replay's (see <see cref="Battle"/>).</summary>
    private static string Curve(int warmUp, int window, int replays)
    {
        var b = new StringBuilder("\"points\":[");
        foreach (var crowd in (int[])[250, 500, 1000, 2000, 4000])
        {
            var (runs, log) = (new List<Figures>(), new ReplayLog());
            for (var replay = 0; replay < replays; replay++)
            {
                log.Starting();
                using var battle = new BenchBattle(crowd);
                battle.Run(warmUp);
                var (stepped, _) = battle.Measure(window);
                runs.Add(stepped);
                log.Ended(battle);
            }
            b.Append("{\"crowd\":").Append(crowd).Append(',').Append(runs[0].Members()).Append(',');
            AddQuiet(b, log, ("stepped", runs));
            b.Length--;
            b.Append("},");
        }
        b.Length--;
        return b.Append(']').ToString();
    }

    /// <summary>The battle at the cap, then the very bodies it holds in bare Aether, in this one process; replayed
    /// <paramref name="replays"/> times from a new battle, the first replay's figures as they came and the
    /// quietest frames of all (see <see cref="Battle"/>) with their ratios.</summary>
    private static string Floor(int warmUp, int window, int replays)
    {
        var (caps, floors, solvers, log) = (new List<Figures>(), new List<Figures>(), new List<Figures>(), new ReplayLog());
        var b = new StringBuilder();
        for (var replay = 0; replay < replays; replay++)
        {
            log.Starting();
            using var battle = new BenchBattle(Generate.AliveCap);
            battle.Run(warmUp);
            var first = replay == 0;
            var capPhases = battle.Phases = FramePhases.Enabled && first ? new PhaseFigures() : null;
            var (cap, _) = battle.Measure(window);
            log.Ended(battle);
            var player = battle.Player;
            var bare = new BareAether(Engine.Scene.Scene.Current, player, crowdInSolver: false);
            var floor = bare.Measure(window);
            var inSolver = new BareAether(Engine.Scene.Scene.Current, player, crowdInSolver: true);
            var solver = inSolver.Measure(window);
            caps.Add(cap);
            floors.Add(floor);
            solvers.Add(solver);
            if (first)
            {
                FloorDetails(b, cap, capPhases, bare, floor, inSolver, solver);
            }
        }
        var quiet = AddQuiet(b, log, ("cap", caps), ("floor", floors), ("crowd_in_solver", solvers));
        var (quietCap, quietFloor, quietSolver) = (quiet[0], quiet[1], quiet[2]);
        Figures.Add(b, "quiet_cpu_ratio_p50", quietCap.CpuPercentile(0.5) / quietFloor.CpuPercentile(0.5));
        Figures.Add(b, "quiet_cpu_ratio_p99", quietCap.CpuPercentile(0.99) / quietFloor.CpuPercentile(0.99));
        // The battle against bare Aether keeping the crowd apart in its own solver: the whole game's cost against
        // the library alone doing the physics of the same bodies.
        Figures.Add(b, "quiet_cpu_ratio_to_solver_p50", quietCap.CpuPercentile(0.5) / quietSolver.CpuPercentile(0.5));
        Figures.Add(b, "quiet_cpu_ratio_to_solver_p99", quietCap.CpuPercentile(0.99) / quietSolver.CpuPercentile(0.99));
        return b.ToString(0, b.Length - 1);
    }

    /// <summary>The first replay's floor figures, as the floor printed them before it was replayed.</summary>
    private static void FloorDetails(StringBuilder b, Figures cap, PhaseFigures? capPhases, BareAether bare, Figures floor, BareAether inSolver, Figures solver)
    {
        var (floorSolver, floorCrowd) = bare.PhaseMeans;
        // Last, as it moves the battle's bodies outside the battle: the game's own Aether world and the bare one
        // stepped alone in turn, so what each holds is compared without the rest of a frame between the steps.
        var gameWorld = Engine.Scene.Scene.Current.Physics.AetherWorld;
        var warmGame = new List<double>();
        var warmBare = new List<double>();
        for (var round = 0; round < 5; round++)
        {
            warmGame.Add(BareAether.WarmStep(gameWorld, 200));
            warmBare.Add(BareAether.WarmStep(bare.World, 200));
        }
        // The game's world holds the hidden too (waiting enemies, spent projectiles), out of the broad phase.
        Figures.Add(b, "game_bodies", Engine.Scene.Scene.Current.Physics.BodyCount);
        Figures.Add(b, "bodies", bare.Bodies);
        Figures.Add(b, "contacts", bare.Contacts);
        Figures.Add(b, "touching", bare.Touching);
        b.Append("\"cap\":{").Append(cap.Members()).Append("},");
        b.Append("\"floor\":{").Append(floor.Members()).Append("},");
        // Where the two part: the battle's Aether step and separation (with --phases) against the floor's.
        b.Append("\"floor_phases\":{");
        Figures.Add(b, "Solver", floorSolver);
        Figures.Add(b, "Crowd", floorCrowd);
        b.Length--;
        b.Append("},");
        if (capPhases != null)
        {
            b.Append("\"cap_phases\":{").Append(capPhases.Members()).Append("},");
        }
        b.Append("\"warm_step\":{");
        Figures.Add(b, "game", warmGame.Order().ElementAt(warmGame.Count / 2));
        Figures.Add(b, "bare", warmBare.Order().ElementAt(warmBare.Count / 2));
        b.Length--;
        b.Append("},");
        // Bare Aether doing the whole job: the same bodies with the crowd's members colliding in its solver.
        Figures.Add(b, "solver_contacts", inSolver.Contacts);
        b.Append("\"crowd_in_solver\":{").Append(solver.Members()).Append("},");
        Figures.Add(b, "ratio_p50", cap.Percentile(0.5) / floor.Percentile(0.5));
        Figures.Add(b, "ratio_p99", cap.Percentile(0.99) / floor.Percentile(0.99));
        Figures.Add(b, "cpu_ratio_p50", cap.CpuPercentile(0.5) / floor.CpuPercentile(0.5));
        Figures.Add(b, "cpu_ratio_p99", cap.CpuPercentile(0.99) / floor.CpuPercentile(0.99));
    }

    /// <summary>
    /// The one-off frames: from the process starting to the home view taking clicks (headless, so without the
    /// window's own start), the frame that opens the first battle after a second at home, the frame that shows the
    /// first level-up panel,
    /// and the frame that rebuilds the ring (the first time and once warm). Run it in a fresh process. The opening and
    /// the panel come with the thread's CPU time as well: on a busy machine the wall time also counts waits for a core.
    /// </summary>
    private static string Stalls()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "starring-bench-stalls-" + Environment.ProcessId);
        Directory.CreateDirectory(dataDir);
        try
        {
            using var host = GameHost.Start(dataDir, 1);
            var home = host.Find<HomePage>()!;
            while (!home.StartGameBtn.Interactable || !home.SceneObject.ActiveInHierarchy)
            {
                host.Step();
            }
            var cold = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            // Nobody presses start within the first second of seeing it: a second at home, frames and all.
            for (var i = 0; i < 60; i++)
            {
                host.Step();
                Thread.Sleep(16);
            }

            var (opening, openingCpu) = TimeWithCpu(() =>
            {
                host.Click(home.StartGameBtn);
                host.Step();
            });
            // The frames right after the opening may still be finishing it.
            var after = 0.0;
            for (var i = 0; i < 10; i++)
            {
                after = Math.Max(after, Time(() => host.Step()));
            }
            var hud = host.Find<UIScript>()!;
            var (levelUp, levelUpCpu) = TimeWithCpu(() =>
            {
                hud.MoveUp();
                host.Step();
            });
            hud.MoveUpClick1();
            host.Step(60);
            var spawner = host.Find<Generate>()!;
            var ringFirst = Time(() => Rebuild(host, spawner));
            host.Step(60);
            var ringWarm = Time(() => Rebuild(host, spawner));

            var b = new StringBuilder();
            Figures.Add(b, "cold_start_ms", cold);
            Figures.Add(b, "battle_opening_ms", opening);
            Figures.Add(b, "battle_opening_cpu_ms", openingCpu);
            Figures.Add(b, "after_opening_max_ms", after);
            Figures.Add(b, "level_up_panel_ms", levelUp);
            Figures.Add(b, "level_up_panel_cpu_ms", levelUpCpu);
            Figures.Add(b, "ring_rebuild_first_ms", ringFirst);
            Figures.Add(b, "ring_rebuild_ms", ringWarm);
            return b.ToString(0, b.Length - 1);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static void Rebuild(GameHost host, Generate spawner)
    {
        spawner.IsCaeateTree = true;
        spawner.IsCaeateTreeTime = 5f;
        host.Step();
    }

    private static (double Wall, double Cpu) TimeWithCpu(Action a)
    {
        var cpu = ThreadClock.Milliseconds();
        var wall = Time(a);
        return (wall, ThreadClock.Milliseconds() - cpu);
    }

    private static double Time(Action a)
    {
        var start = Stopwatch.GetTimestamp();
        a();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
