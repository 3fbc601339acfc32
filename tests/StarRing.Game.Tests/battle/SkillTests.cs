/*
 * Runs each skill inside a live battle and checks what it puts on the screen. Open shuts the
 * spawner off and clears its enemies, Grant switches a passive skill on at a grade, and a test
 * then sets the skill's itime to its intervalTime so that the next host step fires it. Shots are
 * read back through Made, from the Release object beside the player's role. The flame, the beam
 * and the ring blast belong to the role or the HUD and are switched on directly or by a button
 * click. Each test has its own host, so no battle carries over to the next.
 */
using System.Numerics;
using StarRing.Art;
using StarRing.Battle;
using StarRing.Engine.Physics;
using StarRing.Engine.Scene;
using StarRing.Persistence;
using StarRing.Testing;

namespace StarRing.Game.Tests.Battle;

/// <summary>The skill objects of a real battle view doing their work frame by frame.</summary>
public sealed class SkillTests : HostTest
{
    private static Skill SkillOf(SceneObject o) => o.GetComponent<Skill>()!;

    /// <summary>A battle without its spawner or the enemies it made at the start (the tree ring): no enemy is
    /// there unless a test puts one there.</summary>
    private static BattleFixture Open(GameHost host)
    {
        var b = BattleFixture.Open(host);
        b.Spawner.Enabled = false;
        // The matches are copied to a list first, so destroying one cannot disturb the walk over
        // Children.
        foreach (var o in b.Spawner.BattleCanvas.Children.Where(o => o.Name.Contains("Enemy", StringComparison.Ordinal)).ToList())
        {
            o.Destroy();
        }
        // One frame runs before the battle is handed over, so a test's first own step does not
        // start on the frame in which the enemies were destroyed.
        host.Step();
        return b;
    }

    /// <summary>Grants a passive skill and raises it to <paramref name="grade"/>; the player stands still, so
    /// the skill's numbers read straight off the player's place.</summary>
    private static Skill Grant(BattleFixture b, string name, int grade)
    {
        // With IsMove off, a held key still aims the skills but no longer carries the player away
        // from the place the test gave him.
        b.Player.IsMove = false;
        var o = b.SkillObject(name);
        o.SetActive(true);
        var skill = SkillOf(o);
        // Grades are set one after another, so 5 means five runs of the setter and whatever each
        // grade brings is applied in turn. A skill granted before starts again from 1.
        for (var g = 1; g <= grade; g++)
        {
            skill.GradeNum = g;
        }
        return skill;
    }

    private static SceneObject Release(BattleFixture b) => b.Hud.Role.Parent!.FindChild("Release")!;

    /// <summary>
    /// Matches by the start of the name and keeps the order of the children, which the dart test
    /// relies on when it expects Dart1 to Dart4. The list is a copy and does not grow with later
    /// shots.
    /// </summary>
    private static List<SceneObject> Made(BattleFixture b, string prefix) =>
        [.. Release(b).Children.Where(o => o.Name.StartsWith(prefix, StringComparison.Ordinal))];

    [Fact]
    public void Four_darts_aimed_straight_up_spread_both_ways_fly_on_the_right_and_start_on_both_sides()
    {
        using var host = StartHost();
        var b = Open(host);
        var darts = Grant(b, "Darts", 5);
        var p = b.Player.SceneObject.LocalPosition = new Vector3(30f, -20f, 0f);
        host.Key("W", true);
        // A timer that has reached its interval makes the volley due on the very next step, with
        // no waiting.
        darts.itime = darts.intervalTime;

        host.Step();

        var made = Made(b, "Dart");
        Assert.Equal(["Dart1", "Dart2", "Dart3", "Dart4"], made.Select(o => o.Name));
        // W alone aims at (0, 100). Each dart adds one offset to both components, −15, −5, 5 and
        // 15 in turn, so the first aim is (0 − 15, 100 − 15) = (−15, 85).
        Vector2[] aims = [new(-15f, 85f), new(-5f, 95f), new(5f, 105f), new(15f, 115f)];
        for (var k = 0; k < 4; k++)
        {
            // For the first dart (−15, 85) has length 86.3, so a is about (−0.174, 0.985). It
            // starts 0.87 left of the player, yet its speed is +1.74 across: the sign of x is
            // dropped for the flight and kept for the start.
            var a = Vector2.Normalize(aims[k]);
            var speed = made[k].GetComponent<Dart>()!.Speed;
            // The joystick's x is not negative, so every dart flies to the right of straight up.
            Assert.Equal(10f * MathF.Abs(a.X), speed.X, 4);
            Assert.Equal(10f * a.Y, speed.Y, 4);
            // Each start point takes the side of its own spread aim.
            Assert.Equal(p.X + (5f * a.X), made[k].LocalPosition.X, 4);
            Assert.Equal(p.Y + (5f * a.Y), made[k].LocalPosition.Y, 4);
        }
        Assert.Equal(0f, darts.itime);
    }

