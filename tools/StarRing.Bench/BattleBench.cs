using System.Diagnostics;
using System.Numerics;
using StarRing.Battle;
using StarRing.Engine.Physics;
using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Pilot;
using StarRing.Screens;
using StarRing.Testing;

namespace StarRing.Bench;

/// <summary>
/// The real game at its heaviest, headless: a battle opened from the home view through the host, every passive
/// skill at grade 5, the ring of 360 trees with its 5 bases and 12 spiked obstacles, and 1000 live enemies
/// pressing on a player who walks a slow circle. Between frames (outside the timing) the crowd is topped back
/// up to the cap, the player is kept alive and level-up offers are taken, so every measured frame is a full
/// battle frame. Prints simulation ms per frame at p50/p99, managed bytes per frame and collections.
/// </summary>
internal static class BattleBench
{
    private const float FrameTime = 1f / 60f;
    private const int WarmUpFrames = 1200;

    public static int Run(int frames)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "starring-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dataDir);
        try
        {
            return Measure(dataDir, frames);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static int Measure(string dataDir, int frames)
    {
        using var host = GameHost.Start(dataDir, 1);
        host.FrameTime = FrameTime;
        var standIns = RegisterStandInsIfMissing();
        host.Click(host.Find<HomePage>()!.StartGameBtn);
        host.Step();

        var spawner = host.Find<Generate>()!;
        var hud = host.Find<UIScript>()!;
        var role = host.Find<Role>()!;
        var upgrade = host.Find<Upgrade>()!;
        // The benchmark measures a steady battle: no level-up stops it and the player cannot die.
        FullArena.Arm(role, hud, upgrade);

        var t = 0f;
        for (var i = 0; i < WarmUpFrames; i++)
        {
            Between(host, spawner, hud, ref t);
        }

        var times = new double[frames];
        var bytes = new long[frames];
        var gen0 = GC.CollectionCount(0);
        var gen2 = GC.CollectionCount(2);
        var minAlive = int.MaxValue;
        for (var i = 0; i < frames; i++)
        {
            // The top-up is measured with the frame: in play the spawner replaces the fallen inside the frame too.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            TopUp(spawner, hud, ref t);
            minAlive = Math.Min(minAlive, spawner.EnemyNum - spawner.PerishNum);
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var battle = spawner.BattleCanvas;
        var hinder = spawner.SceneObject.FindChild("Hinder")!;
        var obstacles = hinder.ChildCount;

        // A felled tree has the ring rebuilt within one frame; time one such frame on its own, after the run so
        // the run sees the one ring's obstacles.
        spawner.IsCaeateTree = true;
        spawner.IsCaeateTreeTime = 5f;
        var ringStart = Stopwatch.GetTimestamp();
        host.Step();
        var ringMs = Stopwatch.GetElapsedTime(ringStart).TotalMilliseconds;
        Array.Sort(times);
        var sortedBytes = (long[])bytes.Clone();
        Array.Sort(sortedBytes);
        Console.WriteLine($"battle: {frames} frames at 1/60 s after {WarmUpFrames} warm-up frames{(standIns ? " (stand-in enemies: the enemy templates are not registered)" : "")}");
        Console.WriteLine($"  enemies alive >= {minAlive} before every frame, trees {spawner.gameTree.Count}, obstacles {obstacles}, objects under Battle {battle.ChildCount}, projectiles {battle.FindChild("Release")!.ChildCount}");
        Console.WriteLine($"  skill grades: {string.Join(' ', role.SkillGames.Select(o => o.Name + " " + o.GetComponent<Skill>()!.Grade))}");
        Console.WriteLine($"simulation ms/frame: p50 {Pct(times, 0.50):F3}  p99 {Pct(times, 0.99):F3}  max {times[^1]:F3}");
        Console.WriteLine($"ring rebuild frame (360 trees, 17 obstacles): {ringMs:F3} ms");
        Console.WriteLine($"allocated bytes/frame: p50 {sortedBytes[frames / 2]}  mean {bytes.Average():F0}  max {sortedBytes[^1]}");
        Console.WriteLine($"collections during run: gen0 {GC.CollectionCount(0) - gen0}  gen2 {GC.CollectionCount(2) - gen2}");
        return hud.End.ActiveSelf ? 1 : 0;
    }

    /// <summary>One unmeasured frame of the warm-up, with the same upkeep as a measured one.</summary>
    private static void Between(GameHost host, Generate spawner, UIScript hud, ref float t)
    {
        TopUp(spawner, hud, ref t);
        host.Step();
    }

    private static void TopUp(Generate spawner, UIScript hud, ref float t) => FullArena.TopUp(spawner, hud, ref t, FrameTime);

    private static double Pct(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];

    /// <summary>
    /// Until the enemy templates are in the catalogue, plain chasers stand in for them: an enemy with a dynamic
    /// body and a round collider that walks at the player, which is the load the real tiers put on the frame.
    /// </summary>
    private static bool RegisterStandInsIfMissing()
    {
        if (Resources.Contains(Generate.EnemyPathPrefix + "1"))
        {
            return false;
        }
        for (var tier = 1; tier <= Generate.TierCount; tier++)
        {
            Resources.Register(Generate.EnemyPathPrefix + tier, new Template("Enemy" + tier, root =>
            {
                root.AddComponent<Enemy>().Move = true;
                var body = root.AddComponent<Rigidbody2D>();
                body.GravityScale = 0f;
                body.FreezeRotation = true;
                root.AddComponent<CircleCollider2D>().Radius = 18f;
                root.AddComponent<StandInChaser>();
            }));
        }
        Resources.Register(Generate.TreePath, new Template("Enemys", root =>
        {
            root.AddComponent<Enemy>().IsTree = true;
            root.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
            root.AddComponent<CircleCollider2D>().Radius = 30f;
        }));
        Resources.Register(Generate.ParentBodyPath, new Template("ParentBody", root => root.AddComponent<Enemy>().IsParent = true));
        return true;
    }

    private sealed class StandInChaser : Component
    {
        private Rigidbody2D? _body;
        private SceneObject? _player;

        protected internal override void FirstTick()
        {
            _body = GetComponent<Rigidbody2D>();
            _player = SceneObject.Find("Role");
        }

        protected internal override void PhysicsStep()
        {
            var d = _player!.Position - SceneObject.Position;
            var v = new Vector2(d.X, d.Y);
            if (v.LengthSquared() > 1e-6f)
            {
                _body!.Velocity = Vector2.Normalize(v) * 60f;
            }
        }
    }
}
