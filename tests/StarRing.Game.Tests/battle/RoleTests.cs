/*
 * Checks the player's Role inside a running battle: its saved stats, walking, damage and
 * experience, chests and obstacles, and its switches for the world and the skills. A test that
 * needs certain stats saves them before starting the host, then OpenBattle enters the battle and
 * returns the Role, whose UI object leads to the HUD where health and experience are read. Helpers
 * drop a chest on the player or build bare enemies, and physics contacts are reported only while
 * the host steps. Stopping the world and freezing it are separate commands that reach different
 * things, so each has its own test.
 */
using System.Numerics;
using StarRing.Battle;
using StarRing.Effects;
using StarRing.Engine.Physics;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Screens;
using StarRing.Testing;

namespace StarRing.Game.Tests.Battle;

public sealed class RoleTests : HostTest
{
    private static Role OpenBattle(GameHost host)
    {
        host.Click(host.Find<HomePage>()!.StartGameBtn);
        host.Step();
        return host.Find("MainCanvas/MainView(Clone)/Battle/Role")!.GetComponent<Role>()!;
    }

    /// <summary>
    /// Replaces the whole stats file, so it has to run before the battle opens. Levels are stored
    /// as strings, and Energy and Hurt stay at "0" so that they cannot colour a result.
    /// </summary>
    private void SaveStats(string move = "0", string exp = "0", string hp = "0") =>
        File.WriteAllText(Path.Combine(DataDir, "MainStats.txt"),
            $$"""{"Energy":"0","Move":"{{move}}","EXP":"{{exp}}","Hurt":"0","Hp":"{{hp}}"}""");

    /// <summary>
    /// The bar's Value is the player's health as a fraction, with 1 for full health.
    /// </summary>
    private static ProgressBar HpBar(Role role) => role.UI.GetComponent<UIScript>()!.Hp.GetComponent<ProgressBar>()!;

    [Fact]
    public void An_empty_stats_file_gets_every_stat_at_0_written_back()
    {
        File.WriteAllText(Path.Combine(DataDir, "MainStats.txt"), "");
        using var host = StartHost();
        var role = OpenBattle(host);

        // The order counts as well as the names, because the text compared next is the same keys
        // written out in sequence.
        Assert.Equal(["Energy", "Move", "EXP", "Hurt", "Hp"], role.MainJson.Keys);
        Assert.Equal("""{"Energy":"0","Move":"0","EXP":"0","Hurt":"0","Hp":"0"}""",
            File.ReadAllText(Path.Combine(DataDir, "MainStats.txt")));
        Assert.True(role.IsMove);
    }

    /// <summary>
    /// Level 9 walks no faster than level 0, which pins the doubling to level 10 and rules out a
    /// gradual gain.
    /// </summary>
    [Theory]
    [InlineData("0", 40f)]
    [InlineData("9", 40f)]
    [InlineData("10", 80f)]
    public void The_player_walks_at_40_units_a_second_doubled_only_at_move_level_10(string move, float speed)
    {
        SaveStats(move: move);
        using var host = StartHost();
        var role = OpenBattle(host);
        var start = role.SceneObject.LocalPosition;

        host.Key("D", true);
        // Sixty steps make one second, so the distance covered equals the speed in units a second.
        host.Step(60);

        var moved = role.SceneObject.LocalPosition - start;
        Assert.Equal(speed, moved.X, 2);
        Assert.Equal(0f, moved.Y, 2);
        // Facing: its up axis points where it walks.
        Assert.Equal(1f, role.SceneObject.Up.X, 4);
    }

    [Fact]
    public void With_the_joystick_idle_the_player_keeps_its_facing_and_stands()
    {
        using var host = StartHost();
        var role = OpenBattle(host);
        host.Key("Left", true);
        host.Step(3);
        host.Key("Left", false);
        // Read before the next step, so any drift in the steps after the key is let go would show
        // up as a changed position.
        var at = role.SceneObject.LocalPosition;

        host.Step(10);

        Assert.Equal(at, role.SceneObject.LocalPosition);
        Assert.Equal(-1f, role.SceneObject.Up.X, 4);
    }

    [Fact]
    public void Damage_shrinks_by_the_hp_level_and_experience_grows_by_the_exp_level_in_whole_points()
    {
        SaveStats(exp: "3", hp: "4");
        using var host = StartHost();
        var role = OpenBattle(host);
        var hud = role.UI.GetComponent<UIScript>()!;
        var lv = hud.LvDetail;

        // Hp level 4 cuts the loss of 0.1 to 0.08, so a full bar falls to 0.92. At EXP level 3 the
        // 7 points count as 9; the total is compared with its earlier value, so the starting
        // amount does not matter.
        role.Bloodloss(0.1f);
        role.AddRold(7);

        Assert.Equal(0.92f, HpBar(role).Value, 5);
        Assert.Equal(lv + 9, hud.LvDetail);

        // A stopped player takes neither.
        role.IsMove = false;
        role.Bloodloss(0.1f);
        role.AddRold(7);
        Assert.Equal(0.92f, HpBar(role).Value, 5);
        Assert.Equal(lv + 9, hud.LvDetail);
    }