    /// <summary>
    /// The wait is checked first: with no enemy the timer runs on past its interval and stays
    /// there, so the shot remains due and leaves on the first frame that offers a target.
    /// </summary>
    [Fact]
    public void A_due_missile_waits_for_an_enemy_then_goes_for_the_nearest_from_50_units_towards_it()
    {
        using var host = StartHost();
        var b = Open(host);
        var bull = Grant(b, "Bull", 1);
        var battle = b.Spawner.BattleCanvas;

        host.RunSeconds(3f);
        Assert.Empty(Made(b, "Bullet"));
        Assert.True(bull.itime > bull.intervalTime);

        // A hidden enemy and one out of the battle frame's direct children do not count, however near.
        new SceneObject("Enemy9", battle) { LocalPosition = new Vector3(-10f, 0f, 0f) }.SetActive(false);
        _ = new SceneObject("Enemy8", Release(b)) { LocalPosition = new Vector3(5f, 0f, 0f) };
        // At 300 units this one beats Enemy2 at 400. The two nearer objects, at 10 and 5 units,
        // would win if hidden or misplaced enemies were counted.
        var near = new SceneObject("Enemy1", battle) { LocalPosition = new Vector3(-300f, 0f, 0f) };
        _ = new SceneObject("Enemy2", battle) { LocalPosition = new Vector3(400f, 0f, 0f) };
        host.Step();

        var missile = Assert.Single(Made(b, "Bullet"));
        Assert.Equal("Bullet1", missile.Name);
        Assert.Same(near, missile.GetComponent<bullet>()!.Enemy);
        // The player is at the origin, so 50 units along the direction (−1, 0) is (−50, 0).
        // lastVector below keeps the whole offset to the enemy, not the unit direction.
        Assert.Equal(-50f, missile.LocalPosition.X, 3);
        Assert.Equal(0f, missile.LocalPosition.Y, 3);
        Assert.Equal(new Vector2(-300f, 0f), bull.lastVector);
        // The timer goes back to zero only once a missile has left; during the wait above it was
        // never reset.
        Assert.Equal(0f, bull.itime);
    }

    [Fact]
    public void Air_strikes_aim_within_half_a_screen_of_the_player_and_come_in_450_right_and_750_above()
    {
        using var host = StartHost();
        var b = Open(host);
        var raid = Grant(b, "AirRaid", 5);
        var p = b.Player.SceneObject.LocalPosition = new Vector3(100f, -200f, 0f);
        var dx = new List<float>();
        var dy = new List<float>();

        for (var i = 1; i <= 200; i++)
        {
            // Every round makes the raid due again, so each step must add exactly the strike
            // numbered i; a skipped or doubled one would break the lookup by name.
            raid.itime = raid.intervalTime;
            host.Step();
            var strike = Release(b).FindChild("AirRaids" + i)!;
            var target = strike.GetComponent<AirRaids>()!.Vector;
            // The strike is still at its starting point in the frame that makes it, so its place
            // can be compared exactly with the target plus the offset.
            Assert.Equal(new Vector3(target.X + 450f, target.Y + 750f, 0f), strike.LocalPosition);
            dx.Add(target.X - p.X);
            dy.Add(target.Y - p.Y);
        }

        // Offsets are whole numbers with the lower end included and the upper end left out: −540
        // to 539 across and −960 to 959 up. The player stands on whole coordinates, so subtracting
        // them leaves no fraction.
        Assert.All(dx, d => Assert.True(d >= -540f && d < 540f && d == MathF.Floor(d), $"dx {d}"));
        Assert.All(dy, d => Assert.True(d >= -960f && d < 960f && d == MathF.Floor(d), $"dy {d}"));
        // Spread over the whole screen, not a corner of it.
        Assert.True(dx.Min() < -400f && dx.Max() > 400f);
        // The targets are random, so this needs enough draws. The outer bands hold about 13
        // percent of each range, and with even draws 200 misses in a row are next to impossible.
        Assert.True(dy.Min() < -700f && dy.Max() > 700f);
    }

