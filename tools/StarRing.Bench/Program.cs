/*
 * Picks a benchmark from the first argument and returns its exit code, or runs an engine-only
 * stress test when no named mode matches. That test resets the loop, has EngineStressScene build
 * the scene, warms up, then times each frame and prints sorted figures. After the build, the scene
 * is driven only by its small private components, which GameLoop.RunFrame calls back. They find
 * the player through references set in Build or by the child name "Role", so the object tree and
 * that name matter to them.
 */
using System.Diagnostics;
using System.Numerics;
using StarRing.Engine;
using StarRing.Engine.Physics;
using StarRing.Engine.Scene;

namespace StarRing.Bench;

/// <summary>
/// Drives the engine through the heaviest battle the game allows, without the game: 1000 chasers pressing on
/// the player in piles, a ring of 360 kinematic trees, 17 obstacles, orbiting and flying triggers, and a root that
/// scrolls every frame. Prints simulation time per frame and managed allocation per frame.
/// Usage: StarRing.Bench [frames] (default 600, after 120 warm-up frames), or StarRing.Bench battle [frames]
/// for the same budget measured on the real game (<see cref="BattleBench"/>), or StarRing.Bench pilot [seeds]
/// [minutes] for how well the built-in pilot plays (<see cref="PilotBench"/>), or StarRing.Bench soak
/// [minutes] [--check] for the long run at the enemy cap (<see cref="Soak"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && Scenarios.Names.Contains(args[0]))
        {
            // IndexOf gives -1 when the option is absent, and replays then stays 0, which the
            // check below lets through; a 0 typed by the user is refused.
            var at = Array.IndexOf(args, "--replays");
            var replays = 0;
            if (at >= 0 && (at + 1 >= args.Length || !int.TryParse(args[at + 1], out replays) || replays < 1))
            {
                // A mistyped count would otherwise run the default quietly and print figures that look asked for.
                Console.Error.WriteLine("--replays needs a count of at least 1");
                return 2;
            }
            return Scenarios.Run(args[0], args.Contains("--quick"), args.Contains("--phases"), args.Contains("--alloc"), replays);
        }
        if (args.Length > 0 && args[0] == "battle")
        {
            return BattleBench.Run(args.Length > 1 && int.TryParse(args[1], out var n) ? n : 600);
        }
        if (args.Length > 0 && args[0] == "pilot")
        {
            return PilotBench.Run(
                args.Length > 1 && int.TryParse(args[1], out var seeds) ? seeds : 4,
                args.Length > 2 && float.TryParse(args[2], System.Globalization.CultureInfo.InvariantCulture, out var minutes) ? minutes : 5f);
        }
        if (args.Length > 0 && args[0] == "soak")
        {
            // A second argument that is not a number leaves the default, so "soak --check" runs 10
            // minutes with the check on.
            var minutes = args.Length > 1 && double.TryParse(args[1], out var m) ? m : 10;
            return Soak.Run(minutes, check: args.Contains("--check"));
        }
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
        GameLoop.Reset(1);
        EngineStressScene.Build();

        // Two simulated seconds run unmeasured, which keeps most first-call compilation out of the
        // figures. A chaser steers at 60 units a second, so it closes about 120 units in that
        // time.
        for (var i = 0; i < 120; i++)
        {
            GameLoop.RunFrame(1f / 60f);
        }

        // Both arrays are allocated before the counters are read and filled by index, so storing
        // results adds nothing to the bytes or collections reported.
        var times = new double[frames];
        var bytes = new long[frames];
        var gen2 = GC.CollectionCount(2);
        var gen0 = GC.CollectionCount(0);
        for (var i = 0; i < frames; i++)
        {
            // This counter covers the calling thread only, so anything allocated on another thread
            // during the frame is not in the figure.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            GameLoop.RunFrame(1f / 60f);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Sorting in place loses the frame order, but Pct and the max taken from the last element
        // both need ascending values.
        Array.Sort(times);
        var sortedBytes = (long[])bytes.Clone();
        Array.Sort(sortedBytes);
        Console.WriteLine($"engine stress: {EngineStressScene.Bodies} bodies, {frames} frames at 1/60 s");
        Console.WriteLine($"simulation ms/frame: p50 {Pct(times, 0.50):F3}  p99 {Pct(times, 0.99):F3}  max {times[^1]:F3}");
        Console.WriteLine($"allocated bytes/frame: p50 {sortedBytes[frames / 2]}  mean {bytes.Average():F0}  max {sortedBytes[^1]}");
        Console.WriteLine($"collections during run: gen0 {GC.CollectionCount(0) - gen0}  gen2 {GC.CollectionCount(2) - gen2}");
        // Runs after the measured loop because it compares every pair of chasers: 499,500
        // distances for 1000 of them.
        var (mean, worst) = EngineStressScene.PileOverlap();
        Console.WriteLine($"pile: chasers overlap by {mean:F2} units on average where they touch, {worst:F2} at worst (radius 18)");
        return 0;
    }

    /// <summary>
    /// Expects ascending, non-empty input. With 600 frames, 0.99 picks index 594 and 0.50 picks
    /// index 300; the Min keeps p = 1 on the last element.
    /// </summary>
    private static double Pct(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}

