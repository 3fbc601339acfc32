/*
 * Checks the flight, end of life and reuse of the four projectiles, without the HUD or the skills
 * that fire them. The constructor builds a "Battle" object with a "Release" container in it; Fire
 * puts a fresh projectile there from its template, while the types' own Rent methods hand back one
 * that has finished. A test sets the projectile's target or direction, then advances time through
 * Steps, one physics step per frame, or through Frames at 1/60 s. Expected numbers follow from
 * those times, so changing a speed, a lifetime or the step length means working them out again.
 */
using System.Numerics;
using StarRing.Battle;
using StarRing.Content;
using StarRing.Engine;
using StarRing.Engine.Physics;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Game.Tests.Frame;

namespace StarRing.Game.Tests.Battle;

/// <summary>The projectiles in a bare battle frame: "Battle" with its "Release" container, as the skills use it.</summary>
public sealed class ProjectileTests : FrameTest
{
    /// <summary>
    /// One physics step in seconds: 50 steps make one second.
    /// </summary>
    private const float Step = 0.02f;

    private readonly SceneObject _battle;
    private readonly SceneObject _release;

    /// <summary>
    /// Enemies go under _battle and projectiles under _release. Both matter: a missile finds its
    /// enemy by name in the battle, and Rent reuses a projectile within the container it is asked
    /// for.
    /// </summary>
    public ProjectileTests()
    {
        _battle = new SceneObject("Battle", Canvas);
        _release = new SceneObject("Release", _battle);
    }

    /// <summary>Frames of exactly one physics step each, so step counts read straight off.</summary>
    private static void Steps(int n)
    {
        for (var i = 0; i < n; i++)
        {
            GameLoop.RunFrame(Step);
        }
    }

    /// <summary>
    /// Makes a new instance on each call and bypasses Rent, so no state from an earlier flight can
    /// enter the test. The name is what an enemy's HitLog records.
    /// </summary>
    private SceneObject Fire(Template template, string name, Vector3 at)
    {
        var o = template.Instantiate(_release);
        o.Name = name;
        o.LocalPosition = at;
        return o;
    }

    /// <summary>
    /// Read in degrees counted up from 0, so a clockwise turn of 20° comes out as 340.
    /// </summary>
    private static float ZDegrees(SceneObject o) => o.LocalEulerAngles.Z;

    /// <summary>
    /// The vectors differ in length, from 10 to 50 once multiplied, yet the distance expected is
    /// the same: Speed gives the direction and its length does not change the pace.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(-3f, 4f)]
    [InlineData(-1f, -2f)]
    [InlineData(2f, -0.5f)]
    public void A_dart_turns_to_its_speed_vector_flies_150_units_a_second_and_is_spent_after_1_5_s(float x, float y)
    {
        var dart = Fire(ProjectileTemplates.Dart, "Dart1", Vector3.Zero);
        dart.GetComponent<Dart>()!.Speed = new Vector3(x, y, 0f) * 10f;
        var aim = Vector3.Normalize(new Vector3(x, y, 0f));

        Steps(50);
        Assert.Equal(aim.X, dart.Up.X, 4);
        Assert.Equal(aim.Y, dart.Up.Y, 4);
        Assert.Equal(150f, Vector3.Dot(dart.LocalPosition, aim), 1);

        // Brackets the lifetime of 1.5 s without resting on the exact step: 74 steps are 1.48 s
        // and the dart is still out, 78 are 1.56 s and it is gone. The last position seen is 74 ×
        // 0.02 × 150 = 222 units away.
        Steps(24);
        Assert.True(dart.ActiveSelf);
        var last = dart.LocalPosition;
        Steps(4);
        Assert.False(dart.ActiveSelf);
        Assert.InRange(last.Length(), 221f, 223f);
    }