    [Fact]
    public void A_chest_touched_at_full_health_always_offers_a_level_up_and_goes()
    {
        using var host = StartHost();
        var role = OpenBattle(host);
        var hud = role.UI.GetComponent<UIScript>()!;

        var chest = DropChestOnPlayer(host, role);

        Assert.False(chest.ActiveSelf);
        Assert.True(hud.AddSkill.ActiveSelf);
        Assert.Equal(1f, HpBar(role).Value);
    }

    /// <summary>
    /// The seeds vary the random choice between the two outcomes. Which seed gives which is left
    /// open, so the test survives a change in how many random numbers are drawn beforehand.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_chest_touched_when_hurt_either_heals_a_fifth_or_offers_a_level_up(int seed)
    {
        using var host = StartHost(seed);
        var role = OpenBattle(host);
        var hud = role.UI.GetComponent<UIScript>()!;
        role.Bloodloss(0.5f);

        var chest = DropChestOnPlayer(host, role);

        Assert.False(chest.ActiveSelf);
        // Half the bar is gone, so a heal of a fifth ends at 0.5 + 0.2 = 0.7; the tolerance
        // absorbs float rounding.
        var healed = Math.Abs(HpBar(role).Value - 0.7f) < 1e-4f;
        // Comparing the two flags with != demands exactly one outcome: both together fail, and so
        // does neither.
        Assert.True(healed != hud.AddSkill.ActiveSelf, $"healed: {healed}, offer open: {hud.AddSkill.ActiveSelf}");
    }

    [Fact]
    public void A_chest_opens_while_the_world_is_stopped_and_a_run_obstacle_hurts_a_tenth()
    {
        using var host = StartHost();
        var role = OpenBattle(host);
        role.Allstatic();
        var chest = DropChestOnPlayer(host, role);
        Assert.False(chest.ActiveSelf);

        // The world must move again first, because a stopped player takes no damage and the
        // obstacle would leave the bar unchanged.
        role.Allmove();
        var hinder = host.Find("MainCanvas/MainView(Clone)/Hinder")!;
        // Centred 50 above the player and 60 high, the box spans 20 to 80 above the player's
        // position, close enough for physics to report a touch.
        var run = new SceneObject("Run3(Clone)", hinder) { LocalPosition = role.SceneObject.LocalPosition + new Vector3(0f, 50f, 0f) };
        run.AddComponent<BoxCollider2D>().Size = new Vector2(60f, 60f);
        var bar = HpBar(role).Value;
        host.Step(3);

        // The loss is a tenth in total although three steps ran, so a lasting overlap must not
        // hurt again in each step.
        Assert.Equal(bar - 0.1f, HpBar(role).Value, 5);
    }

    [Fact]
    public void Stopping_and_moving_the_world_reach_enemies_projectiles_skills_and_the_spawner_but_skip_hidden_enemies_and_trees()
    {
        using var host = StartHost();
        var role = OpenBattle(host);
        var battle = role.SceneObject.Parent!;
        var spawner = battle.Parent!.GetComponent<Generate>()!;
        var chaser = AddEnemy(battle, "Enemy1(Clone)", move: true);
        // Already still before the world stops, this one shows below that Allmove does not
        // remember earlier states: it sets the enemy moving too.
        var stopped = AddEnemy(battle, "Enemy2(Clone)", move: false);
        var tree = AddEnemy(battle, "Enemy3(Clone)", move: true, tree: true);
        var hidden = AddEnemy(battle, "Enemy4(Clone)", move: true);
        hidden.SceneObject.SetActive(false);
        var release = battle.FindChild("Release")!;
        var missileObject = new SceneObject("Bullet1(Clone)", release) { LocalPosition = new Vector3(-5000f, 0f, 0f) };
        // Kinematic, so forces and collisions do not push the missile about while its flag is
        // being checked.
        missileObject.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
        var missile = missileObject.AddComponent<bullet>();
        missile.Enemy = chaser.SceneObject;
        var dart = new SceneObject("Dart7", release) { LocalPosition = new Vector3(-5000f, 300f, 0f) }.AddComponent<Dart>();
        host.Step();

        role.Allstatic();
        // The tree and the hidden enemy keep the true they started with, which shows that the stop
        // passed them over.
        Assert.Equal((false, false, true, true), (chaser.Move, stopped.Move, tree.Move, hidden.Move));
        Assert.False(missile.IsMove);
        Assert.False(dart.IsMove);
        Assert.False(role.IsMove);
        Assert.False(spawner.IsEnemy);
        Assert.All(role.SkillGames, o => Assert.False(o.GetComponent<Skill>()!.IsMove));

        // Both are still true from being skipped, so they are set to false by hand; otherwise
        // Allmove could wrongly reach them and the result would look the same.
        tree.Move = false;
        hidden.Move = false;
        role.Allmove();
        Assert.Equal((true, true, false, false), (chaser.Move, stopped.Move, tree.Move, hidden.Move));
        Assert.True(missile.IsMove);
        Assert.True(dart.IsMove);
        Assert.True(role.IsMove);
        Assert.True(spawner.IsEnemy);
        Assert.All(role.SkillGames, o => Assert.True(o.GetComponent<Skill>()!.IsMove));
    }

