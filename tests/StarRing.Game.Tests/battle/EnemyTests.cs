/*
 * Checks how enemies move, take hits, fall and come back, inside a running battle where little
 * else happens. Arena opens the battle, silences the spawner and clears the field; tests then
 * place enemies with Spawn, strike them with Hit, and read health bars, damage numbers and the
 * spawner's counters. Tests about reuse, ramps and charge waves switch the spawner back on through
 * QuietSpawner, so that fallen enemies are handed out again. Time moves when the host steps, by
 * 0.02 seconds a frame once an arena is open, so counts of steps stand for durations.
 */
using System.Numerics;
using StarRing.Art;
using StarRing.Battle;
using StarRing.Content;
using StarRing.Effects;
using StarRing.Engine.Physics;
using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Testing;

namespace StarRing.Game.Tests.Battle;

public sealed class EnemyTests : HostTest
{
    /// <summary>A battle with nothing in it but the player and the enemies a test places: the spawner off, the
    /// passive skills hidden, one physics step per frame.</summary>
    private sealed class Arena
    {
        private Arena(GameHost host)
        {
            Host = host;
            B = BattleFixture.Open(host);
            // Set after the battle has opened, so the opening frame still runs at the host's usual
            // length; from here on a count of steps times 0.02 gives the seconds that passed.
            host.FrameTime = 0.02f;
            B.Spawner.Enabled = false;
            B.Player.Skill = 0;
            Battle = B.Spawner.BattleCanvas;
            // ToList takes a copy first, because destroying an object changes the list of children
            // that is being walked.
            foreach (var o in Battle.Children.Where(c => c.Name.Contains("Enemy", StringComparison.Ordinal)).ToList())
            {
                o.DestroyNow();
            }
            host.Step();
        }

        public GameHost Host { get; }

        public BattleFixture B { get; }

        public SceneObject Battle { get; }

        public SceneObject Drop => B.View.SceneObject.FindChild("Drop")!;

        public static Arena Open(GameHost host) => new(host);

        /// <summary>An enemy from <paramref name="template"/> at <paramref name="at"/> from the player, after its
        /// first tick.</summary>
        public Enemy Spawn(Template template, Vector2 at, string name = "Enemy7(Clone)", Action<Enemy>? setUp = null)
        {
            var o = template.Instantiate(Battle);
            o.Name = name;
            // The offset is taken from where the player stands now, so a test that moves the
            // player afterwards changes the distance to the enemy.
            var p = B.Player.SceneObject.LocalPosition;
            o.LocalPosition = new Vector3(p.X + at.X, p.Y + at.Y, 0f);
            var enemy = o.GetComponent<Enemy>()!;
            // Runs before the first step, so the enemy's first tick already sees the values a test
            // sets, such as Move = false to hold it in place.
            setUp?.Invoke(enemy);
            Host.Step();
            return enemy;
        }

        /// <summary>A skill's area trigger overlapping the enemy for one frame, as the barrier would touch it.</summary>
        public void Hit(Enemy enemy, float hurt)
        {
            // The collider need not sit at the enemy's centre (a tree's circle lies 50 units
            // lower), so the small trigger is laid on the collider's own offset to be sure they
            // overlap.
            var offset = enemy.GetComponent<Collider>()!.Offset;
            var trigger = new SceneObject("Halo", Battle) { LocalPosition = enemy.SceneObject.LocalPosition + new Vector3(offset, 0f) };
            var circle = trigger.AddComponent<CircleCollider2D>();
            circle.IsTrigger = true;
            circle.Radius = 5f;
            // With the name Halo, the hurt is read from the Skill on the trigger itself, so this
            // value is the damage before the player's hurt level is added.
            trigger.AddComponent<Skill>().Hurt = hurt;
            Host.Step();
            // Removed at once, so one call gives one frame of contact. A Hit also costs one step,
            // which the tests count towards the enemy's hit steps.
            trigger.DestroyNow();
        }

        /// <summary>
        /// Faded numbers can stay under Drop as inactive children, so the active ones are picked
        /// out. A label takes its number from the enemy: Enemy7(Clone) gives Damage7(Clone).
        /// </summary>
        public List<SceneObject> Labels() => [.. Drop.Children.Where(c => c.ActiveSelf && c.Name.StartsWith("Damage", StringComparison.Ordinal))];
    }

    /// <summary>
    /// Writes the save before the host starts, so that the battle opens with this hurt level. In
    /// the raw string the doubled braces insert the level and the single ones are plain JSON.
    /// </summary>
    private void SaveHurtLevel(int level) =>
        File.WriteAllText(Path.Combine(DataDir, "MainStats.txt"),
            $$"""{"Energy":"0","Move":"0","EXP":"0","Hurt":"{{level}}","Hp":"0"}""");

    private static ProgressBar Bar(Enemy e) => e.Hp!.GetComponent<ProgressBar>()!;

    private static string Text(SceneObject label) => label.GetComponent<FadeInFadeOut>()!.num!.Text;