    /// <summary>
    /// Facings below 180 degrees push to −1 and those above it to +1; 175 and 185 close in on the
    /// turning point from both sides. The upward push is 1.5 in either case.
    /// </summary>
    [Theory]
    [InlineData(90f, -1f)]
    [InlineData(175f, -1f)]
    [InlineData(185f, 1f)]
    [InlineData(300f, 1f)]
    public void A_crescent_starts_on_the_player_and_is_pushed_up_and_to_the_side_its_facing_gives(float facing, float side)
    {
        using var host = StartHost();
        var b = Open(host);
        var crescent = Grant(b, "Crescent", 1);
        var player = b.Player.SceneObject;
        player.LocalPosition = new Vector3(-60f, 80f, 0f);
        player.LocalEulerAngles = new Vector3(0f, 0f, facing);
        crescent.itime = crescent.intervalTime;

        host.Step();

        var made = Assert.Single(Made(b, "Crescent"));
        Assert.Equal("Crescent1", made.Name);
        Assert.Equal(new Vector3(side, 1.5f, 0f), made.GetComponent<Crescent>()!.LRVetor);
        Assert.Equal(player.LocalPosition, made.LocalPosition);
    }

    [Fact]
    public void The_laser_ring_follows_the_player_turning_clockwise_and_shows_1_2_4_8_16_of_its_even_lasers_by_grade()
    {
        using var host = StartHost();
        var b = Open(host);
        var circle = Grant(b, "Circle", 1);
        var lasers = circle.gameObjects!;
        Assert.Equal(16, lasers.Count);
        for (var i = 0; i < 16; i++)
        {
            var at = lasers[i].LocalPosition;
            var angle = MathF.Atan2(at.Y, at.X);
            Assert.Equal(SkillArt.LaserRadius, new Vector2(at.X, at.Y).Length(), 2);
            // Atan2 answers between −π and π while i · π / 8 climbs to 15π / 8, so the two can
            // differ by a full turn. Laser 12 is expected at 270 degrees and read as −90; the sine
            // of the difference is zero all the same.
            Assert.Equal(0f, MathF.Sin(angle - (i * MathF.PI / 8f)), 4);
            Assert.True(lasers[i].GetComponent<CircleCollider2D>()!.IsTrigger);
        }

        var shown = new List<int>();
        for (var g = 1; g <= 5; g++)
        {
            circle.GradeNum = g;
            // Counts the lasers switched on after each grade. All 16 exist from the start, so a
            // grade only shows more of them, twice as many each time.
            shown.Add(lasers.Count(o => o.ActiveSelf));
        }
        Assert.Equal([1, 2, 4, 8, 16], shown);

        b.Player.SceneObject.LocalPosition = new Vector3(250f, -90f, 0f);
        var before = circle.SceneObject.LocalEulerAngles.Z;
        host.Step(30);
        Assert.Equal(b.Player.SceneObject.LocalPosition, circle.SceneObject.LocalPosition);
        // Thirty frames are half a second, so 50 degrees is 100 a second, clockwise because the
        // angle falls. Adding 360 before the remainder keeps the result from going negative: from
        // 20 the ring comes to 330.
        Assert.Equal((before - 50f + 360f) % 360f, circle.SceneObject.LocalEulerAngles.Z, 0);
    }