/// <summary>The stress scene: everything the worst battle puts into the physics world.</summary>
internal static class EngineStressScene
{
    /// <summary>
    /// Sizes the colliders and sets the touching distance in PileOverlap. The "radius 18" Main
    /// prints is plain text and has to be changed along with it.
    /// </summary>
    private const float ChaserRadius = 18;
    /// <summary>
    /// Filled by Build, which only appends, and read by PileOverlap; it matches the scene because
    /// Main builds once per process.
    /// </summary>
    private static readonly List<SceneObject> s_chasers = [];

    public static int Bodies { get; private set; }

    /// <summary>How far the chasers sink into each other in the pile: what fewer solver passes would give away.</summary>
    public static (float Mean, float Worst) PileOverlap()
    {
        var sum = 0f;
        var worst = 0f;
        var touching = 0;
        for (var i = 0; i < s_chasers.Count; i++)
        {
            // Starting at i + 1 visits each pair once and never compares a chaser with itself.
            for (var j = i + 1; j < s_chasers.Count; j++)
            {
                // Two radii minus the distance between centres: 30 units apart gives 36 - 30 = 6,
                // while exactly 36 gives 0 and does not count as touching.
                var overlap = (2 * ChaserRadius) - Vector3.Distance(s_chasers[i].Position, s_chasers[j].Position);
                if (overlap > 0)
                {
                    sum += overlap;
                    touching++;
                    worst = MathF.Max(worst, overlap);
                }
            }
        }
        return (touching == 0 ? 0 : sum / touching, worst);
    }