    [Fact]
    public void Freezing_stops_enemies_and_their_animation_and_ices_trees_too_thawing_undoes_it()
    {
        using var host = StartHost();
        var role = OpenBattle(host);
        var battle = role.SceneObject.Parent!;
        var spawner = battle.Parent!.GetComponent<Generate>()!;
        var chaser = AddEnemy(battle, "Enemy1(Clone)", move: true);
        var tree = AddEnemy(battle, "Enemy2(Clone)", move: true, tree: true);
        var hidden = AddEnemy(battle, "Enemy3(Clone)", move: true);
        hidden.SceneObject.SetActive(false);
        host.Step();

        role.Allfrozen();
        // The tree is iced below but keeps its Move flag, while the hidden enemy gets neither
        // change.
        Assert.Equal((false, true, true), (chaser.Move, tree.Move, hidden.Move));
        Assert.False(chaser.GetComponent<Animaiton>()!.IsMove);
        Assert.True(chaser.SceneObject.FindChild("frozen")!.ActiveSelf);
        Assert.True(tree.SceneObject.FindChild("frozen")!.ActiveSelf);
        Assert.False(hidden.SceneObject.FindChild("frozen")!.ActiveSelf);
        Assert.False(spawner.IsEnemy);
        // Unlike Allstatic, freezing leaves the player free to act; only the enemies and the
        // spawner stop.
        Assert.True(role.IsMove);

        role.Allthaw();
        Assert.True(chaser.Move);
        Assert.True(chaser.GetComponent<Animaiton>()!.IsMove);
        Assert.False(chaser.SceneObject.FindChild("frozen")!.ActiveSelf);
        Assert.False(tree.SceneObject.FindChild("frozen")!.ActiveSelf);
        Assert.True(spawner.IsEnemy);
    }

    [Fact]
    public void The_skill_switch_shows_one_skill_turns_it_off_when_chosen_again_and_0_resets_all()
    {
        using var host = StartHost();
        var role = OpenBattle(host);
        var halo = role.SkillGames[0];
        var circle = role.SkillGames[1];

        // Skill numbers start at 1 and SkillGames at index 0, so skill 2 is SkillGames[1].
        role.Skill = 2;
        Assert.Equal(2, role.Skill);
        Assert.True(circle.ActiveSelf);
        Assert.All(role.SkillGames.Where(o => o != circle), o => Assert.False(o.ActiveSelf));

        // Setting the number already in force works as a toggle, so the property reads 0
        // afterwards and not the 2 just assigned.
        role.Skill = 2;
        Assert.Equal(0, role.Skill);
        Assert.False(circle.ActiveSelf);

        // The halo is switched on directly, so Skill still reads 0. Assigning 0 again must
        // therefore sweep all the skills, hiding them and returning their grade to 1, and must not
        // be dismissed as no change.
        halo.SetActive(true);
        halo.GetComponent<Skill>()!.GradeNum = 4;
        role.Skill = 0;
        Assert.False(halo.ActiveSelf);
        Assert.Equal(1, halo.GetComponent<Skill>()!.GradeNum);
    }

    /// <summary>Drops a chest overlapping the player and lets physics report the touch.</summary>
    private static SceneObject DropChestOnPlayer(GameHost host, Role role)
    {
        var view = role.UI.GetComponent<MainView>()!;
        var at = role.SceneObject.LocalPosition;
        view.InsertChest(new Vector2(at.X, at.Y + 40f));
        // Found by name before the steps run, so the caller still holds the chest after the touch
        // has hidden it.
        var chest = role.SceneObject.Parent!.FindChild("Chest")!;
        host.Step(3);
        return chest;
    }

    /// <summary>An enemy as the tiers make it: the component, an animation and the ice overlay.</summary>
    private static Enemy AddEnemy(SceneObject battle, string name, bool move, bool tree = false)
    {
        // Placed far from the player, so that no contact with it disturbs the flags under test.
        var o = new SceneObject(name, battle) { LocalPosition = new Vector3(5000f, 5000f, 0f) };
        var enemy = o.AddComponent<Enemy>();
        enemy.Move = move;
        enemy.IsTree = tree;
        // A tree gets no animation, so freezing and thawing also have to work on an enemy without
        // that component.
        if (!tree)
        {
            var sprite = new Sprite(Texture.WhitePixel);
            var animation = o.AddComponent<Animaiton>();
            animation.render = o.AddComponent<SpriteRenderer>();
            animation.animationSprites = [sprite, sprite];
        }
        // The overlay starts hidden and must bear this exact name, by which the freezing test
        // looks it up.
        new SceneObject("frozen", o).SetActive(false);
        return enemy;
    }
}