    [Fact]
    public void The_beam_grows_past_8_in_about_0_2_s_widening_halfway_shrinks_as_fast_and_rests_0_48_s()
    {
        using var host = StartHost();
        var b = Open(host);
        var o = b.Hud.Role.FindChild("Volley")!;
        Assert.False(o.ActiveSelf);
        o.SetActive(true);
        var beam = SkillOf(o);
        var box = o.GetComponent<BoxCollider2D>()!;
        var look = o.FindChild(SkillArt.LookName)!;
        var sizes = new List<Vector2>();

        // Two seconds hold a whole cycle of growing, shrinking and resting, about 0.88 s, and the
        // start of the next one, which the search for the second growth needs.
        for (var i = 0; i < 120; i++)
        {
            host.Step();
            sizes.Add(box.Size);
            // The bar drawn is the box that hits.
            Assert.Equal(box.Size.X, look.LocalScale.X * SkillArt.BeamSize.X, 3);
            Assert.Equal(box.Size.Y, look.LocalScale.Y * SkillArt.BeamSize.Y, 3);
        }

        var t = 1f / 60f;
        var peak = sizes.FindIndex(s => s.Y > 8f);
        // Index 0 is the size after the first step, so the time to the peak is peak + 1 frames.
        // The later spans are differences of two indexes and need no such correction.
        Assert.InRange((peak + 1) * t, 0.18f, 0.22f);
        // Growing 8 in 0.2 s is about 0.67 a frame, so the first height over 8 can overshoot to no
        // more than roughly 8.7.
        Assert.InRange(sizes[peak].Y, 8f, 8.7f);
        // While the beam grows, its width has just two values: 0.01 up to a height of 4, then 21
        // at once.
        Assert.All(sizes.Take(peak + 1), s => Assert.Equal(s.Y > 4f ? 21f : 0.01f, s.X, 3));
        var flat = sizes.FindIndex(peak, s => s.Y == 0.01f);
        Assert.InRange((flat - peak) * t, 0.18f, 0.24f);
        var again = sizes.FindIndex(flat, s => s.Y > 0.01f);
        Assert.InRange((again - flat) * t, 0.46f, 0.52f);
        Assert.True(beam.IsVolley);
    }

    [Fact]
    public void The_flame_keeps_its_turn_while_the_joystick_is_idle_follows_the_aim_and_burns_out_after_10_s()
    {
        using var host = StartHost();
        var b = Open(host);
        var fire = b.Hud.Role.FindChild("Fire")!;
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
        // An arbitrary turn, set before the flame is lit, shows that an idle joystick leaves the
        // rotation alone instead of setting it back to a default.
        fire.LocalRotation = turned;

        host.Click(b.Hud.FileBtn);
        host.RunSeconds(1f);
        Assert.True(fire.ActiveSelf);
        Assert.Equal(turned, fire.LocalRotation);

        // Up and right, then up and left: the cone, along the flame's −y, points the way of the aim.
        // The player turns under it after the flame has aimed, so the flame is checked once the player has settled.
        host.Key("W", true);
        host.Key("D", true);
        host.Step(2);
        AssertCone(fire, new Vector2(1f, 1f));
        host.Key("D", false);
        host.Key("A", true);
        host.Step(2);
        AssertCone(fire, new Vector2(-1f, 1f));

        // One second, four single frames and 8.8 s come to about 9.87 s, just short of the 10 s.
        // The 0.2 s after that carries the flame to 10.07 s and past its end.
        host.RunSeconds(8.8f);
        Assert.True(fire.ActiveSelf);
        host.RunSeconds(0.2f);
        Assert.False(fire.ActiveSelf);
    }

    /// <summary>
    /// A key on its own leaves one component of the aim at exactly zero, and the four cases cover
    /// both signs on both axes.
    /// </summary>
    [Theory]
    [InlineData("D", 1f, 0f)]
    [InlineData("S", 0f, -1f)]
    [InlineData("A", -1f, 0f)]
    [InlineData("W", 0f, 1f)]
    public void The_flame_follows_a_single_key_whose_aim_is_zero_on_one_axis(string key, float x, float y)
    {
        using var host = StartHost();
        var b = Open(host);
        var fire = b.Hud.Role.FindChild("Fire")!;

        host.Click(b.Hud.FileBtn);
        host.Key(key, true);
        host.Step(2);
        host.Key(key, false);

        AssertCone(fire, new Vector2(x, y));
    }