    [Fact]
    public void A_spent_dart_flies_again_from_the_next_shot_as_if_new_and_one_elsewhere_is_not_taken()
    {
        var first = Dart.Rent(ProjectileTemplates.Dart, _release);
        first.GetComponent<Dart>()!.Speed = new Vector3(10f, 0f, 0f);
        // 80 steps are 1.6 s, past the dart's 1.5 s, so it is hidden and free to be rented.
        Steps(80);
        Assert.False(first.ActiveSelf);

        // Asked for first, while the spent dart lies idle under _release: a request for another
        // container must get a different object and leave that one for the next call.
        var elsewhere = Dart.Rent(ProjectileTemplates.Dart, _battle);
        var again = Dart.Rent(ProjectileTemplates.Dart, _release);
        Assert.NotSame(first, elsewhere);
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        again.LocalPosition = Vector3.Zero;
        again.GetComponent<Dart>()!.Speed = new Vector3(0f, -10f, 0f);

        // The second flight repeats the timing of a new dart. Had the used-up flight time or the
        // old heading been kept, it would vanish early or point to the right.
        Steps(50);
        Assert.Equal(-1f, again.Up.Y, 4);
        Assert.Equal(-150f, again.LocalPosition.Y, 1);
        Steps(24);
        Assert.True(again.ActiveSelf);
        Steps(4);
        Assert.False(again.ActiveSelf);
    }

    [Fact]
    public void A_stopped_dart_stays_put_and_keeps_its_flight_time_for_when_it_resumes()
    {
        var dart = Fire(ProjectileTemplates.Dart, "Dart1", new Vector3(100f, 50f, 0f));
        var flight = dart.GetComponent<Dart>()!;
        flight.Speed = new Vector3(0f, 10f, 0f);
        // 30 steps use 0.6 s, which leaves SurTime at 1.5 - 0.6 = 0.9. The 200 steps that follow
        // are 4 s, far more than the rest of the flight, so a countdown that ran on would have
        // ended it.
        Steps(30);
        flight.IsMove = false;
        var stoppedAt = dart.LocalPosition;

        Steps(200);
        Assert.True(dart.Exists);
        Assert.Equal(stoppedAt, dart.LocalPosition);
        Assert.Equal(0.9f, flight.SurTime, 3);

        flight.IsMove = true;
        // 44 steps are 0.88 s of the 0.9 left and 48 are 0.96 s, so the dart ends between the two
        // checks.
        Steps(44);
        Assert.True(dart.ActiveSelf);
        Steps(4);
        Assert.False(dart.ActiveSelf);
    }

    [Fact]
    public void A_missile_turns_once_then_homes_at_25_units_a_second_and_stops_dead_while_stopped()
    {
        var enemy = new SceneObject("Enemy7", _battle) { LocalPosition = new Vector3(300f, 0f, 0f) };
        var missile = Fire(ProjectileTemplates.Bullet, "Bullet1", Vector3.Zero);
        var homing = missile.GetComponent<bullet>()!;
        // The skill's reference is only a name to go by: the missile takes the battle's enemy of that name.
        homing.Enemy = new SceneObject("Enemy7");
        var rb = missile.GetComponent<Rigidbody2D>()!;

        GameLoop.RunFrame(1f / 60f);
        Assert.Same(enemy, homing.Enemy);
        // Away from the target is 90° anticlockwise of up; the turn is that plus 90.
        Assert.Equal(180f, ZDegrees(missile), 3);

        // The enemy climbs 240 units over these 120 frames, so the bearing changes steadily. The
        // velocity must follow it at constant length while the sprite's angle keeps the value from
        // its first frame.
        for (var i = 0; i < 120; i++)
        {
            enemy.LocalPosition += new Vector3(0f, 2f, 0f);
            GameLoop.RunFrame(1f / 60f);
            var toTarget = Vector2.Normalize(new Vector2(enemy.Position.X - missile.Position.X, enemy.Position.Y - missile.Position.Y));
            Assert.Equal(25f, rb.Velocity.Length(), 2);
            Assert.Equal(1f, Vector2.Dot(Vector2.Normalize(rb.Velocity), toTarget), 4);
            Assert.Equal(180f, ZDegrees(missile), 3);
        }
        // Its path has bent well away from the first heading.
        Assert.True(rb.Velocity.Y > 10f);
        // About 2 s at 25 units a second is a path of some 50 units; the straight distance from
        // the start is a little less because the path curves.
        Assert.InRange(missile.LocalPosition.Length(), 45f, 52f);

        homing.IsMove = false;
        // One frame lets the stop reach the body before the resting position is noted.
        Frames(1);
        var stoppedAt = missile.LocalPosition;
        Frames(60);
        Assert.Equal(Vector2.Zero, rb.Velocity);
        Assert.Equal(stoppedAt, missile.LocalPosition);
        Assert.True(missile.ActiveSelf);
    }