    public static void Build()
    {
        var root = new SceneObject("Battle");
        root.AddComponent<Scroller>();
        var player = new SceneObject("Role", root);
        player.AddComponent<Rigidbody2D>().GravityScale = 0;
        player.AddComponent<CircleCollider2D>().Radius = 40;
        player.AddComponent<Walker>();

        // Skill triggers that ride on the player and orbit it.
        var halo = new SceneObject("Halo", player) { LocalScale = new Vector3(9, 9, 1) };
        var haloCollider = halo.AddComponent<CircleCollider2D>();
        haloCollider.Radius = 20;
        haloCollider.IsTrigger = true;
        var circle = new SceneObject("Circle", root);
        circle.AddComponent<Spinner>().Follow = player;
        for (var i = 0; i < 16; i++)
        {
            // Sixteen cores 22.5 degrees apart, 250 units from the centre; they orbit because
            // their parent turns.
            var a = i * MathF.Tau / 16;
            var core = new SceneObject("LaserCore", circle) { LocalPosition = new Vector3(MathF.Cos(a) * 250, MathF.Sin(a) * 250, 0) };
            var c = core.AddComponent<CircleCollider2D>();
            c.Radius = 15;
            c.IsTrigger = true;
        }
        // Four darts every 0.15 s living 1.5 s keep 40 in the air, spread over their flight.
        for (var i = 0; i < 40; i++)
        {
            var dart = new SceneObject("Dart" + i, root);
            var c = dart.AddComponent<BoxCollider2D>();
            c.Size = new Vector2(8, 30);
            c.IsTrigger = true;
            var flyer = dart.AddComponent<Flyer>();
            // Each dart points 63 degrees on from the last, and as 7 and 40 share no factor, all
            // 40 headings differ.
            flyer.Heading = MathF.Tau * i / 40 * 7;
            flyer.Age = 1.5f * i / 40;
        }

        for (var i = 0; i < 1000; i++)
        {
            // A step of about 137.5 degrees keeps consecutive chasers from lining up in spokes.
            var a = i * 2.399963f;
            // Forty rings 18 units apart, from 300 to 1002, with 25 chasers on each; i = 41 lands
            // on 318.
            var r = 300 + (i % 40) * 18;
            var enemy = new SceneObject("Enemy" + (i + 1) + "(Clone)", root) { LocalPosition = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0) };
            var rb = enemy.AddComponent<Rigidbody2D>();
            rb.GravityScale = 0;
            rb.Crowd = true;
            enemy.AddComponent<CircleCollider2D>().Radius = ChaserRadius;
            enemy.AddComponent<Chaser>().Target = player;
            s_chasers.Add(enemy);
        }
        for (var i = 0; i < 360; i++)
        {
            // One degree at 1800 units is about 31 units of arc, less than a tree's 60-unit width,
            // so neighbours overlap and the ring has no gaps.
            var a = i * MathF.PI / 180;
            var tree = new SceneObject("Enemys" + i, root) { LocalPosition = new Vector3(MathF.Cos(a) * 1800, MathF.Sin(a) * 1800, 0) };
            tree.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
            tree.AddComponent<CircleCollider2D>().Radius = 30;
        }
        var hinder = new SceneObject("Hinder", root);
        for (var i = 0; i < 17; i++)
        {
            // Seventeen steps of 0.37 radians end at 5.92, just short of a full turn, so the
            // obstacles go round once without meeting.
            var a = i * 0.37f;
            var obstacle = new SceneObject("Run" + i + "(Clone)", hinder) { LocalPosition = new Vector3(MathF.Cos(a) * 900, MathF.Sin(a) * 900, 0) };
            obstacle.AddComponent<BoxCollider2D>().Size = new Vector2(120, 120);
        }
        // Player, halo, cores, darts, chasers, trees and obstacles, 1435 in all. The sum is
        // written by hand, so a changed loop count above must be changed here too.
        Bodies = 1 + 1 + 16 + 40 + 1000 + 360 + 17;
    }

    /// <summary>
    /// Moves the root opposite to the player's local position, (30, -5) giving (-30, 5), so the
    /// player stays near the world origin and everything else under the root shifts with it.
    /// </summary>
    private sealed class Scroller : Component
    {
        protected internal override void AfterFrame()
        {
            var p = SceneObject.FindChild("Role")!.LocalPosition;
            SceneObject.LocalPosition = new Vector3(-p.X, -p.Y, 0);
        }
    }

    /// <summary>
    /// Walks at 80 units a second while the heading turns 0.5 radians a second, which traces a
    /// circle of about 160 units radius in roughly 12.6 seconds.
    /// </summary>
    private sealed class Walker : Component
    {
        private float _t;

        protected internal override void AfterFrame()
        {
            _t += Engine.Time.GameTime.DeltaTime;
            SceneObject.Translate(new Vector3(MathF.Cos(_t * 0.5f), MathF.Sin(_t * 0.5f), 0) * (80 * Engine.Time.GameTime.DeltaTime));
        }
    }

    private sealed class Spinner : Component
    {
        public SceneObject? Follow { get; set; }

        protected internal override void Frame()
        {
            // Copying the local position works because the circle and the player share the same
            // parent.
            SceneObject.LocalPosition = Follow!.LocalPosition;
            SceneObject.RotateZ(-100 * Engine.Time.GameTime.DeltaTime);
        }
    }

    private sealed class Flyer : Component
    {
        public float Heading { get; set; }

        public float Age { get; set; }

        protected internal override void PhysicsStep()
        {
            Age += Engine.Time.GameTime.DeltaTime;
            // The remainder sends a dart back to the player every 1.5 seconds without creating or
            // destroying objects: an age of 1.6 gives 0.1 * 150 = 15 units, and the distance stays
            // under 225.
            var d = (Age % 1.5f) * 150;
            SceneObject.LocalPosition = new Vector3(MathF.Cos(Heading) * d, MathF.Sin(Heading) * d, 0) + SceneObject.Parent!.FindChild("Role")!.LocalPosition;
        }
    }

    private sealed class Chaser : Component
    {
        private Rigidbody2D? _rb;

        public SceneObject? Target { get; set; }

        /// <summary>
        /// Cached once for use in each physics step; Build adds the body before this component, so
        /// the lookup has something to find.
        /// </summary>
        protected internal override void FirstTick() => _rb = GetComponent<Rigidbody2D>();

        protected internal override void PhysicsStep()
        {
            var d = Target!.Position - SceneObject.Position;
            var v = new Vector2(d.X, d.Y);
            // Normalizing a zero vector would give NaN, so a chaser within about 0.001 units of
            // its target keeps the velocity it has.
            if (v.LengthSquared() > 1e-6f)
            {
                _rb!.Velocity = Vector2.Normalize(v) * 60f;
            }
        }
    }
}