    /// <summary>
    /// Turns the flame's −y by its world rotation, so the turning of the player above it is
    /// included, and compares the result with the aim brought to length 1.
    /// </summary>
    private static void AssertCone(SceneObject fire, Vector2 aim)
    {
        var cone = Vector3.Transform(-Vector3.UnitY, fire.Rotation);
        var a = Vector2.Normalize(aim);
        Assert.Equal(a.X, cone.X, 3);
        Assert.Equal(a.Y, cone.Y, 3);
    }

    [Fact]
    public void The_ring_blast_widens_48_a_second_from_20_and_hides_0_3_s_after_passing_95_so_it_can_go_again()
    {
        using var host = StartHost();
        var b = Open(host);
        // Each click uses up one of these charges, which is why the text reads 1 after the second
        // click at the end.
        b.Hud.Ringtext.Text = "3";
        var ring = b.Hud.Ring;
        var radius = ring.GetComponent<CircleCollider2D>()!;
        var look = ring.FindChild(SkillArt.LookName)!;

        host.Click(b.Hud.RingBtn);
        host.RunSeconds(1f);
        // 20 + 48 × 1 s = 68, compared to the nearest whole unit because growth comes in frame
        // steps.
        Assert.Equal(68f, radius.Radius, 0);
        var frames = 0;
        while (radius.Radius <= 95f)
        {
            host.Step();
            frames++;
            Assert.Equal(radius.Radius, look.LocalScale.X * SkillArt.ShockRadius, 3);
        }
        // From 20 to 95 is 75 units, at 48 a second 1.5625 s; the range allows for the frame in
        // which the limit is passed.
        Assert.InRange(1f + (frames / 60f), 1.55f, 1.6f);
        var full = radius.Radius;

        // The radius must hold still during the pause. The checks at 0.28 s and 0.32 s lie on
        // either side of the 0.3 s.
        host.RunSeconds(0.28f);
        Assert.True(ring.ActiveSelf);
        Assert.Equal(full, radius.Radius);
        host.RunSeconds(0.04f);
        Assert.False(ring.ActiveSelf);

        host.Click(b.Hud.RingBtn);
        Assert.True(ring.ActiveSelf);
        Assert.Equal("1", b.Hud.Ringtext.Text);
    }

    [Fact]
    public void A_restart_returns_every_skill_to_its_base_damage_and_the_darts_to_one_a_volley()
    {
        using var host = StartHost();
        var b = Open(host);
        var darts = Grant(b, "Darts", 5);
        darts.HurtNum = 4;
        var bull = Grant(b, "Bull", 5);
        bull.HurtNum = 3;

        b.Hud.RestartClick();

        // Darts are the skill a run starts with, so they stay switched on with a HurtNum of 1,
        // while the others are hidden and return to 0.
        Assert.True(darts.SceneObject.ActiveSelf);
        Assert.Equal((1, 1, 1, 10f), (darts.Grade, darts.DartNum, darts.HurtNum, darts.Hurt));
        Assert.False(bull.SceneObject.ActiveSelf);
        Assert.Equal((1, 0, 10f), (bull.Grade, bull.HurtNum, bull.Hurt));
    }

    [Fact]
    public void Grade_5_reaches_the_achievement_named_after_the_skill_object()
    {
        using var host = StartHost();
        var b = Open(host);
        string[] passive = ["Halo", "Circle", "Darts", "Bull", "AirRaid", "Crescent"];

        // Grade 4 must not mark anything, so the file is read before any skill is taken to 5. The
        // loop then raises Bull again from grade 1.
        Grant(b, "Bull", 4);
        Assert.DoesNotContain(AchievementFile.Read().SkillMaxed, kv => kv.Value);
        foreach (var name in passive)
        {
            Grant(b, name, 5);
        }

        Assert.All(passive, name => Assert.True(AchievementFile.Read().SkillMaxed[name]));
        // Grade 5 again changes nothing more.
        var saved = File.ReadAllText(Path.Combine(DataDir, "Achievement.txt"));
        SkillOf(b.SkillObject("Bull")).GradeNum = 5;
        Assert.Equal(saved, File.ReadAllText(Path.Combine(DataDir, "Achievement.txt")));
    }