    /// <summary>
    /// The two cases part on whether the target still exists, not on whether it is active. In the
    /// 30 frames the missile would cover 0.5 × 25 = 12.5 units, hence the threshold of 10 for
    /// "still flying".
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_missile_hides_when_its_target_is_destroyed_but_keeps_flying_at_a_hidden_one(bool destroy, bool staysActive)
    {
        var enemy = new SceneObject("Enemy3", _battle) { LocalPosition = new Vector3(0f, 200f, 0f) };
        var missile = Fire(ProjectileTemplates.Bullet, "Bullet1", Vector3.Zero);
        missile.GetComponent<bullet>()!.Enemy = enemy;
        Frames(10);

        if (destroy)
        {
            enemy.Destroy();
        }
        else
        {
            enemy.SetActive(false);
        }
        var at = missile.LocalPosition;
        Frames(30);

        Assert.Equal(staysActive, missile.ActiveSelf);
        Assert.Equal(staysActive, missile.LocalPosition.Y > at.Y + 10f);
    }

    [Fact]
    public void A_missile_whose_target_went_before_its_first_tick_hides_in_its_first_frame()
    {
        var enemy = new SceneObject("Enemy3", _battle);
        var missile = Fire(ProjectileTemplates.Bullet, "Bullet1", Vector3.Zero);
        missile.GetComponent<bullet>()!.Enemy = enemy;
        // Removed at once, between frames, so the missile meets a missing target in its very first
        // tick and has never had a heading to fall back on.
        enemy.DestroyNow();

        Frames(1);

        Assert.False(missile.ActiveSelf);
    }