    /// <summary>
    /// Walks the tiers in the order a battle opens them, not by their number, and compares each
    /// with the one before. The template's young values are checked against the table on the same
    /// pass, so a row changed in one place alone shows up here.
    /// </summary>
    [Fact]
    public void Each_tier_outclasses_the_one_that_opens_before_it_and_its_template_carries_its_row()
    {
        using var host = StartHost();
        var holder = new SceneObject("Battle");
        EnemyTiers.Tier? last = null;
        foreach (var tier in EnemyTiers.All.OrderBy(OpeningLevel))
        {
            var o = Resources.Load<Template>(Generate.EnemyPathPrefix + tier.Number)!.Instantiate(holder);
            var enemy = o.GetComponent<Enemy>()!;
            Assert.Equal((tier.RunSpeed.Young, tier.Dehp.Young, tier.Hurt.Young, tier.Gold, tier.Score, tier.Chance.Young, true),
                (enemy.runSpeed, enemy.Dehp, enemy.Hurt, enemy.Gold, enemy.Score, enemy.Chance, enemy.Move));
            Assert.False(enemy.IsTree || enemy.IsParent);
            var body = o.GetComponent<Rigidbody2D>()!;
            Assert.Equal((BodyType.Dynamic, 0f, true), (body.BodyType, body.GravityScale, body.FreezeRotation));
            Assert.False(o.GetComponent<CircleCollider2D>()!.IsTrigger);
            Assert.Equal(EnemyArt.FrameCount, o.GetComponent<Animaiton>()!.animationSprites.Count);
            Assert.False(o.FindChild("frozen")!.ActiveSelf);
            Assert.Equal(1f, Bar(enemy).Value);
            // The first tier has nothing before it to outclass.
            if (last != null)
            {
                // Young against young and grown against grown: a tier met at any minute outclasses the ones before.
                foreach (var minutes in (float[])[0f, EnemyTiers.RampToMinute])
                {
                    Assert.True(tier.RunSpeed.At(minutes) > last.RunSpeed.At(minutes) && tier.Dehp.At(minutes) > last.Dehp.At(minutes)
                        && tier.Hurt.At(minutes) > last.Hurt.At(minutes), $"tier {tier.Number} at minute {minutes}");
                }
                Assert.True(tier.Gold > last.Gold && tier.Score > last.Score && tier.Radius > last.Radius, $"tier {tier.Number}");
            }
            last = tier;
        }
        // Ties the table to the player's own speed: a young tier 1 can be outrun, a young tier 3
        // cannot.
        Assert.True(EnemyTiers.Of(1).RunSpeed.Young < Role.BaseSpeed && EnemyTiers.Of(3).RunSpeed.Young > Role.BaseSpeed);

        var tree = Resources.Load<Template>(Generate.TreePath)!.Instantiate(holder);
        Assert.True(tree.GetComponent<Enemy>()!.IsTree);
        Assert.Null(tree.GetComponent<Animaiton>());
        Assert.Equal(BodyType.Kinematic, tree.GetComponent<Rigidbody2D>()!.BodyType);
        var parent = Resources.Load<Template>(Generate.ParentBodyPath)!.Instantiate(holder);
        Assert.True(parent.GetComponent<Enemy>()!.IsParent);
        Assert.NotEqual(BodyType.Dynamic, parent.GetComponent<Rigidbody2D>()!.BodyType);
        Assert.NotNull(parent.GetComponent<Animaiton>());
        Assert.All((SceneObject[])[tree, parent], o => Assert.False(o.FindChild("frozen")!.ActiveSelf));
    }

    /// <summary>The level at which the HUD opens a tier's channel; tier 1's is open from the start.</summary>
    private static int OpeningLevel(EnemyTiers.Tier tier)
    {
        // Channels count from zero and tiers from one, so tier 3 is opened by the level for which
        // ChannelOpenedAt gives 2.
        for (var level = 1; level <= 100; level++)
        {
            if (tier.Number == 1 || UIScript.ChannelOpenedAt(level) == tier.Number - 1)
            {
                return level;
            }
        }
        // A tier that no level up to 100 opens sorts behind those that are opened, so it must
        // outclass them too.
        return int.MaxValue;
    }

    /// <summary>
    /// The delay counts from the step of the first hit. That hit is step 1, the ignored one step 2,
    /// and three more make 5 with the bar still full; step 6 drops it. Of 30 hit points 20 are
    /// gone, which leaves 1/3. Had the second hit counted, the bar would be empty and the number
    /// would not read 20.
    /// </summary>
    [Fact]
    public void A_hit_drops_the_bar_five_steps_later_and_the_enemy_ignores_hits_until_then()
    {
        using var host = StartHost();
        var a = Arena.Open(host);
        var enemy = a.Spawn(EnemyTemplates.Tier(1), new Vector2(300f, 0f), setUp: e =>
        {
            e.Dehp = 30f;
            e.Move = false;
        });
        Assert.False(enemy.Hp!.ActiveSelf);

        var look = enemy.GetComponent<Animaiton>()!.render!;
        a.Hit(enemy, 20f);
        Assert.True(enemy.Hp.ActiveSelf);
        Assert.Equal(1f, Bar(enemy).Value);
        // The hit shows as a white flash, gone a frame later.
        Assert.Same(enemy.HitSprite, look.Sprite);
        a.Hit(enemy, 10f);
        Assert.Contains(look.Sprite!, enemy.GetComponent<Animaiton>()!.animationSprites);
        host.Step(3);
        Assert.Equal(1f, Bar(enemy).Value);

        host.Step();

        Assert.Equal(1f / 3f, Bar(enemy).Value, 5);
        Assert.Equal(["20"], a.Labels().Select(Text));
        Assert.True(SceneObject.IsAlive(enemy.SceneObject));
    }

    /// <summary>
    /// Damage is the hurt times 1 + level / 10, so 10 becomes 15 at level 5. What is left is the
    /// bar times Dehp: 0.25 of 40 is exactly 10, and a hit of 10 defeats; 0.26 of 40 is 10.4, so
    /// 0.4 remains, or 0.01 of the bar. At level 5, 100 - 15 leaves 0.85, and 0.25 of 60 is just
    /// the 15 that is dealt.
    /// </summary>
    [Theory]
    [InlineData(0, 40f, 0.25f, "10", true, 0f)]
    [InlineData(0, 40f, 0.26f, "10", false, 0.01f)]
    [InlineData(5, 100f, 1f, "15", false, 0.85f)]
    [InlineData(5, 60f, 0.25f, "15", true, 0f)]
    public void Each_hurt_level_adds_a_tenth_and_a_hit_the_bar_cannot_cover_defeats_at_once(
        int hurtLevel, float dehp, float bar, string shown, bool defeated, float left)
    {
        SaveHurtLevel(hurtLevel);
        using var host = StartHost();
        var a = Arena.Open(host);
        var enemy = a.Spawn(EnemyTemplates.Tier(2), new Vector2(300f, 100f), setUp: e =>
        {
            e.Dehp = dehp;
            e.Move = false;
        });
        Bar(enemy).Value = bar;
        // Taken before the hit, because the counters belong to the whole battle; what the test
        // checks is how far one defeat moves them.
        var perished = a.B.Spawner.PerishNum;
        var experience = a.B.Hud.LvDetail;

        a.Hit(enemy, 10f);
        host.Step(HitSteps);

        Assert.Equal([shown], a.Labels().Select(Text));
        Assert.Equal(left, Bar(enemy).Value, 5);
        Assert.Equal(!defeated, SceneObject.IsAlive(enemy.SceneObject));
        Assert.Equal(perished + (defeated ? 1 : 0), a.B.Spawner.PerishNum);
        // A defeat pays the enemy's Gold into the level's progress and its Score onto the score
        // text; a hit that is survived pays neither.
        Assert.Equal(experience + (defeated ? enemy.Gold : 0), a.B.Hud.LvDetail);
        Assert.Equal(defeated ? enemy.Score.ToString() : "0", a.B.Hud.ScoreText.Text);
    }

