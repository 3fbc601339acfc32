/*
 * Checks how crowd members are kept apart, first by driving CrowdSeparation directly and then
 * through bodies with Crowd set in a running scene. The scene tests build circles with Body, set
 * velocities or attach a Seeker, advance time with Frames and judge the end positions. Touches are
 * judged from _journal, which the Recorder on each body shares, so one list holds both sides of a
 * meeting. Expected distances are sums of radii with a little slack for solver overlap.
 */
using System.Numerics;
using StarRing.Engine.Physics;
using StarRing.Engine.Scene;
using StarRing.Engine.Tests.Scene;

namespace StarRing.Engine.Tests.Physics;

public sealed class CrowdTests : EngineTest
{
    private const float Radius = 18f;
    /// <summary>
    /// Shared by every Recorder that Body adds. xUnit builds a new instance for each test and
    /// theory case, so it starts empty and its counts cover one run.
    /// </summary>
    private readonly List<string> _journal = [];

    [Fact]
    public void The_separation_moves_every_member_the_same_whatever_the_number_of_threads()
    {
        // Enough members to be split across threads, packed tight and unevenly, of several sizes and masses.
        Vector2[] Relaxed(int threads)
        {
            // The seed is fixed, so each call draws the same members in the same order and the
            // runs differ in Threads alone.
            var rng = new Random(5);
            float Range(float min, float max) => min + ((max - min) * rng.NextSingle());
            var separation = new CrowdSeparation { Threads = threads };
            for (var i = 0; i < CrowdSeparation.ParallelFrom + 700; i++)
            {
                // Draws happen in argument order: x, y, radius, then a reciprocal of 0.5 to 4,
                // which gives 0.25 to 2. Reordering them changes the whole crowd.
                var at = new Vector2(Range(-12f, 12f), Range(-12f, 12f));
                separation.Add(at, Range(0.3f, 0.9f), 1f / Range(0.5f, 4f));
            }
            // This and its twin go in last, so they end up at one[^2] and one[^1].
            separation.Add(new Vector2(3f, 3f), 0.4f, 1f);
            // Two on the very same spot.
            separation.Add(new Vector2(3f, 3f), 0.4f, 1f);
            // Each round starts from the last one's positions, so a difference between thread
            // counts in one round carries into the next.
            for (var step = 0; step < 5; step++)
            {
                separation.Relax();
            }
            return [.. Enumerable.Range(0, separation.Count).Select(separation.Position)];
        }

        var one = Relaxed(1);
        // Positions are compared without tolerance, so even a rounding difference caused by
        // another order of summing fails.
        Assert.Equal(one, Relaxed(3));
        Assert.Equal(one, Relaxed(8));
        // Two equal centres give no direction to push along, yet the pair must still come apart.
        Assert.NotEqual(one[^1], one[^2]);
    }

    [Fact]
    public void Members_pass_through_nothing_make_no_contacts_among_themselves_and_still_touch_the_rest()
    {
        // Centres touch the wall at 60 + 18 = 78, so a covers 222 of its 300 units, about 0.74 s
        // at this speed and inside the 60 frames.
        var wall = Body("wall", new Vector2(0, 0), BodyType.Static, crowd: false, radius: 60);
        var a = Body("a", new Vector2(-300, 0), BodyType.Dynamic, crowd: true);
        var b = Body("b", new Vector2(300, 8), BodyType.Dynamic, crowd: true);
        var loner = Body("loner", new Vector2(0, 300), BodyType.Dynamic, crowd: false);
        a.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(300, 0);
        b.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(-300, 0);
        Frames(60);
        // The two members stand against the wall's sides; now they are sent at each other above it, and the loner
        // down into them.
        a.LocalPosition = new Vector3(-200, 150, 0);
        // At a height of 150 both are clear of the wall's reach of 78. The gap of 400 closes at
        // 600 a second, so they touch at 36 after about 0.61 s.
        b.LocalPosition = new Vector3(200, 150, 0);
        a.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(300, 0);
        b.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(-300, 0);
        // It comes within 36 of their height after 114 units, about 0.57 s, so it arrives just as
        // the two meet.
        loner.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, -200);
        Frames(60);