    /// <summary>
    /// The first flight goes straight up and the second to the right, so the turn that a missile
    /// makes once per flight has to be made again. The 180° is what a new missile gets for a target
    /// on that side.
    /// </summary>
    [Fact]
    public void A_missile_that_hid_goes_out_again_from_the_next_shot_as_if_new()
    {
        var gone = new SceneObject("Enemy3", _battle) { LocalPosition = new Vector3(0f, 200f, 0f) };
        var first = bullet.Rent(ProjectileTemplates.Bullet, _release);
        first.GetComponent<bullet>()!.Enemy = gone;
        Frames(10);
        gone.Destroy();
        Frames(2);
        Assert.False(first.ActiveSelf);

        var enemy = new SceneObject("Enemy7", _battle) { LocalPosition = new Vector3(300f, 0f, 0f) };
        var again = bullet.Rent(ProjectileTemplates.Bullet, _release);
        Assert.Same(first, again);
        var homing = again.GetComponent<bullet>()!;
        homing.Enemy = enemy;
        again.LocalPosition = Vector3.Zero;
        Steps(1);
        Assert.Equal(180f, ZDegrees(again), 3);
        Frames(60);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector2(25f, 0f), again.GetComponent<Rigidbody2D>()!.Velocity);
        // One second of frames plus the single step at 25 units a second, counted from the
        // position reset above.
        Assert.InRange(again.LocalPosition.X, 24f, 26f);
    }

    [Fact]
    public void A_finished_strike_comes_down_again_from_the_next_call_as_if_new()
    {
        var first = AirRaids.Rent(ProjectileTemplates.AirRaids, _release);
        first.GetComponent<AirRaids>()!.Vector = Vector2.Zero;
        first.LocalPosition = new Vector3(450f, 750f, 0f);
        var shock = first.FindChild("Blast/Shock")!;
        var scale = shock.LocalScale;
        // 150 frames are 2.5 s, enough for the fall of about 1.46 s and the blast of 1 s.
        Frames(150);
        Assert.False(first.ActiveSelf);

        var target = new Vector2(-200f, 100f);
        var again = AirRaids.Rent(ProjectileTemplates.AirRaids, _release);
        Assert.Same(first, again);
        var raid = again.GetComponent<AirRaids>()!;
        raid.Vector = target;
        again.LocalPosition = new Vector3(target + new Vector2(450f, 750f), 0f);
        // What the blast changed has to be undone on renting, before any frame runs: bomb shown,
        // blast hidden, the shock back at its first scale and the blast opaque again. Otherwise
        // the second strike would begin looking like the end of the first.
        Assert.True(again.FindChild("bomb")!.ActiveSelf);
        Assert.False(again.FindChild("Blast")!.ActiveSelf);
        Assert.Equal(scale, shock.LocalScale);
        Assert.Equal(1f, again.FindChild("Blast")!.GetComponent<SpriteRenderer>()!.Color.A);

        // Sent between frames, it starts with the next physics step, as a new one would: within a frame of 88.
        Frames(87);
        Assert.False(raid.IsBlast);
        Frames(1);
        // Allows for the one frame of difference in when the fall started. The landing point below
        // is the same in both cases.
        if (!raid.IsBlast)
        {
            Frames(1);
        }
        Assert.True(raid.IsBlast);
        Assert.Equal(target.X + 10f, again.LocalPosition.X, 1);
        Assert.Equal(target.Y + 16.67f, again.LocalPosition.Y, 1);
        Frames(60);
        Assert.False(again.ActiveSelf);
    }

    [Fact]
    public void An_unrotated_strike_comes_down_onto_its_target_in_1_46_s_then_blasts_for_1_s()
    {
        var target = new Vector2(-200f, 100f);
        var strike = Fire(ProjectileTemplates.AirRaids, "AirRaids1", new Vector3(target + new Vector2(450f, 750f), 0f));
        var raid = strike.GetComponent<AirRaids>()!;
        raid.Vector = target;
        var bomb = strike.FindChild("bomb")!;
        var blast = strike.FindChild("Blast")!;

        // At frame 87 the strike is still 15 units to the side and 25 above, about 29 from the
        // target; at 88 it is 10 and 16.67, about 19.4, and that first distance under 20 sets off
        // the blast.
        Frames(87);
        Assert.False(raid.IsBlast);
        Assert.True(bomb.ActiveSelf);
        Assert.False(blast.ActiveSelf);

        // 88 frames of 1/60 s: 733 units down and 440 to the left, the first point within 20 of the target.
        Frames(1);
        Assert.True(raid.IsBlast);
        Assert.False(bomb.ActiveSelf);
        Assert.True(blast.ActiveSelf);
        Assert.Equal(target.X + 10f, strike.LocalPosition.X, 1);
        Assert.Equal(target.Y + 16.67f, strike.LocalPosition.Y, 1);

        // The blast is still up after 58 frames and over by 60, its full second. The strike is
        // then hidden but still exists, which is what lets Rent hand it out again, and it has not
        // moved since it landed.
        Frames(58);
        Assert.True(strike.ActiveSelf);
        Frames(2);
        Assert.False(strike.ActiveSelf);
        Assert.False(raid.IsBlast);
        Assert.True(strike.Exists);
        Assert.Equal(target.Y + 16.67f, strike.LocalPosition.Y, 1);
    }

    /// <summary>
    /// The side is the sign of LRVetor's X: the same throw mirrored, with an equal spin and climb
    /// for both.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_crescent_spins_20_degrees_and_grows_0_2_a_step_is_thrown_its_side_and_up_and_lasts_151_steps(float side)
    {
        var crescent = Fire(ProjectileTemplates.Crescent, "Crescent1", Vector3.Zero);
        crescent.GetComponent<Crescent>()!.LRVetor = new Vector3(side, 1.5f, 0f);
        var start = crescent.LocalScale.X;

        Steps(1);
        Assert.Equal(340f, ZDegrees(crescent), 2);
        Assert.Equal(start + 0.2f, crescent.LocalScale.X, 4);
        Assert.Equal(start + 0.2f, crescent.LocalScale.Y, 4);

        // Nine steps in all: 9 × 20° is half a turn and 9 × 0.2 adds 1.8 to the scale.
        Steps(8);
        Assert.Equal(360f - 180f, ZDegrees(crescent), 2);
        Assert.Equal(start + 1.8f, crescent.LocalScale.X, 3);

        Steps(141);
        Assert.True(crescent.Exists);
        var p = crescent.LocalPosition;
        // Pushed for 20 steps along (±1, 1.5), then coasting on: a few hundred units its own way.
        Assert.Equal(side, MathF.Sign(p.X));
        Assert.Equal(1.5f, p.Y / MathF.Abs(p.X), 2);
        Assert.InRange(p.Length(), 200f, 600f);

        // Step 151, after 1 + 8 + 141 = 150. The crescent is destroyed here, whereas a finished
        // dart, missile or strike is hidden.
        Steps(1);
        Assert.False(crescent.Exists);
    }

    [Fact]
    public void A_crescent_stops_growing_once_its_x_scale_passes_60()
    {
        var crescent = Fire(ProjectileTemplates.Crescent, "Crescent1", Vector3.Zero);
        crescent.LocalScale = new Vector3(59.9f, 30f, 1f);

        // The first step takes X from 59.9 to 60.1, which is past the limit, so the other two add
        // nothing. Y stops at 30.2 although it is far below 60, because X decides for both axes.
        Steps(3);

        Assert.Equal(60.1f, crescent.LocalScale.X, 4);
        Assert.Equal(30.2f, crescent.LocalScale.Y, 4);
    }

    /// <summary>The enemies' side of a hit: they are dynamic bodies that note the projectiles they meet by name.</summary>
    private sealed class HitLog : Component
    {
        public readonly List<string> Names = [];

        protected override void OnTriggerEntry(Collider other) => Names.Add(other.SceneObject.Name);
    }

    [Theory]
    [InlineData("Dart")]
    [InlineData("Bullet")]
    [InlineData("Crescent")]
    [InlineData("Blast")]
    public void Every_projectile_meets_the_enemy_it_reaches(string kind)
    {
        var enemy = new SceneObject("Enemy1", _battle) { LocalPosition = new Vector3(0f, 0f, 0f) };
        var body = enemy.AddComponent<Rigidbody2D>();
        // Without gravity the enemy stays where it was put, and a contact can come about just by
        // the projectile reaching it.
        body.GravityScale = 0f;
        enemy.AddComponent<CircleCollider2D>().Radius = 30f;
        var log = enemy.AddComponent<HitLog>();
        Steps(2);

        switch (kind)
        {
            case "Dart":
                Fire(ProjectileTemplates.Dart, "Dart1", new Vector3(0f, -150f, 0f)).GetComponent<Dart>()!.Speed = Vector3.UnitY;
                break;
            case "Bullet":
                Fire(ProjectileTemplates.Bullet, "Bullet1", new Vector3(-60f, 0f, 0f)).GetComponent<bullet>()!.Enemy = enemy;
                break;
            case "Crescent":
                Fire(ProjectileTemplates.Crescent, "Crescent1", new Vector3(0f, -60f, 0f)).GetComponent<Crescent>()!.LRVetor = new Vector3(0f, 1.5f, 0f);
                break;
            default:
                // The strike lands 50 units beside the enemy: inside the blast, far from where the bomb fell.
                var strike = Fire(ProjectileTemplates.AirRaids, "AirRaids1", new Vector3(500f, 750f, 0f));
                strike.GetComponent<AirRaids>()!.Vector = new Vector2(50f, 0f);
                break;
        }
        Assert.Empty(log.Names);

        // 2.4 s covers the slowest approach: the missile closes the 60 units at 25 a second, and
        // the strike needs about 1.46 s to land before its blast can touch anything.
        Steps(120);

        // The blast is a child with a name of its own, so the strike is logged as "Blast" and not
        // as "AirRaids1". A single entry is expected: a second contact, or one with the falling
        // bomb, would fail the test.
        var expected = kind == "Blast" ? "Blast" : kind + "1";
        Assert.Equal([expected], log.Names);
    }
}
