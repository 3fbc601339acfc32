/*
 * Runs small scenes through the game loop and checks what the 2D physics reports and where bodies
 * end up. Make builds a circle of a given Kind with a Recorder, Frames advances time, and the
 * tests count entries in the shared _journal or read positions. Trigger entries read
 * "self.trigger:other" and contacts "self.contact:other:outside", so each side of a meeting is
 * counted separately. Setup order matters: several tests step a few frames first, so that a later
 * change reaches a body or collider already in the simulation.
 */
using System.Numerics;
using StarRing.Engine.Physics;
using StarRing.Engine.Scene;
using StarRing.Engine.Tests.Scene;

namespace StarRing.Engine.Tests.Physics;

public sealed class PhysicsTests : EngineTest
{
    /// <summary>
    /// Every Recorder of a test writes here. xUnit makes a new instance per test, but a test that
    /// resets the scene itself must also clear this list.
    /// </summary>
    private readonly List<string> _journal = [];

    public enum Kind
    {
        Dynamic,
        Kinematic,
        Static,
        /// <summary>
        /// A collider with no Rigidbody2D on its object.
        /// </summary>
        NoBody,
    }

    /// <summary>
    /// Gravity is off for every body made here, so nothing falls unless a test builds its object by
    /// hand. With a parent, the place given is local to that parent.
    /// </summary>
    private SceneObject Make(string name, Vector2 at, Kind kind, bool trigger, float radius = 20, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent) { LocalPosition = new Vector3(at, 0) };
        if (kind != Kind.NoBody)
        {
            var rb = o.AddComponent<Rigidbody2D>();
            // NoBody never gets here, so the default arm stands for Dynamic.
            rb.BodyType = kind switch { Kind.Kinematic => BodyType.Kinematic, Kind.Static => BodyType.Static, _ => BodyType.Dynamic };
            rb.GravityScale = 0;
        }
        var c = o.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        o.AddComponent<Recorder>().Journal = _journal;
        return o;
    }

    /// <summary>
    /// Compares whole entries, so a contact must be asked for with its ending, as in
    /// "a.contact:b:outside".
    /// </summary>
    private int Count(string entry) => _journal.Count(j => j == entry);

    [Fact]
    public void Two_bodies_that_meet_report_one_contact_each_after_the_step()
    {
        // Radii of 20 touch at 40 apart. The gap of 200 closes at 600 a second, so they meet after
        // about 0.27 s, and the rest of the second shows that no second entry follows.
        var a = Make("a", new Vector2(-100, 0), Kind.Dynamic, false);
        var b = Make("b", new Vector2(100, 0), Kind.Dynamic, false);
        a.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(300, 0);
        b.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(-300, 0);

        Frames(60);

        Assert.Equal(1, Count("a.contact:b:outside"));
        Assert.Equal(1, Count("b.contact:a:outside"));
        Assert.DoesNotContain(_journal, j => j.Contains("inside", StringComparison.Ordinal));
        // One unit of overlap is allowed below the touching distance of 40.
        Assert.True(a.Position.X < b.Position.X - 39f, "solid bodies do not pass through each other");
    }

    [Theory]
    [InlineData(Kind.NoBody, Kind.Kinematic)]
    [InlineData(Kind.NoBody, Kind.Static)]
    [InlineData(Kind.NoBody, Kind.NoBody)]
    [InlineData(Kind.NoBody, Kind.Dynamic)]
    [InlineData(Kind.Dynamic, Kind.Kinematic)]
    [InlineData(Kind.Kinematic, Kind.Kinematic)]
    [InlineData(Kind.Kinematic, Kind.Static)]
    public void A_trigger_reports_its_entry_to_both_objects_whatever_their_bodies(Kind triggerKind, Kind otherKind)
    {
        // The circles overlap from the start, 10 apart with radii of 20, so the entry must be
        // found with nothing moving.
        Make("skill", new Vector2(0, 0), triggerKind, true);
        Make("enemy", new Vector2(10, 0), otherKind, false);

        Frames(10);

        // Exactly one after ten frames: staying inside adds no further entries.
        Assert.Equal(1, Count("skill.trigger:enemy"));
        Assert.Equal(1, Count("enemy.trigger:skill"));
    }

    [Theory]
    [InlineData(Kind.NoBody, Kind.NoBody)]
    [InlineData(Kind.NoBody, Kind.Kinematic)]
    [InlineData(Kind.Dynamic, Kind.NoBody)]
    [InlineData(Kind.Kinematic, Kind.Kinematic)]
    public void Two_triggers_report_their_entry_once_to_both_objects(Kind first, Kind second)
    {
        var a = Make("a", new Vector2(0, 0), first, true);
        Make("b", new Vector2(500, 0), second, true);
        // The first frames run with the two 500 apart, so the entry must come from the move that
        // follows and not from the initial placement.
        Frames(3);
        // Leaves 20 between the centres, inside the reach of 40. The object is placed there
        // directly, whatever body it has.
        a.LocalPosition = new Vector3(480, 0, 0);

        Frames(10);

        Assert.Equal(1, Count("a.trigger:b"));
        Assert.Equal(1, Count("b.trigger:a"));
    }

    [Fact]
    public void A_trigger_without_a_body_that_turns_solid_stops_what_runs_into_it()
    {
        var wall = Make("wall", new Vector2(0, 0), Kind.NoBody, true);
        var mover = Make("mover", new Vector2(-200, 0), Kind.Dynamic, false);
        // Lets the wall enter the simulation as a trigger, so the switch below changes an existing
        // collider.
        Frames(2);
        wall.GetComponent<CircleCollider2D>()!.IsTrigger = false;
        mover.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(300, 0);

        Frames(60);

        Assert.Equal(1, Count("mover.contact:wall:outside"));
        // The mover would have got to x = 100 in this second; the wall must hold it near -40.
        Assert.True(mover.Position.X < -39f, "a solid collider without a rigid body stands as a wall");
    }

    [Fact]
    public void An_entry_fires_once_until_the_pair_separates()
    {
        var skill = Make("skill", new Vector2(0, 0), Kind.NoBody, true);
        Make("enemy", new Vector2(10, 0), Kind.Kinematic, false);
        Frames(10);

        // Well out of reach, and five frames give the simulation time to see the pair part. Coming
        // back then counts as a new entry, two in all.
        skill.LocalPosition = new Vector3(500, 0, 0);
        Frames(5);
        skill.LocalPosition = Vector3.Zero;
        Frames(5);

        Assert.Equal(2, Count("enemy.trigger:skill"));
    }

    [Theory]
    [InlineData(Kind.NoBody)]
    [InlineData(Kind.Dynamic)]
    public void A_trigger_that_travels_meets_what_lies_far_from_where_it_started(Kind kind)
    {
        // The circles meet at 5 + 10 = 15 apart, 585 units along. Moved by hand at 5 a frame that
        // takes about 117 frames, at 300 a second about 98, both inside the limit of 150.
        var dart = Make("Dart", new Vector2(0, 0), kind, true, radius: 5);
        Make("enemy", new Vector2(600, 0), Kind.Dynamic, false, radius: 10);
        if (kind == Kind.Dynamic)
        {
            dart.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(300, 0);
        }
        for (var i = 0; i < 150 && Count("enemy.trigger:Dart") == 0; i++)
        {
            if (kind == Kind.NoBody)
            {
                // With no body there is no velocity to carry it, so the test moves the object
                // itself.
                dart.LocalPosition += new Vector3(5, 0, 0);
            }
            Frames(1, 0.02f);
        }

        Assert.Equal(1, Count("enemy.trigger:Dart"));
    }

    [Fact]
    public void Growing_a_collider_while_running_reaches_further_and_does_not_re_enter_what_it_already_holds()
    {
        // The ring reaches near at once (20 + 15 is more than 30), while far needs a ring radius
        // of about 140.
        var ring = Make("Ring", new Vector2(0, 0), Kind.NoBody, true, radius: 20);
        Make("near", new Vector2(30, 0), Kind.Kinematic, false, radius: 15);
        Make("far", new Vector2(150, 0), Kind.Kinematic, false, radius: 10);
        Frames(5);
        Assert.Equal(1, Count("near.trigger:Ring"));
        Assert.Equal(0, Count("far.trigger:Ring"));

        var collider = ring.GetComponent<CircleCollider2D>()!;
        for (var i = 0; i < 40; i++)
        {
            // Forty steps take the radius from 20 to 220, passing the 140 that far needs. The
            // collider changes every frame while near stays inside, which must not count as
            // leaving and entering again.
            collider.Radius += 5;
            Frames(1);
        }

        Assert.Equal(1, Count("near.trigger:Ring"));
        Assert.Equal(1, Count("far.trigger:Ring"));
    }

    [Fact]
    public void Scaling_an_object_scales_its_collider()
    {
        var halo = Make("Halo", new Vector2(0, 0), Kind.NoBody, true, radius: 10);
        Make("enemy", new Vector2(60, 0), Kind.Kinematic, false, radius: 5);
        Frames(5);
        Assert.Equal(0, Count("enemy.trigger:Halo"));

        // The radius of 10 becomes 60, and 60 + 5 passes the distance of 60; unscaled, the reach
        // was 15.
        halo.LocalScale = new Vector3(6, 6, 1);
        Frames(5);
        Assert.Equal(1, Count("enemy.trigger:Halo"));
    }

    [Fact]
    public void Hidden_objects_take_no_part_until_shown()
    {
        var skill = Make("skill", new Vector2(0, 0), Kind.NoBody, true);
        var enemy = Make("enemy", new Vector2(10, 0), Kind.Dynamic, false);
        // Hidden before the first frame, so the overlap is there all along and must stay
        // unreported until the object is shown.
        enemy.SetActive(false);
        Frames(10);
        Assert.Equal(0, Count("skill.trigger:enemy"));

        enemy.SetActive(true);
        Frames(10);
        Assert.Equal(1, Count("skill.trigger:enemy"));

        // A hidden trigger that moves onto something meets it only once shown, where it stands then.
        skill.SetActive(false);
        Frames(5);
        // Created while the skill is hidden, at the very place the skill is then moved to.
        var far = Make("far", new Vector2(900, 0), Kind.Static, false);
        skill.LocalPosition = new Vector3(900, 0, 0);
        Frames(10);
        Assert.Equal(0, Count("skill.trigger:far"));
        skill.SetActive(true);
        Frames(10);
        Assert.Equal(1, Count("skill.trigger:far"));
        Assert.Equal(1, Count("far.trigger:skill"));
    }

    [Fact]
    public void Callbacks_may_destroy_or_hide_either_object()
    {
        // All three overlap: the dart touches both others, and those are 20 apart with a touching
        // distance of 40. Several reports can therefore be due in the same step.
        var dart = Make("Dart", new Vector2(0, 0), Kind.NoBody, true);
        var enemy = Make("enemy", new Vector2(10, 0), Kind.Dynamic, false);
        var other = Make("other", new Vector2(-10, 0), Kind.Dynamic, false);
        foreach (var o in new[] { dart, enemy, other })
        {
            // Destroys the other object at once and hides its own, so reports still waiting may
            // concern objects that are gone or hidden by then.
            o.GetComponent<Recorder>()!.OnHit = (self, hit) =>
            {
                hit.DestroyNow();
                self.SceneObject.SetActive(false);
            };
        }

        Frames(10);

        Assert.DoesNotContain(Engine.Platform.Log.Entries, e => e.Level == Engine.Platform.LogLevel.Error);
        // Which report comes first is left open, so this asks just that the four conditions don't
        // all still hold.
        Assert.False(dart.Exists && dart.ActiveInHierarchy && enemy.Exists && other.Exists);
        // Without this the test could pass with no callback having run.
        Assert.Contains(_journal, j => j.Contains("trigger", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Dynamic_bodies_write_their_motion_back_and_follow_a_moving_parent(bool inScrollingFrame)
    {
        // Under a frame that scrolls every frame, a parent moved by the game (not the frame) still carries its
        // bodies, though the bodies' own placements never changed.
        var root = new SceneObject("Root");
        if (inScrollingFrame)
        {
            Engine.Scene.Scene.Current.Physics.Frame = root;
        }
        var battle = new SceneObject("Battle", root);
        var mover = Make("mover", new Vector2(0, 0), Kind.Dynamic, false, parent: battle);
        mover.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(100, 0);
        void Run(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                // Set before each frame. f starts at 0 again in the second Run, so the root also
                // jumps back between the two runs, and the bodies must not notice.
                root.LocalPosition = inScrollingFrame ? new Vector3(-7.5f * f, 3f * f, 0) : Vector3.Zero;
                Frames(1, 0.02f);
            }
        }

        Run(30);
        // 100 a second for 30 frames of 0.02 s gives 60.
        Assert.InRange(mover.LocalPosition.X, 59f, 61f);

        battle.LocalPosition = new Vector3(-1000, 0, 0);
        Run(10);
        // Ten more frames add 20, giving 80. The parent's jump must not show in the local
        // position.
        Assert.InRange(mover.LocalPosition.X, 79f, 81f);
        // Taking the root's position away removes the scroll and leaves -1000 + 80 = -920.
        Assert.InRange(mover.Position.X - root.Position.X, -921f, -919f);
    }

    [Fact]
    public void Bodies_in_a_scrolling_frame_move_exactly_as_in_a_still_one_and_still_meet_what_lies_outside()
    {
        // The same pile twice: once under a root that stands still, once under a root scrolled by odd amounts
        // every frame and set as the simulation's frame. The scroll must change nothing below it, to the bit.
        Vector3[] Pile(bool scroll)
        {
            // Each pile needs its own fresh scene, as the constructor's reset covers just the
            // first.
            GameLoop.Reset(1);
            var root = new SceneObject("Battle");
            if (scroll)
            {
                Engine.Scene.Scene.Current.Physics.Frame = root;
            }
            var wall = Make("wall", new Vector2(0, 0), Kind.Static, false, radius: 60, parent: root);
            var movers = new List<SceneObject>();
            for (var i = 0; i < 6; i++)
            {
                var at = new Vector2(-300 + (i * 37), 150 - (i * 61));
                var m = Make("m" + i, at, Kind.Dynamic, false, parent: root);
                // Aims each mover at the wall's centre at a speed that would get it there in one
                // second, so the 90 frames cover the collisions and what follows them.
                m.GetComponent<Rigidbody2D>()!.Velocity = -at;
                movers.Add(m);
            }
            for (var f = 0; f < 90; f++)
            {
                if (scroll)
                {
                    root.LocalPosition = new Vector3(1234.567f * MathF.Sin(f * 0.7f), -987.65f * f, 0);
                }
                Frames(1);
            }
            // Shows that the pile really collided. The journal must be empty when Pile starts,
            // hence the Clear between the two calls.
            Assert.Equal(3, _journal.Count(j => j.StartsWith("wall.contact:", StringComparison.Ordinal)));
            // Local positions leave the root's own movement out, so the two runs can be compared
            // directly.
            return [.. movers.Select(m => m.LocalPosition)];
        }

        var still = Pile(scroll: false);
        _journal.Clear();
        var scrolled = Pile(scroll: true);
        // Exact equality: simulating in world coordinates would round differently at these offsets
        // and fail here.
        Assert.Equal(still, scrolled);

        // What lies outside the frame is placed relative to it: a trigger at the world place of a body below meets it.
        var root = SceneObject.Find("Battle")!;
        root.LocalPosition = new Vector3(5000, -3000, 0);
        // Read after the root has moved, so it is the wall's new place in the world. The scene is
        // still that of the scrolled pile.
        var wallAt = SceneObject.Find("wall")!.Position;
        // No parent, so it lies outside the frame. At 50 from the wall's centre it is within 60 +
        // 20 = 80.
        Make("probe", new Vector2(wallAt.X + 50, wallAt.Y), Kind.NoBody, true, radius: 20);
        Frames(2);
        Assert.Equal(1, Count("probe.trigger:wall"));
    }

    [Fact]
    public void Impulses_change_velocity_by_impulse_over_mass_and_gravity_scales_per_body()
    {
        var crescent = new SceneObject("Crescent");
        var rb = crescent.AddComponent<Rigidbody2D>();
        rb.Mass = 2f;
        rb.GravityScale = 0f;
        crescent.AddComponent<CircleCollider2D>().IsTrigger = true;
        var faller = new SceneObject("faller") { LocalPosition = new Vector3(500, 0, 0) };
        // Keeps the default gravity scale, unlike the bodies from Make.
        faller.AddComponent<Rigidbody2D>();
        faller.AddComponent<BoxCollider2D>();
        Frames(1, 0.02f);

        rb.AddImpulse(new Vector2(20, 0));
        // 20 / 2 = 10, compared to two decimals and read before another frame runs.
        Assert.Equal(10f, rb.Velocity.X, 2);
        Frames(50, 0.02f);

        Assert.Equal(0f, crescent.Position.Y, 3);
        // After 51 frames of 0.02 s, about one second, while the body with a scale of 0 has kept
        // its height.
        Assert.True(faller.Position.Y < -400f, "gravity pulls bodies with the default scale");
    }

    [Fact]
    public void Bodies_and_fixtures_left_by_destroyed_objects_come_back_as_new_ones()
    {
        // A heavy, damped, spinning body with a wide trigger box, and a wide solid circle of its own: nothing of
        // their state may carry over to what reuses them.
        var spinner = Make("spinner", new Vector2(0, 300), Kind.Dynamic, false);
        var rb = spinner.GetComponent<Rigidbody2D>()!;
        (rb.Mass, rb.LinearDrag, rb.FreezeRotation) = (10f, 5f, false);
        rb.Velocity = new Vector2(300, 0);
        rb.AngularVelocity = 90f;
        var box = spinner.AddComponent<BoxCollider2D>();
        (box.Size, box.IsTrigger) = (new Vector2(400, 400), true);
        // A circle far wider than anything built later, so a leftover of it would be noticed.
        Make("disc", new Vector2(0, -300), Kind.NoBody, false, radius: 200);
        Frames(5);
        // Parked last, reused first: the static wall gets the spinner's dynamic body, the ball the disc's static one.
        SceneObject.Find("disc")!.DestroyNow();
        spinner.DestroyNow();
        var physics = Engine.Scene.Scene.Current.Physics;
        // Both bodies must be waiting for reuse here, or the rest of the test would say nothing
        // about reused ones.
        Assert.Equal(2, physics.ParkedBodyCount);

        var wall = Make("wall", new Vector2(0, 0), Kind.Static, false);
        var ball = Make("ball", new Vector2(-200, 0), Kind.Dynamic, false);
        // Clear of the new wall, whose reach is 20 + 5, but inside the 200 that the old 400-wide
        // box would span if it were still on the wall's body. The dart at y = 150 is placed the
        // same way.
        var probe = Make("probe", new Vector2(150, 0), Kind.NoBody, true, radius: 5);
        var dart = new SceneObject("dart") { LocalPosition = new Vector3(0, 150, 0) };
        dart.AddComponent<BoxCollider2D>().Size = new Vector2(8, 30);
        Frames(1, 0.02f);
        // Both parked bodies have been taken up again by the new objects.
        Assert.Equal(0, physics.ParkedBodyCount);
        var ballBody = ball.GetComponent<Rigidbody2D>()!;
        ballBody.AddImpulse(new Vector2(300, 0));
        // 300 gained from an impulse of 300 means a mass of 1; the spinner's mass of 10 would give
        // 30.
        Assert.Equal(300f, ballBody.Velocity.X, 1);
        Frames(60, 0.02f);

        Assert.Equal(Vector3.Zero, wall.Position);
        Assert.Equal(1, Count("ball.contact:wall:outside"));
        // Touching distance is 40. A leftover circle of radius 200 would hold the ball much
        // further out, and leftover damping could stop it short.
        Assert.True(ball.Position.X is < -39f and > -60f, $"the ball stops at the wall, not short of it: {ball.Position.X}");
        Assert.Equal(Quaternion.Identity, ball.Rotation);
        Assert.DoesNotContain(_journal, j => j.StartsWith("probe.", StringComparison.Ordinal) && j.Contains("trigger", StringComparison.Ordinal));
        // The dart has no Recorder, so a touch could be seen just from the other side, with its
        // name after the colon.
        Assert.DoesNotContain(_journal, j => j.Contains(":dart", StringComparison.Ordinal));
    }
}