    [Fact]
    public void Skills_between_shots_allocate_nothing_per_frame()
    {
        using var host = StartHost();
        // Past the store login and play-time start-up of the first two seconds, which allocate once.
        host.RunSeconds(3f);
        var b = Open(host);
        foreach (var name in (string[])["Halo", "Circle", "Darts", "Bull", "AirRaid", "Crescent"])
        {
            Grant(b, name, 5);
        }
        b.Hud.Role.FindChild("Volley")!.SetActive(true);
        b.Hud.Role.FindChild("Volley1")!.SetActive(true);
        b.Hud.Ringtext.Text = "3";
        host.Click(b.Hud.RingBtn);
        host.Click(b.Hud.FileBtn);
        host.Key("W", true);
        // Only the missile comes due, and it waits for an enemy, searching every frame.
        var darts = SkillOf(b.SkillObject("Darts"));
        var raid = SkillOf(b.SkillObject("AirRaid"));
        var crescent = SkillOf(b.SkillObject("Crescent"));
        // A shot creates objects and so allocates. Intervals that cannot be reached keep these
        // three from firing during the count, while their timers still run.
        darts.intervalTime = raid.intervalTime = crescent.intervalTime = float.MaxValue;
        // Half a second of warm-up lets what is allocated only once, on first use, happen before
        // the count begins.
        host.Step(30);

        // The counter covers the calling thread alone and only ever rises, so the difference is
        // what the 60 steps allocated on this thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The blast lasts about 1.86 s and only 1.5 s have passed since its click, so it was at
        // work during the whole count and not already hidden.
        Assert.True(b.Hud.Ring.ActiveSelf);
    }

    /// <summary>
    /// Here the launcher is the parent of its darts, so their local positions are measured from the
    /// launcher at (200, 0) and not from the player.
    /// </summary>
    [Fact]
    public void The_lone_dart_launcher_fires_right_until_steered_from_itself_faster_by_grade()
    {
        using var host = StartHost();
        var b = Open(host);
        b.Player.IsMove = false;
        var o = new SceneObject("Launcher", b.Hud.Role.Parent!) { LocalPosition = new Vector3(200f, 0f, 0f) };
        var launcher = o.AddComponent<Darts>();
        launcher.Rocker = b.Hud.Rocker;

        var first = StepUntil(host, o, "Dart1");
        // Until a grade is set it fires every 0.5 s.
        Assert.InRange(host.FrameTime * first.frames, 0.5f, 0.55f);
        AssertNear(new Vector3(10f, 0f, 0f), first.dart.GetComponent<Dart>()!.Speed);
        AssertNear(new Vector3(5f, 0f, 0f), first.dart.LocalPosition);

        launcher.GradeNum = 5;
        host.Key("A", true);
        var second = StepUntil(host, o, "Dart2");
        // The first dart set the timer back, so this count is one full interval at grade 5,
        // shorter than the half second before it.
        Assert.InRange(host.FrameTime * second.frames, 0.35f, 0.4f);
        AssertNear(new Vector3(-10f, 0f, 0f), second.dart.GetComponent<Dart>()!.Speed);
        AssertNear(new Vector3(-5f, 0f, 0f), second.dart.LocalPosition);
    }

    /// <summary>Steps until <paramref name="parent"/> has a child named <paramref name="name"/>, and says how many
    /// frames that took; the dart is read before its first flight step.</summary>
    private static (SceneObject dart, int frames) StepUntil(GameHost host, SceneObject parent, string name)
    {
        // Counts from 1, so a dart that appears on the first step gives 1. After 120 frames, two
        // seconds, it gives up with an error that names the missing object.
        for (var frames = 1; frames <= 120; frames++)
        {
            host.Step();
            if (parent.FindChild(name) is { } dart)
            {
                return (dart, frames);
            }
        }
        throw new Xunit.Sdk.XunitException(name + " never came");
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }
}
