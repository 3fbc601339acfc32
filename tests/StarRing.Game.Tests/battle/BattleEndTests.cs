/*
 * Ends battles with a fatal hit, or leaves them midway, and checks what stands still afterwards
 * and what a restart or a new battle sets going again. OpenEmpty and Place build a battle that
 * holds just the enemies a test wants, and Chasers lists the active ones. The tests let the host
 * run on before they check, because leftovers such as a freeze or an approaching enemy need frames
 * to do their harm.
 */
using System.Numerics;
using StarRing.Battle;
using StarRing.Content;
using StarRing.Effects;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Frame.Views;
using StarRing.Testing;

namespace StarRing.Game.Tests.Battle;

/// <summary>What an ended battle may still do behind its end panel (nothing), and what a restart takes away.</summary>
public sealed class BattleEndTests : HostTest
{
    /// <summary>
    /// Trees carry an Enemy component as well, so they are sorted out by IsTree.
    /// </summary>
    private static List<Enemy> Chasers(BattleFixture b) =>
        [.. b.Spawner.BattleCanvas.Children
            .Where(o => o.ActiveSelf && o.GetComponent<Enemy>() is { IsTree: false })
            .Select(o => o.GetComponent<Enemy>()!)];

    /// <summary>A battle with the spawner off before its ring: only the enemies a test places are there.</summary>
    private static BattleFixture OpenEmpty(GameHost host)
    {
        var b = BattleFixture.Open(host);
        b.Spawner.Enabled = false;
        return b;
    }

    /// <summary>
    /// The offset is counted from the player's position at the time of the call. The enemy comes
    /// back after one frame of life, so it may already have moved a little.
    /// </summary>
    private static Enemy Place(BattleFixture b, GameHost host, Vector2 fromPlayer)
    {
        var o = EnemyTemplates.Tier(1).Instantiate(b.Spawner.BattleCanvas);
        o.Name = "Enemy1(Clone)";
        var p = b.Player.SceneObject.LocalPosition;
        o.LocalPosition = new Vector3(p.X + fromPlayer.X, p.Y + fromPlayer.Y, 0f);
        host.Step();
        return o.GetComponent<Enemy>()!;
    }

    [Fact]
    public void A_freeze_running_out_after_the_end_starts_neither_spawning_nor_enemies_until_a_restart()
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        host.RunSeconds(3f);
        // Makes sure there are chasers at all: Assert.All passes on an empty list, so the checks
        // below would prove nothing without them.
        Assert.NotEmpty(Chasers(b));

        host.Click(b.Hud.FreezingBtn);
        // The fatal hit falls one second into the freeze, and the wait after it outlasts the rest
        // of the freeze by six seconds.
        host.RunSeconds(1f);
        b.Hud.BloodLoss(1f);
        // Counted after the hit, so a single enemy made behind the end panel shows up.
        var made = b.Spawner.EnemyNum;
        host.RunSeconds(UIScript.FreezeSeconds + 5f);

        Assert.False(b.Hud.Isfrozen);
        Assert.False(b.Spawner.IsEnemy);
        Assert.Equal(made, b.Spawner.EnemyNum);
        Assert.All(Chasers(b), e => Assert.False(e.Move));

        // The restart sets everything going again: the spawner and the starting skill's darts.
        host.Click(b.Hud.Restart);
        host.RunSeconds(3f);

        Assert.NotEmpty(Chasers(b));
        Assert.All(Chasers(b), e => Assert.True(e.Move));
        Assert.True(b.SkillObject("Darts").GetComponent<Skill>()!.IsMove);
    }

    [Fact]
    public void After_the_fatal_hit_the_score_level_and_bars_stand_still_and_contacts_change_nothing()
    {
        using var host = StartHost();
        var b = OpenEmpty(host);
        b.Hud.AddScore(1200);
        b.Hud.AddRold(100);
        // Read after the gain and before the hit, as the value that must not change.
        var experience = b.EnvBar.Value;
        // A chaser on its way in, weak enough that any hit would defeat it and score.
        var enemy = Place(b, host, new Vector2(120f, 0f));
        enemy.Dehp = 0.01f;

        b.Hud.BloodLoss(1f);
        var p = b.Player.SceneObject.LocalPosition;
        // Put right where the player stands, so in a running battle it would be picked up.
        b.View.InsertChest(new Vector2(p.X, p.Y));
        var chest = b.Spawner.BattleCanvas.FindChild("Chest")!;
        host.RunSeconds(3f);

        // Score, level, health and experience in that order; a defeat or a pickup during the three
        // seconds would have changed one of them.
        Assert.Equal(("1200", "1", 0f, experience), (b.Hud.ScoreText.Text, b.Hud.GoldNun.Text, b.HpBar.Value, b.EnvBar.Value));
        Assert.Equal("1200", b.Hud.EndScore!.Text);
        Assert.Equal(1200, b.View.achievement.Scoreboard[0]);
        Assert.True(chest.ActiveSelf);
        Assert.True(enemy.SceneObject.ActiveSelf);
        // A full bar shows that not even a hit landed, weak as the enemy is.
        Assert.Equal(1f, enemy.Hp!.GetComponent<ProgressBar>()!.Value);
        Assert.False(b.Hud.AddSkill.ActiveSelf);
    }

    [Fact]
    public void A_restart_takes_the_last_battles_damage_numbers_off_the_screen_and_reuses_them()
    {
        using var host = StartHost();
        var b = OpenEmpty(host);
        var drop = b.View.SceneObject.FindChild("Drop")!;
        // A local function, so each call looks at the labels as they are at that moment.
        List<SceneObject> Showing() => [.. drop.Children.Where(o => o.ActiveSelf)];
        Place(b, host, new Vector2(300f, 0f)).DamageFont(12f);
        Place(b, host, new Vector2(-300f, 0f)).DamageFont(7f);
        Assert.Equal(2, Showing().Count);

        b.Hud.BloodLoss(1f);
        host.RunSeconds(UIScript.DeathSeconds + 0.05f);
        host.Click(b.Hud.Restart);
        host.Step();

        Assert.Empty(Showing());

        Place(b, host, new Vector2(300f, 0f)).DamageFont(5f);

        var label = Assert.Single(Showing());
        Assert.Equal("5", label.GetComponent<FadeInFadeOut>()!.num!.Text);
        // Still the two labels of the first battle: the new number took over an old one instead of
        // adding a third.
        Assert.Equal(2, drop.Children.Count);
    }

    [Fact]
    public void A_new_battle_started_after_leaving_an_open_offer_sets_its_skills_going_again()
    {
        using var host = StartHost();
        var b = OpenEmpty(host);
        // Opens the offer, which is then left without a choice, so whatever it halted is still
        // halted when the next battle begins.
        b.Hud.MoveUp();
        host.Click(b.Hud.Return);

        UIManager.instance.OpenView("MainView", [0]);
        host.RunSeconds(1f);

        Assert.True(b.Player.IsMove);
        Assert.True(b.SkillObject("Darts").GetComponent<Skill>()!.IsMove);
        var release = b.Spawner.BattleCanvas.FindChild("Release")!;
        // A dart in flight proves that the skill really fires, beyond its flag being set.
        Assert.Contains(release.Children, o => o.ActiveSelf && o.Name.StartsWith("Dart", StringComparison.Ordinal));
    }
}
