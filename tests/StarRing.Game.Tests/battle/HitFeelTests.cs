using System.Numerics;
using StarRing.Battle;
using StarRing.Content;
using StarRing.Effects;
using StarRing.Engine.Physics;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Testing;

namespace StarRing.Game.Tests.Battle;

/// <summary>What a hit shows on an enemy: a recoil of its picture that never moves its body, and a bar that shows
/// only while the enemy is being hurt.</summary>
public sealed class HitFeelTests : HostTest
{
    private static Enemy Place(BattleFixture b, GameHost host, Vector2 fromPlayer, int tier = 5)
    {
        var o = EnemyTemplates.Tier(tier).Instantiate(b.Spawner.BattleCanvas);
        o.Name = "Enemy1(Clone)";
        var p = b.Player.SceneObject.LocalPosition;
        o.LocalPosition = new Vector3(p.X + fromPlayer.X, p.Y + fromPlayer.Y, 0f);
        return o.GetComponent<Enemy>()!;
    }

    private static BattleFixture OpenEmpty(GameHost host)
    {
        var b = BattleFixture.Open(host);
        b.Spawner.Enabled = false;
        // No starting skill: only the hits a test makes land.
        b.Player.Skill = 0;
        return b;
    }

    [Fact]
    public void A_hit_knocks_the_picture_back_from_the_player_and_it_settles_while_the_body_chases_exactly_as_before()
    {
        // Two identical battles, one with the hit: the enemy's transform and body must match step for step.
        Vector3[] Run(bool hit, out Vector2[] offsets)
        {
            using var host = StartHost();
            var b = OpenEmpty(host);
            var enemy = Place(b, host, new Vector2(400f, 0f));
            host.Step();
            var positions = new Vector3[12];
            offsets = new Vector2[12];
            if (hit)
            {
                enemy.HpLoss(1f);
            }
            for (var i = 0; i < positions.Length; i++)
            {
                positions[i] = enemy.SceneObject.Position;
                offsets[i] = enemy.GetComponent<DrawOffset>()!.Offset;
                host.Step();
            }
            return positions;
        }

        var quiet = Run(hit: false, out var still);
        var hit = Run(hit: true, out var recoil);

        Assert.Equal(quiet, hit);
        Assert.All(still, o => Assert.Equal(Vector2.Zero, o));
        // Knocked away from the player (who stands to its left), then settling back to nothing.
        Assert.Equal(Enemy.RecoilPixels, recoil[0].X, 3);
        Assert.True(recoil[2].X < recoil[0].X && recoil[2].X > 0f);
        Assert.Equal(Vector2.Zero, recoil[^1]);
    }

    [Fact]
    public void The_bar_shows_only_while_recently_hit_and_never_on_a_new_enemy_drawn_before_its_first_tick()
    {
        using var host = StartHost();
        var b = OpenEmpty(host);
        var enemy = Place(b, host, new Vector2(600f, 0f));

        // Made this frame, not yet ticked, about to be drawn: no bar.
        Assert.False(enemy.Hp!.ActiveInHierarchy);
        host.Step();
        Assert.False(enemy.Hp.ActiveInHierarchy);

        // The barrier's trigger touching it for a frame.
        var halo = new SceneObject("Halo", b.Spawner.BattleCanvas) { LocalPosition = enemy.SceneObject.LocalPosition };
        var circle = halo.AddComponent<CircleCollider2D>();
        circle.IsTrigger = true;
        circle.Radius = 5f;
        halo.AddComponent<Skill>().Hurt = 1f;
        host.Step();
        halo.DestroyNow();
        Assert.True(enemy.Hp.ActiveSelf);
        host.RunSeconds(Enemy.BarSeconds - 0.2f);
        Assert.True(enemy.Hp.ActiveSelf);
        host.RunSeconds(0.4f);
        Assert.False(enemy.Hp.ActiveSelf);
    }

    [Fact]
    public void A_crowd_under_fire_shows_one_number_per_enemy_and_never_more_than_the_cap_and_the_setting_hides_them_all()
    {
        using var host = StartHost();
        var b = OpenEmpty(host);
        var crowd = new List<Enemy>();
        for (var i = 0; i < Enemy.MaxLabels + 20; i++)
        {
            // Apart, so the big ones do not shoulder each other towards the player while they are hit.
            var enemy = Place(b, host, new Vector2(300f + (i % 10 * 160f), 300f + (i / 10 * 160f)), tier: 11);
            enemy.Move = false;
            crowd.Add(enemy);
        }
        host.Step();
        var drop = b.View.SceneObject.FindChild("Drop")!;
        int Showing() => drop.Children.Count(c => c.ActiveSelf);

        for (var round = 0; round < 3; round++)
        {
            foreach (var enemy in crowd)
            {
                enemy.HpLoss(1f);
            }
            host.Step();
        }
        Assert.Equal(Enemy.MaxLabels, Showing());
        Assert.Equal(Enemy.MaxLabels, FadeInFadeOut.Showing);
        // The enemies first in line got numbers; each one adds its three hits up.
        Assert.All(drop.Children.Where(c => c.ActiveSelf), l => Assert.Equal("3", l.GetComponent<FadeInFadeOut>()!.num!.Text));

        host.RunSeconds(1.5f);
        Assert.Equal(0, Showing());
        b.View.IsHurt = false;
        crowd[0].HpLoss(1f);
        Assert.Equal(0, Showing());

        // Nor does a hit right beside the player, however few numbers show.
        b.View.IsHurt = true;
        var close = Place(b, host, new Vector2(Enemy.QuietRadius - 20f, 0f), tier: 11);
        close.Move = false;
        host.Step();
        close.HpLoss(1f);
        Assert.Equal(0, Showing());
        crowd[0].HpLoss(1f);
        Assert.Equal(1, Showing());
    }
}