    private const int HitSteps = Enemy.HitSteps;

    /// <summary>
    /// The chance is a percentage held against a draw from 1 to 10000, so 50 means draws up to 50 *
    /// 100 = 5000. The rows take both ends of the range and the two draws on either side of the
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(5000, true)]
    [InlineData(5001, false)]
    [InlineData(10000, false)]
    public void At_chance_50_a_defeat_drops_a_chest_when_the_draw_is_at_most_5000(int draw, bool chest)
    {
        using var host = StartHost();
        var a = Arena.Open(host);
        var enemy = a.Spawn(EnemyTemplates.Tier(1), new Vector2(-200f, 150f), setUp: e => e.Chance = 50f);
        var at = enemy.SceneObject.LocalPosition;
        // Looks for a seed whose first draw is the wanted one. Range leaves out its upper bound,
        // so 10001 is what lets 10000 come up.
        var seed = 0;
        while (true)
        {
            Rng.Seed(seed);
            if (Rng.Range(1, 10001) == draw)
            {
                break;
            }
            seed++;
        }

        // The search used up that draw, so the generator is seeded again. The test relies on the
        // chest's draw being the first one HpLoss makes; another draw put ahead of it would upset
        // the rows.
        Rng.Seed(seed);
        // Called directly, with no step in between, so the chest is expected as soon as the call
        // returns, and at the place read before the fall.
        enemy.HpLoss(1000f);

        var dropped = a.Battle.FindChild("Chest");
        Assert.Equal(chest, dropped != null);
        if (dropped != null)
        {
            Assert.Equal(at.X, dropped.LocalPosition.X, 3);
            Assert.Equal(at.Y, dropped.LocalPosition.Y, 3);
        }
    }

    /// <summary>
    /// The clock starts at 3.91 so that few steps are needed and none lands on the limit itself:
    /// four steps of 0.02 reach 3.99, still short of 4, and the fifth reaches 4.01. Ending the rush
    /// hides the member and counts it as perished.
    /// </summary>
    [Fact]
    public void A_charge_member_rushes_along_its_vector_and_vanishes_in_the_first_step_past_4_seconds_of_moving()
    {
        using var host = StartHost();
        var a = Arena.Open(host);
        var enemy = a.Spawn(EnemyTemplates.Tier(1), new Vector2(-600f, 600f), setUp: e =>
        {
            e.IsCharge = true;
            e.ChargeZ = new Vector2(400f, -400f);
            e.ChargeTime = 3.91f;
            e.Move = false;
        });
        var perished = a.B.Spawner.PerishNum;

        // Frozen or stopped for the level-up panel: the charge clock stands still.
        host.Step(20);
        Assert.Equal(3.91f, enemy.ChargeTime);

        enemy.Move = true;
        var from = enemy.SceneObject.LocalPosition;
        // Half of the 400 in the vector is 200 units a second, so four steps of 0.02 seconds carry
        // it 16 units along each axis.
        host.Step(4);
        Assert.True(enemy.SceneObject.ActiveSelf);
        var moved = enemy.SceneObject.LocalPosition - from;
        // Four steps at half the charge vector per second.
        Assert.Equal(200f * 0.02f * 4f, moved.X, 1);
        Assert.Equal(-200f * 0.02f * 4f, moved.Y, 1);
        Assert.Equal(perished, a.B.Spawner.PerishNum);

        host.Step();

        Assert.False(enemy.SceneObject.ActiveSelf);
        Assert.Equal(perished + 1, a.B.Spawner.PerishNum);
    }

    /// <summary>
    /// The rows differ from the first in one thing each: distance, movement, or being a tree. 6500
    /// and 5900 lie on either side of the 6000 limit, measured along the x axis here, since the
    /// enemy stands just 300 units above the player.
    /// </summary>
    [Theory]
    [InlineData(true, false, 6500f, true)]
    [InlineData(true, false, 5900f, false)]
    [InlineData(false, false, 6500f, false)]
    [InlineData(true, true, 6500f, false)]
    public void Beyond_6000_on_an_axis_a_moving_chaser_is_lost_and_counted_gone_but_frozen_ones_and_trees_stay(
        bool move, bool tree, float distance, bool lost)
    {
        using var host = StartHost();
        var a = Arena.Open(host);
        var enemy = a.Spawn(tree ? EnemyTemplates.Tree : EnemyTemplates.Tier(3), new Vector2(0f, 300f), setUp: e => e.Move = move);
        var perished = a.B.Spawner.PerishNum;

        // The player walks off (or is carried off) far from a frozen enemy.
        var p = a.B.Player.SceneObject.LocalPosition;
        // The player is moved, not the enemy, so an enemy that stands still is put out of range
        // without being touched.
        a.B.Player.SceneObject.LocalPosition = new Vector3(p.X - distance, p.Y, 0f);
        host.Step(3);

        Assert.Equal(!lost, SceneObject.IsAlive(enemy.SceneObject));
        // A lost chaser must raise PerishNum just as a defeated one does, though nothing struck
        // it.
        Assert.Equal(perished + (lost ? 1 : 0), a.B.Spawner.PerishNum);
    }

    /// <summary>
    /// With the tree at (70, 50) from the player and its circle 50 lower, the circle's centre is
    /// level with the player and 70 to the right, in the direction the held D key pushes.
    /// </summary>
    [Fact]
    public void A_tree_run_into_costs_its_hurt_takes_10_and_throws_the_player_back_against_the_stick()
    {
        using var host = StartHost();
        var a = Arena.Open(host);
        host.Key("D", true);
        // Its circle sits 50 units below its centre, here just right of the player and already touching.
        var tree = a.Spawn(EnemyTemplates.Tree, new Vector2(70f, 50f), name: "Enemy400(Clone)");
        var rocker = a.B.Player.Rockel.GetComponent<RockerScript>()!;
        var body = a.B.Player.SceneObject.GetComponent<Rigidbody2D>()!;

        // Stops at the first frame in which the bar has moved, because the throw-back velocity is
        // compared in that very frame. Ten steps are the limit, so a tree that never hurts fails
        // the next check.
        for (var i = 0; i < 10 && a.B.HpBar.Value == 1f; i++)
        {
            host.Step();
        }

        Assert.Equal(1f - tree.Hurt, a.B.HpBar.Value, 5);
        // The throw is the stick's vector turned round, so it follows where the player was
        // steering and not where the tree stands.
        Assert.Equal(-rocker.SmallRectVector, body.Velocity);
        host.Step(HitSteps);
        // The tree's own loss is a flat 10 hit points, and it shows after the same hit steps as
        // any other damage.
        Assert.Equal(1f - (10f / tree.Dehp), Bar(tree).Value, 5);
        // Touching the player, it is too close for a number: those would bury the player.
        Assert.Empty(a.Labels());
    }

    /// <summary>
    /// Trees are not destroyed when they fall: the object stays, hidden, and a flag on the spawner
    /// asks for the next ring.
    /// </summary>
    [Fact]
    public void A_felled_tree_hides_in_its_ring_and_asks_for_a_new_ring()
    {
        using var host = StartHost();
        var a = Arena.Open(host);
        // Cleared first, so that finding it set afterwards can be put down to the fall.
        a.B.Spawner.IsCaeateTree = false;
        var tree = a.Spawn(EnemyTemplates.Tree, new Vector2(400f, 400f), name: "Enemy12(Clone)");
        Bar(tree).Value = 0.01f;
        var perished = a.B.Spawner.PerishNum;

        a.Hit(tree, 10f);
        host.Step();

        Assert.True(SceneObject.IsAlive(tree.SceneObject));
        Assert.False(tree.SceneObject.ActiveSelf);
        Assert.True(a.B.Spawner.IsCaeateTree);
        Assert.Equal(perished + 1, a.B.Spawner.PerishNum);
    }

    /// <summary>
    /// The hits go to one label that keeps a running total: 12.5 + 11 = 23.5, shown as 24. The
    /// enemy is moved from the player's right to its left between them, so a label that kept its
    /// first place or side would be found out.
    /// </summary>
    [Fact]
    public void Two_hits_while_the_number_shows_give_one_number_that_adds_them_up_beside_the_enemy_on_the_players_side()
    {
        using var host = StartHost();
        var a = Arena.Open(host);
        var enemy = a.Spawn(EnemyTemplates.Tier(4), new Vector2(300f, 0f), setUp: e =>
        {
            e.Move = false;
            e.Dehp = 1000f;
        });
        var p = a.B.Player.SceneObject.LocalPosition;

        a.Hit(enemy, 12.5f);
        // Together with the step after the move, this takes the enemy past its hit steps; a second
        // hit any sooner would be ignored and the total would stay at 12.5.
        host.Step(HitSteps);
        enemy.SceneObject.LocalPosition = new Vector3(p.X - 250f, p.Y + 80f, 0f);
        host.Step();
        a.Hit(enemy, 11f);

        // 23.5 in all, shown whole; moved to the enemy's new place, on the player's side.
        var label = Assert.Single(a.Labels());
        Assert.Equal("Damage7(Clone)", label.Name);
        Assert.Equal("24", Text(label));
        Assert.Equal(p.X - 250f + Enemy.LabelOffset, label.LocalPosition.X, 3);
        // A little room above the enemy's height, since the label may already have drifted
        // upwards.
        Assert.InRange(label.LocalPosition.Y - (p.Y + 80f), 0f, 2f);
        Assert.True(label.GetComponent<CanvasGroup>()!.Alpha > 0.9f);

        // Once it has faded, the next hit starts a number of its own.
        host.RunSeconds(1.5f);
        Assert.Empty(a.Labels());
        a.Hit(enemy, 11f);
        Assert.Equal(["11"], a.Labels().Select(Text));
    }

    /// <summary>
    /// The body starts 3 units below its place and climbs 0.3 a step, so five steps bring it up by
    /// 1.5 and about ten complete the climb. Its first enemy is expected one emit period later, and
    /// that enemy drifts before it chases.
    /// </summary>
    [Fact]
    public void The_parent_body_rises_to_its_place_and_ejects_enemies_that_drift_then_chase()
    {
        using var host = StartHost();
        var a = Arena.Open(host);
        var ui = a.B.View.UI;
        var parent = EnemyTemplates.ParentBody.Instantiate(ui).GetComponent<Enemy>()!;
        parent.SceneObject.LocalPosition = new Vector3(0f, Enemy.ParentRestY - 3f, 0f);
        var made = a.B.Spawner.EnemyNum;

        host.Step(5);
        Assert.Equal(Enemy.ParentRestY - 3f + (5 * 0.3f), parent.SceneObject.LocalPosition.Y, 3);
        host.RunSeconds(Enemy.ParentEmitSeconds);

        Assert.Equal(made + 1, a.B.Spawner.EnemyNum);
        // New children are added at the end, so the last enemy under the battle is the one just
        // ejected.
        var ejected = a.Battle.Children.Last(c => c.Name.Contains("Enemy", StringComparison.Ordinal)).GetComponent<Enemy>()!;
        Assert.True(ejected.IsBodyEnemy);
        // It stops at the first step that finds it at or above its place.
        Assert.InRange(parent.SceneObject.LocalPosition.Y, Enemy.ParentRestY, Enemy.ParentRestY + 0.3f + 1e-3f);

        // Its first step sets the drift; the drift then fades out over a second and the enemy just chases.
        host.RunSeconds(1.2f);
        // The flag falls when the drift has run out, while BodyVector keeps its starting value,
        // which is why the vector can still be read here.
        Assert.False(ejected.IsBodyEnemy);
        Assert.Equal(new Vector2(-120f, 120f), ejected.BodyVector);
    }

    /// <summary>
    /// The name decides whose Skill gives the damage: the trigger's own, its parent's, or one of
    /// the player's. Halo2 carries a Skill and still does nothing, so having one is not enough
    /// without a name that is known. Darts and bullets vanish on contact; the other triggers
    /// outlive it.
    /// </summary>
    [Theory]
    [InlineData("Halo", "own", "3", false)]
    [InlineData("Volley1", "own", "3", false)]
    [InlineData("Fire", "own", "3", false)]
    [InlineData("Ring", "own", "3", false)]
    [InlineData("LaserCore4", "parent", "7", false)]
    [InlineData("Dart9", null, "11", true)]
    [InlineData("Bullet2", null, "12", true)]
    [InlineData("Blast", null, "13", false)]
    [InlineData("Crescent5", null, "14", false)]
    [InlineData("Halo2", "own", null, false)]
    [InlineData("Chest", null, null, false)]
    public void A_trigger_hurts_by_the_skill_its_name_points_to_and_darts_and_missiles_are_used_up(
        string name, string? skillOn, string? shown, bool usedUp)
    {
        using var host = StartHost();
        var a = Arena.Open(host);
        var player = a.B.Player.SceneObject;
        (string Skill, float Hurt)[] projectiles = [("Darts", 11f), ("Bull", 12f), ("AirRaid", 13f), ("Crescent", 14f)];
        foreach (var (skill, hurt) in projectiles)
        {
            player.FindChild(skill)!.GetComponent<Skill>()!.Hurt = hurt;
        }
        var enemy = a.Spawn(EnemyTemplates.Tier(5), new Vector2(-300f, -200f), setUp: e => e.Move = false);
        var owner = new SceneObject("Orbit", a.Battle) { LocalPosition = enemy.SceneObject.LocalPosition };
        owner.AddComponent<Skill>().Hurt = 7f;
        var trigger = new SceneObject(name, owner);
        var circle = trigger.AddComponent<CircleCollider2D>();
        circle.IsTrigger = true;
        circle.Radius = 6f;
        if (skillOn == "own")
        {
            trigger.AddComponent<Skill>().Hurt = 3f;
        }

        host.Step();

        Assert.Equal(shown is null ? [] : [shown], a.Labels().Select(Text));
        Assert.Equal(shown != null, enemy.Hp!.ActiveSelf);
        // One more step before the trigger is looked for, to give its removal time to take effect.
        host.Step();
        Assert.Equal(!usedUp, SceneObject.IsAlive(trigger));
    }

    /// <summary>
    /// The obstacle is solid, not a trigger, and its circle of radius 20 is centred 20 units from
    /// the enemy, so they touch although the enemy stands still. Again the name decides: Run3
    /// hurts, Base2 does not.
    /// </summary>
    [Theory]
    [InlineData("Run3(Clone)", true)]
    [InlineData("Base2(Clone)", false)]
    public void Running_into_a_spiked_obstacle_costs_10_and_other_solids_nothing(string name, bool hurts)
    {
        using var host = StartHost();
        var a = Arena.Open(host);
        var enemy = a.Spawn(EnemyTemplates.Tier(1), new Vector2(400f, 0f), setUp: e => e.Move = false);
        var obstacle = new SceneObject(name, a.Battle) { LocalPosition = enemy.SceneObject.LocalPosition + new Vector3(20f, 0f, 0f) };
        obstacle.AddComponent<CircleCollider2D>().Radius = 20f;

        // One step for the contact and HitSteps for the bar to follow it.
        host.Step(1 + HitSteps);

        Assert.Equal(hurts ? ["10"] : [], a.Labels().Select(Text));
        Assert.Equal(hurts ? 1f - (10f / enemy.Dehp) : 1f, Bar(enemy).Value, 5);
    }

    /// <summary>
    /// At (300, 400) the player is 500 away, so the direction towards it is (-0.6, -0.8), and the
    /// velocity must be that times runSpeed. To face left the whole enemy turns by 180 degrees,
    /// which would mirror its bar as well, so the bar's world angle is checked on both sides.
    /// </summary>
    [Fact]
    public void A_chaser_runs_at_the_player_and_turns_to_face_it_but_its_bar_never_mirrors()
    {
        using var host = StartHost();
        var a = Arena.Open(host);
        var enemy = a.Spawn(EnemyTemplates.Tier(2), new Vector2(300f, 400f));
        // The bar stays hidden until a hit, so it is shown by hand here.
        enemy.Hp!.SetActive(true);
        host.Step();

        Assert.False(enemy.IsLR);
        Assert.Equal(180f, enemy.SceneObject.LocalEulerAngles.Y, 3);
        Assert.Equal(0f, enemy.Hp.EulerAngles.Y, 3);
        var v = enemy.rb!.Velocity;
        Assert.Equal(enemy.runSpeed, v.Length(), 2);
        Assert.Equal(-0.6f, v.X / v.Length(), 2);
        Assert.Equal(-0.8f, v.Y / v.Length(), 2);

        enemy.SceneObject.LocalPosition = a.B.Player.SceneObject.LocalPosition - new Vector3(300f, 0f, 0f);
        host.Step();

        Assert.True(enemy.IsLR);
        Assert.Equal(0f, enemy.SceneObject.LocalEulerAngles.Y, 3);
        Assert.Equal(0f, enemy.Hp.EulerAngles.Y, 3);
    }

    /// <summary>
    /// Holding A keeps the player moving, so the chasers go on changing direction. The crowd stands
    /// in a ring of radius 800 and cycles through tiers 1 to 11, to put different rows through the
    /// same frames.
    /// </summary>
    [Fact]
    public void A_crowd_of_chasers_moving_turning_and_leashed_allocates_nothing_per_frame()
    {
        using var host = StartHost();
        // Past the store login and play-time start-up of the first two seconds, which allocate once.
        host.RunSeconds(3f);
        var a = Arena.Open(host);
        var p = a.B.Player.SceneObject.LocalPosition;
        for (var i = 0; i < 300; i++)
        {
            var angle = i * 2f * MathF.PI / 300f;
            var o = EnemyTemplates.Tier(1 + (i % 11)).Instantiate(a.Battle);
            o.Name = "Enemy" + (i + 1) + "(Clone)";
            o.LocalPosition = new Vector3(p.X + (800f * MathF.Cos(angle)), p.Y + (800f * MathF.Sin(angle)), 0f);
        }
        host.Key("A", true);
        // Warm-up: what is allocated once, as when buffers grow to the size of the crowd, should
        // happen here and not in the 30 frames that are measured. The counter covers this thread
        // alone.
        host.Step(30);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(30);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>The spawner running its end-of-frame upkeep, with its timers and the ring held still.</summary>
    private static Generate QuietSpawner(Arena a)
    {
        // Arena switched the spawner off, but keeping the fallen for reuse is part of its upkeep.
        // With both flags down it adds neither chasers nor trees by itself, so EnemyNum moves when
        // the test asks for an enemy.
        var spawner = a.B.Spawner;
        spawner.Enabled = true;
        spawner.IsEnemy = false;
        spawner.IsCaeateTree = false;
        return spawner;
    }

    private static void PastImmunity(GameHost host)
    {
        // Runs HitSteps + 1 steps, one more than the wait, so that the next Hit counts.
        for (var i = 0; i <= Enemy.HitSteps; i++)
        {
            host.Step();
        }
    }

    /// <summary>
    /// Works straight after AddEnemy: the spawner names an enemy after its running count, and does
    /// so again for one brought back, so the highest number is the latest whether it was built or
    /// reused.
    /// </summary>
    private static Enemy Newest(Arena a, Generate spawner) =>
        a.Battle.FindChild("Enemy" + spawner.EnemyNum + "(Clone)")!.GetComponent<Enemy>()!;

    /// <summary>
    /// WaitingCap bounds the fallen of all tiers together. With the cap filled by tier 1, ten
    /// fallen of tier 2 push out ten of tier 1, so cap - 10 of the first batch still exist and the
    /// whole second batch waits.
    /// </summary>
    [Fact]
    public void Fallen_chasers_beyond_what_waits_make_room_from_the_fullest_tier_so_the_scene_stops_growing()
    {
        using var host = StartHost();
        var a = Arena.Open(host);
        var spawner = QuietSpawner(a);
        // A whole crowd of the first tier falls, then a few of the second: the first tier's make room for them.
        var first = Fell(host, a, spawner, tier: 0, Generate.WaitingCap, row: 0);
        var second = Fell(host, a, spawner, tier: 1, 10, row: 1);

        Assert.All(second, e => Assert.True(e.SceneObject.Exists && !e.SceneObject.ActiveSelf));
        Assert.Equal(Generate.WaitingCap - 10, first.Count(e => e.SceneObject.Exists));
        // Every one that waits is taken before a new one is built.
        for (var i = 0; i < 10; i++)
        {
            spawner.AddEnemy(1);
            Assert.Contains(Newest(a, spawner), second);
        }
        // The ten that waited are all out again, so the eleventh of this tier has to be a new
        // object, although many of tier 1 still wait.
        spawner.AddEnemy(1);
        Assert.DoesNotContain(Newest(a, spawner), second);
    }

    /// <summary>
    /// The same index is used to make, fell and replace a member, so the tiers asked for at the end
    /// are the very tiers that fell. Any enemy not found among the fallen counts as built, and none
    /// may be.
    /// </summary>
    [Fact]
    public void A_crowd_at_the_cap_felled_by_the_hundred_is_made_whole_again_from_its_fallen_without_building()
    {
        using var host = StartHost();
        var a = Arena.Open(host);
        var spawner = QuietSpawner(a);
        var crowd = new List<Enemy>();
        for (var i = 0; i < Generate.AliveCap; i++)
        {
            crowd.Add(Made(a, spawner, i));
        }
        host.Step();
        // A blast fells a third of the crowd, the four tiers alike, and the fallen are replaced in turn.
        var fallen = new HashSet<Enemy>();
        // Steps of 3 over tiers that repeat every 4 go through tiers 0, 3, 2, 1 and round again,
        // so each tier loses its share.
        for (var i = 0; i < crowd.Count; i += 3)
        {
            a.Hit(crowd[i], crowd[i].Dehp * 2f);
            fallen.Add(crowd[i]);
        }
        host.Step();

        var built = 0;
        for (var i = 0; i < crowd.Count; i += 3)
        {
            built += fallen.Contains(Made(a, spawner, i)) ? 0 : 1;
        }
        Assert.Equal(0, built);
    }

    /// <summary>Crowd member <paramref name="i"/>: tier <paramref name="i"/> mod 4, still, in a grid far from the player.</summary>
    private static Enemy Made(Arena a, Generate spawner, int i)
    {
        spawner.AddEnemy(i % 4);
        var enemy = Newest(a, spawner);
        // Forty to a row and 200 units apart, far wider than Hit's trigger of radius 5, so that a
        // strike reaches the one enemy it is meant for.
        enemy.SceneObject.LocalPosition = new Vector3(3000f + (i % 40 * 200f), 3000f + (i / 40 * 200f), 0f);
        enemy.Move = false;
        return enemy;
    }

    /// <summary>Makes <paramref name="count"/> chasers of one tier far from the player and fells them all in one frame.</summary>
    private static List<Enemy> Fell(GameHost host, Arena a, Generate spawner, int tier, int count, int row)
    {
        var enemies = new List<Enemy>();
        for (var i = 0; i < count; i++)
        {
            spawner.AddEnemy(tier);
            var enemy = Newest(a, spawner);
            // Each row value shifts the grid by 40 lines, or 8000 units, so a second batch does
            // not stand on the first unless that had more than 1600 members.
            enemy.SceneObject.LocalPosition = new Vector3(3000f + (i % 40 * 200f), 3000f + (((row * 40) + (i / 40)) * 200f), 0f);
            enemies.Add(enemy);
        }
        host.Step();
        foreach (var enemy in enemies)
        {
            // Held still, because every Hit runs a frame and a large batch takes many. A chaser
            // free to move would leave its place in the grid, and could also be dropped for being
            // too far from the player.
            enemy.Move = false;
            a.Hit(enemy, enemy.Dehp * 2f);
        }
        // A last frame, so that the spawner's end-of-frame upkeep also deals with the enemy felled
        // last.
        host.Step();
        return enemies;
    }

    /// <summary>
    /// The minutes sit at the joints of the ramp: before it, on its first minute (still young),
    /// midway, on its last (grown), and 30 minutes beyond. The tier numbers vary so that more than
    /// one row is tried.
    /// </summary>
    public static TheoryData<int, float, string> RampCases() => new()
    {
        { 1, 0f, "young" },
        { 10, EnemyTiers.RampFromMinute, "young" },
        { 10, (EnemyTiers.RampFromMinute + EnemyTiers.RampToMinute) / 2f, "halfway" },
        { 8, EnemyTiers.RampToMinute, "grown" },
        { 9, EnemyTiers.RampToMinute + 30f, "late" },
    };

    [Theory]
    [MemberData(nameof(RampCases))]
    public void A_chaser_takes_its_tiers_values_at_the_minute_it_is_spawned_and_keeps_them(int number, float minutes, string stage)
    {
        using var host = StartHost();
        var a = Arena.Open(host);
        var spawner = QuietSpawner(a);
        var tier = EnemyTiers.Of(number);
        // Works out the expected value by itself instead of calling Ramp.At. With made-up figures,
        // young 10, grown 30, a ramp of 10 minutes and a late slope of 0.5, thirty minutes past
        // the end gives 30 + 20 * 0.5 * 30 / 10 = 60.
        float Expect(EnemyTiers.Ramp r) => stage switch
        {
            "young" => r.Young,
            "grown" => r.Grown,
            // Past the grown minute a row climbs on at its share of the slope, so a long run keeps meeting more.
            "late" => r.Grown + ((r.Grown - r.Young) * EnemyTiers.LateSlope * (minutes - EnemyTiers.RampToMinute)
                / (EnemyTiers.RampToMinute - EnemyTiers.RampFromMinute)),
            _ => (r.Young + r.Grown) / 2f,
        };
        // The chest chance has its own rule: past the ramp it stays at the grown value, where
        // speed, hit points and hurt keep climbing.
        var chance = stage switch
        {
            "young" => tier.Chance.Young,
            "halfway" => tier.Chance.At(minutes),
            _ => tier.Chance.Grown,
        };
        // Survived is in seconds and the ramp in minutes. It must be set before AddEnemy, since
        // the minute of spawning is the one that counts.
        a.B.Hud.Survived = minutes * 60f;

        spawner.AddEnemy(number - 1);
        var enemy = Newest(a, spawner);
        host.Step();
        Assert.Equal(Expect(tier.RunSpeed), enemy.runSpeed, 3);
        Assert.Equal(Expect(tier.Dehp), enemy.Dehp, 2);
        Assert.Equal(Expect(tier.Hurt), enemy.Hurt, 5);
        Assert.Equal(chance, enemy.Chance, 3);

        // The clock runs on; a chaser already out does not grow with it.
        a.B.Hud.Survived += 10f * 60f;
        host.Step();
        Assert.Equal(Expect(tier.Dehp), enemy.Dehp, 2);
    }

    /// <summary>
    /// Charge members have a row of their own, yet once their rush is over they wait among tier 1's
    /// fallen. One taken from there must have lost both the charge flag and the charge values.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(EnemyTiers.RampToMinute)]
    public void A_charge_wave_takes_the_charge_row_of_its_minute_and_its_members_come_back_as_plain_tier_ones(float minutes)
    {
        using var host = StartHost();
        var a = Arena.Open(host);
        var spawner = QuietSpawner(a);
        a.B.Hud.Survived = minutes * 60f;

        spawner.EnemyCharge();
        var wave = spawner.gameCharge.Select(o => o.GetComponent<Enemy>()!).ToList();
        Assert.All(wave, e => Assert.Equal((EnemyTiers.Charge.Dehp.At(minutes), EnemyTiers.Charge.Hurt.At(minutes)), (e.Dehp, e.Hurt)));

        // The rush ends and the members wait; one taken back by the tier-1 channel is a chaser with tier 1's row.
        for (var i = 0; i < 220; i++)
        {
            host.Step();
        }
        // The clock moved on during the rush, so the minute is read again just before AddEnemy;
        // the values are compared exactly, and an older minute could give other ones.
        var now = a.B.Hud.Survived / 60f;
        spawner.AddEnemy(0);
        var chaser = Newest(a, spawner);
        Assert.Contains(chaser, wave);
        Assert.False(chaser.IsCharge);
        Assert.Equal((EnemyTiers.Of(1).Dehp.At(now), EnemyTiers.Of(1).Hurt.At(now)), (chaser.Dehp, chaser.Hurt));
    }

    /// <summary>
    /// IsBodyCharge tells whether a parent body is still up: it drops when the first one falls and
    /// holds after the late one is struck. Dehp is read after two steps, once the body has been
    /// running.
    /// </summary>
    [Fact]
    public void A_parent_body_takes_the_hit_points_of_the_minute_it_rises_so_a_late_return_outlasts_the_first()
    {
        using var host = StartHost();
        var a = Arena.Open(host);
        var spawner = QuietSpawner(a);
        spawner.CreateParentBody();
        host.Step(2);
        var first = spawner.LiveParent!;
        Assert.Equal(EnemyTiers.Parent.Dehp.Young, first.Dehp);
        first.HpLoss(first.Dehp);
        host.Step(2);
        Assert.False(spawner.IsBodyCharge);

        a.B.Hud.Survived = 15f * 60f;
        spawner.CreateParentBody();
        host.Step(2);
        var late = spawner.LiveParent!;
        Assert.NotSame(first, late);
        Assert.Equal(EnemyTiers.Parent.Dehp.At(15f), late.Dehp);
        Assert.True(late.Dehp > first.Dehp * 10f);
        // A strike that felled the first body leaves the late one standing.
        late.HpLoss(EnemyTiers.Parent.Dehp.Young);
        host.Step(Enemy.HitSteps + 2);
        Assert.True(spawner.IsBodyCharge);
    }

    /// <summary>
    /// The same object must come back, not a new one of the same tier, or the test would say
    /// nothing about old values being replaced. The full bar at the end shows that the fatal damage
    /// is gone too.
    /// </summary>
    [Fact]
    public void A_chaser_that_fell_young_comes_back_late_with_the_grown_values_of_its_tier()
    {
        using var host = StartHost();
        var a = Arena.Open(host);
        var spawner = QuietSpawner(a);
        var tier = EnemyTiers.Of(2);
        spawner.AddEnemy(1);
        var enemy = Newest(a, spawner);
        enemy.SceneObject.LocalPosition = new Vector3(3000f, 3000f, 0f);
        enemy.Move = false;
        host.Step();
        Assert.Equal(tier.Dehp.Young, enemy.Dehp);
        a.Hit(enemy, enemy.Dehp * 2f);
        Assert.False(enemy.SceneObject.ActiveSelf);

        // Moved to the end of the ramp between the fall and the return, so values kept from the
        // first life would differ from those expected.
        a.B.Hud.Survived = EnemyTiers.RampToMinute * 60f;
        spawner.AddEnemy(1);
        var again = Newest(a, spawner);
        Assert.Same(enemy, again);
        host.Step();
        Assert.Equal((tier.RunSpeed.Grown, tier.Dehp.Grown, tier.Hurt.Grown, tier.Chance.At(EnemyTiers.RampToMinute)),
            (again.runSpeed, again.Dehp, again.Hurt, again.Chance));
        Assert.Equal(1f, Bar(again).Value);
    }

    /// <summary>
    /// Marks the enemy in its first life with a visible bar, the frozen overlay, Move off and a
    /// missile aimed at it, and then checks that none of this carries over into the second. The
    /// last part hits it twice more, to show that damage and payment start afresh.
    /// </summary>
    [Fact]
    public void A_defeated_chaser_leaves_with_its_frame_and_comes_back_as_a_new_enemy_of_its_tier_that_its_missile_ignores()
    {
        using var host = StartHost();
        var a = Arena.Open(host);
        var spawner = QuietSpawner(a);
        spawner.AddEnemy(1);
        var enemy = Newest(a, spawner);
        host.Step();
        var release = a.Battle.FindChild("Release")!;
        var missile = ProjectileTemplates.Bullet.Instantiate(release);
        // Parked 900 units off, so that it is still on its way when its target falls.
        missile.LocalPosition = enemy.SceneObject.LocalPosition + new Vector3(900f, 0f, 0f);
        missile.GetComponent<bullet>()!.Enemy = enemy.SceneObject;
        enemy.Move = false;
        enemy.SceneObject.FindChild("frozen")!.SetActive(true);
        a.Hit(enemy, 1f);
        Assert.True(missile.ActiveSelf);
        // The light hit started the enemy's hit steps; without this wait the fatal one would be
        // ignored.
        PastImmunity(host);

        a.Hit(enemy, enemy.Dehp * 2f);
        Assert.True(enemy.SceneObject.Exists);
        Assert.False(enemy.SceneObject.ActiveSelf);
        // Life goes up with the fall. The object itself stays the same, so this is what sets a new
        // enemy apart from the one it used to be.
        Assert.Equal(1, enemy.Life);

        // The fallen are kept by tier: asking for the next tier must not hand out this one, though
        // it is waiting.
        spawner.AddEnemy(2);
        Assert.NotSame(enemy, Newest(a, spawner));
        spawner.AddEnemy(1);
        var again = Newest(a, spawner);
        Assert.Same(enemy, again);
        Assert.Equal("Enemy" + spawner.EnemyNum + "(Clone)", again.SceneObject.Name);
        Assert.True(again.SceneObject.ActiveSelf);
        host.Step();
        Assert.Equal((true, false, false), (again.Move, again.Hp!.ActiveSelf, again.SceneObject.FindChild("frozen")!.ActiveSelf));
        Assert.Equal(1f, Bar(again).Value);
        // The missile still points at an object that is active again, so a check for an active
        // target would not have stopped it.
        Assert.False(missile.ActiveSelf);

        // It takes hits and pays out as a new enemy does.
        again.Move = false;
        var perished = spawner.PerishNum;
        a.Hit(again, 1f);
        Assert.True(again.Hp.ActiveSelf);
        PastImmunity(host);
        a.Hit(again, again.Dehp * 2f);
        Assert.Equal(perished + 1, spawner.PerishNum);
        Assert.False(again.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_charge_wave_shoves_the_player_aside_and_flows_past_it_hitting_it_on_the_way()
    {
        // A wave from each corner (the seeds pick them), each met a little off its aim. One rush through the player
        // is chaotic (a few units of aim decide whether it is shoved 200 units or 1,000), so the table's mean is the
        // figure the player feels: 557 units when the chasers collided with each other in the solver, 821 when the
        // crowd's separation held the player as a wall and the wave carried it along, 586 since it no longer does.
        var (shoves, hits, corners) = (new List<float>(), new List<int>(), new HashSet<(bool, bool)>());
        foreach (var seed in (int[])[1, 2, 4, 6])
        {
            // Seven offsets for each of four seeds make 28 rushes, each in a fresh host so that no
            // shove or lost health carries over. The step of 15 is exact in a float, so 45 is
            // included.
            for (var aside = -45f; aside <= 45f; aside += 15f)
            {
                using var host = StartHost();
                var a = Arena.Open(host);
                var spawner = QuietSpawner(a);
                // Seeded after the arena has opened, so draws made while the battle starts do not
                // change which corner the seed picks.
                Rng.Seed(seed);
                spawner.EnemyCharge();
                foreach (var member in spawner.gameCharge)
                {
                    member.LocalPosition += new Vector3(aside, 0f, 0f);
                }
                var start = a.B.Player.SceneObject.LocalPosition;
                var from = spawner.gameCharge[0].LocalPosition - start;
                // The signs of the first member's offset name its corner, and the set must end up
                // with four of them; otherwise the averages would leave a direction out.
                corners.Add((from.X > 0f, from.Y > 0f));
                var shove = 0f;
                for (var i = 0; i * host.FrameTime < Enemy.ChargeSeconds; i++)
                {
                    host.Step();
                    // Keeps the greatest distance seen during the rush, since a player pushed away
                    // and then back would look hardly moved at the end.
                    shove = MathF.Max(shove, Vector3.Distance(a.B.Player.SceneObject.LocalPosition, start));
                }
                shoves.Add(shove);
                // Turns lost health into a number of hits by dividing by the young hurt of tier 1;
                // rounding takes away the float error of many small losses.
                hits.Add((int)MathF.Round((1f - a.B.HpBar.Value) / EnemyTiers.Of(1).Hurt.Young));
            }
        }

        Assert.Equal(4, corners.Count);
        Assert.True(shoves.Average() < 650f, $"a wave shoves the player {shoves.Average():F0} units on average");
        // Every wave still hits the player on its way past (3 to 12 hits a wave, 8 on average in the solver, 6 now).
        Assert.All(hits, h => Assert.InRange(h, 2, 15));
        Assert.True(hits.Average() > 4.5f, $"a wave hits the player {hits.Average():F1} times on average");
    }

    /// <summary>
    /// Runs two waves, the first to its end (220 steps, or 4.4 seconds). The number of enemy
    /// objects must be the same after the second, which shows that it was made up wholly of members
    /// of the first.
    /// </summary>
    [Fact]
    public void Charge_members_that_end_their_rush_wait_for_the_next_wave_instead_of_piling_up_hidden()
    {
        using var host = StartHost();
        var a = Arena.Open(host);
        var spawner = QuietSpawner(a);
        // Counts hidden children as well, so members piling up out of sight would be noticed.
        int Members() => a.Battle.Children.Count(c => c.Name.StartsWith("Enemy", StringComparison.Ordinal));

        spawner.EnemyCharge();
        for (var i = 0; i < 220; i++)
        {
            host.Step();
        }
        Assert.Equal(Generate.ChargeCount, spawner.PerishNum);
        Assert.Equal(Generate.ChargeCount, Members());

        spawner.EnemyCharge();
        Assert.Equal(Generate.ChargeCount, Members());
        // Coming back for a wave must set the charge flag and show the member again, the opposite
        // of what a return as a plain chaser does.
        Assert.All(spawner.gameCharge, o => Assert.True(o.ActiveSelf && o.GetComponent<Enemy>()!.IsCharge));
    }
}