        // The journal spans both runs, so exactly one entry also shows that resting against the
        // wall adds none.
        Assert.Equal(1, _journal.Count(j => j == "a.contact:wall:outside"));
        Assert.Equal(1, _journal.Count(j => j == "b.contact:wall:outside"));
        Assert.Equal(1, _journal.Count(j => j == "wall.contact:a:outside"));
        // A contact could be written under either name, so both directions are ruled out.
        Assert.DoesNotContain(_journal, j => j.StartsWith("a.contact:b", StringComparison.Ordinal) || j.StartsWith("b.contact:a", StringComparison.Ordinal));
        // Which member the loner reaches first is left open; one of them is enough.
        Assert.Contains(_journal, j => j.StartsWith("loner.contact:a", StringComparison.Ordinal) || j.StartsWith("loner.contact:b", StringComparison.Ordinal));
        Assert.True(a.Position.X < b.Position.X, "members do not pass through each other");
        Assert.True(Vector3.Distance(a.Position, b.Position) > (2 * Radius) - 2f, "members are pushed apart");
    }

    [Fact]
    public void A_pile_pressing_on_a_post_packs_without_much_overlap_and_stands_still()
    {
        var post = Body("post", Vector2.Zero, BodyType.Kinematic, crowd: false, radius: 40);
        var members = new List<SceneObject>();
        for (var i = 0; i < 120; i++)
        {
            // Each member is turned about 137.5 degrees from the last and set 3 units further out,
            // so they close in from all sides, from 120 to 477 units away.
            var angle = i * 2.399963f;
            var r = 120f + (i * 3f);
            var m = Body("m" + i, new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r), BodyType.Dynamic, crowd: true);
            // Masses cycle through 1, 2 and 3, so light and heavy members are mixed through the
            // pile.
            m.GetComponent<Rigidbody2D>()!.Mass = 1f + (i % 3);
            m.AddComponent<Seeker>().Target = post;
            members.Add(m);
        }
        // Ten seconds to settle: the farthest member has about 420 units to go at 150 a second,
        // under 3 s if nothing is in its way.
        Frames(600);
        // ToArray reads the positions now. Left as a lazy query it would be evaluated after the
        // next frames, and the drift would come out as zero.
        var settled = members.Select(m => m.Position).ToArray();
        Frames(60);

        var (mean, worst) = Overlap(members);
        Assert.True(mean < 3f, $"members overlap by {mean} on average where they touch");
        Assert.True(worst < 12f, $"the deepest overlap is {worst}");
        // The largest move of any single member, so one restless member can't hide in an average.
        var drift = members.Select((m, i) => Vector3.Distance(m.Position, settled[i])).Max();
        Assert.True(drift < 0.5f, $"a settled member still moved {drift} in a second");
        // Touching distance is 40 + 18 = 58; 6 units of sinking are allowed.
        Assert.All(members, m => Assert.True(m.Position.Length() > 40f + Radius - 6f, "nobody sinks into the post"));
    }

    [Fact]
    public void A_pile_leaning_on_a_dynamic_body_shoves_it_and_keeps_touching_it_instead_of_touching_it_anew()
    {
        // The player: dynamic, outside the crowd, its shoves damped at once.
        var player = Body("player", Vector2.Zero, BodyType.Dynamic, crowd: false, radius: 38);
        var body = player.GetComponent<Rigidbody2D>()!;
        (body.FreezeRotation, body.LinearDrag) = (true, 10f);
        var members = new List<SceneObject>();
        for (var i = 0; i < 150; i++)
        {
            // Mostly from one side, so the pile leans on the player and pushes it along.
            var angle = (i * 0.7f) % 2.5f;
            // The angle wraps at 2.5 radians, about 143 degrees (member 4: 2.8 becomes 0.3), so
            // the pile fills one arc and its pushes don't cancel out.
            var r = 150f + (i * 3f);
            // These members have a radius of 22, so the check below adds 38 + 22 and doesn't use
            // Radius.
            var m = Body("m" + i, new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r), BodyType.Dynamic, crowd: true, radius: 22);
            m.GetComponent<Rigidbody2D>()!.Mass = 0.77f;
            var seeker = m.AddComponent<Seeker>();
            (seeker.Target, seeker.Speed) = (player, 40f);
            members.Add(m);
        }
        // The nearest member has 150 - 60 = 90 units to go at 40 a second, 2.25 s, so the pile is
        // already leaning when counting starts.
        Frames(400);
        // The journal keeps growing, so the count so far is taken here and subtracted later; the
        // first arrivals don't count as new touches.
        var (start, touches) = (player.Position, Touches());
        Frames(300);

        // The solver let the front row lean on the player with one new touch in these five seconds; held as a wall
        // by the separation, the player was touched anew 47 times.
        Assert.True(Touches() - touches <= 20, $"the pile touched the player anew {Touches() - touches} times in 5 s");
        Assert.True(Vector3.Distance(start, player.Position) > 100f, "the pile pushes the player along");
        Assert.All(members, m => Assert.True(Vector3.Distance(m.Position, player.Position) > 38f + 22f - 6f, "nobody sinks into the player"));
        int Touches() => _journal.Count(j => j.StartsWith("player.contact:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("made kinematic")]
    [InlineData("collider made a trigger")]
    [InlineData("made a member")]
    [InlineData("circle grown")]
    public void A_body_changed_after_its_first_steps_takes_its_new_part_in_the_separation(string change)
    {
        // Two bodies on top of each other, standing still: only the separation (or its walls) moves them.
        var a = Body("a", Vector2.Zero, BodyType.Dynamic, crowd: true);
        // In that one case b starts as a kinematic body outside the crowd, a wall to a, and joins
        // later.
        var startsMember = change != "made a member";
        var b = Body("b", new Vector2(10, 0), startsMember ? BodyType.Dynamic : BodyType.Kinematic, crowd: startsMember);
        Frames(10);
        // The first steps may have pushed the two apart. Both go back to 10 units apart, an
        // overlap of 26, so what follows comes from the change alone.
        a.LocalPosition = Vector3.Zero;
        b.LocalPosition = new Vector3(10, 0, 0);
        var rb = b.GetComponent<Rigidbody2D>()!;
        // Only properties are set here, with nothing rebuilt by hand, so the next steps have to
        // pick the change up themselves.
        switch (change)
        {
            // Crowd stays true: the body type alone must take b out of the members that give way.
            case "made kinematic":
                rb.BodyType = BodyType.Kinematic;
                break;
            case "collider made a trigger":
                b.GetComponent<CircleCollider2D>()!.IsTrigger = true;
                break;
            case "made a member":
                rb.BodyType = BodyType.Dynamic;
                rb.Crowd = true;
                break;
            case "circle grown":
                b.GetComponent<CircleCollider2D>()!.Radius = 40;
                break;
        }
        Frames(10);

        var apart = Vector3.Distance(a.Position, b.Position);
        var bMoved = Vector3.Distance(b.Position, new Vector3(10, 0, 0));
        switch (change)
        {
            case "made kinematic":
                // A wall now: it stays, and the member is pushed all the way out of it.
                Assert.True(bMoved < 1e-3f, $"the kinematic body was moved by {bMoved}");
                // b stands still, so a alone has to make up the distance from 10 to about 36.
                Assert.True(apart > (2 * Radius) - 1f, $"the member is {apart} from the wall's centre");
                break;
            case "collider made a trigger":
                // No solid circle left: nothing keeps the two apart.
                Assert.True(MathF.Abs(apart - 10f) < 1e-3f, $"the two were moved {apart - 10f} apart");
                break;
            case "made a member":
                // Kept apart as a member: it gives way too, no longer a wall.
                Assert.True(bMoved > 5f, $"the new member moved only {bMoved}");
                Assert.True(apart > (2 * Radius) - 1f, $"the members are {apart} apart");
                break;
            case "circle grown":
                // The new touching distance is 18 + 40 = 58; with the old radius they would rest
                // near 36 and fail.
                Assert.True(apart > Radius + 40f - 1f, $"the members are {apart} apart with radii of {Radius} and 40");
                break;
        }
    }

    /// <summary>
    /// Visits each pair once and averages over the overlapping pairs alone, so distant pairs don't
    /// water the mean down. Centres 34 apart overlap by 2. It assumes the default Radius for every
    /// member.
    /// </summary>
    private static (float Mean, float Worst) Overlap(List<SceneObject> members)
    {
        var (sum, worst, touching) = (0f, 0f, 0);
        for (var i = 0; i < members.Count; i++)
        {
            for (var j = i + 1; j < members.Count; j++)
            {
                var overlap = (2 * Radius) - Vector3.Distance(members[i].Position, members[j].Position);
                if (overlap > 0)
                {
                    (sum, worst, touching) = (sum + overlap, MathF.Max(worst, overlap), touching + 1);
                }
            }
        }
        // With no pair touching, 0 / 0 would give NaN, and a comparison with NaN is false, so a
        // perfect pile would fail.
        return (touching == 0 ? 0f : sum / touching, worst);
    }

    /// <summary>
    /// Gravity is off, so a body moves through the velocities a test gives it and the pushes of
    /// others.
    /// </summary>
    private SceneObject Body(string name, Vector2 at, BodyType type, bool crowd, float radius = Radius)
    {
        var o = new SceneObject(name) { LocalPosition = new Vector3(at, 0) };
        var rb = o.AddComponent<Rigidbody2D>();
        rb.BodyType = type;
        rb.GravityScale = 0;
        rb.Crowd = crowd;
        o.AddComponent<CircleCollider2D>().Radius = radius;
        o.AddComponent<Recorder>().Journal = _journal;
        return o;
    }

    /// <summary>Runs at its target every step, as a chaser does.</summary>
    private sealed class Seeker : Component
    {
        /// <summary>
        /// Must be set before the first physics step, which dereferences it.
        /// </summary>
        public SceneObject? Target { get; set; }

        public float Speed { get; set; } = 150f;

        /// <summary>
        /// Replaces the whole velocity at each step, so earlier shoves don't build up in it. The
        /// floor of 1e-3 avoids dividing by zero when the seeker stands on its target.
        /// </summary>
        protected internal override void PhysicsStep()
        {
            var d = Target!.Position - SceneObject.Position;
            GetComponent<Rigidbody2D>()!.Velocity = new Vector2(d.X, d.Y) / MathF.Max(1e-3f, d.Length()) * Speed;
        }
    }
}
