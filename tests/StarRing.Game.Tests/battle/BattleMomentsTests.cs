/*
 * Drives a running battle through BattleFixture to check two passing events on the battle view and
 * HUD. One test lays a chest on the player and follows its opening until it is over; the other
 * raises a parent body and follows its banner and health bar until it falls. Both switch the
 * spawner off first, so its own timing does not disturb the scene, and both let the host run some
 * frames before they look.
 */
using System.Numerics;
using StarRing.Battle;
using StarRing.Effects;
using StarRing.Engine.UI;

namespace StarRing.Game.Tests.Battle;

/// <summary>Chests that open on screen and the parent body announced and measured on the HUD.</summary>
public sealed class BattleMomentsTests : HostTest
{
    [Theory]
    [InlineData(1f, ChestOpening.OfferCaption)]
    [InlineData(0.5f, null)]
    public void A_taken_chest_opens_where_it_lay_and_shows_for_a_moment_what_it_gave(float health, string? caption)
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        b.Spawner.Enabled = false;
        b.HpBar.Value = health;
        var p = b.Player.SceneObject.LocalPosition;
        b.View.InsertChest(new Vector2(p.X, p.Y));
        host.Step(3);

        var layer = b.View.SceneObject.FindChild("RoleParticle")!;
        var opening = Assert.Single(layer.Children, c => c.GetComponent<ChestOpening>() is { Playing: true }).GetComponent<ChestOpening>()!;
        // A hurt player gets an offer or a heal by chance; the caption says which it was.
        var gave = b.Hud.AddSkill.ActiveSelf ? ChestOpening.OfferCaption : ChestOpening.HealCaption;
        // At full health the caption must be the offer's; at half health the null falls back to
        // the gift read from the HUD.
        Assert.Equal(caption ?? gave, opening.Caption!.Text);
        Assert.True(opening.Box!.Color.A > 0.5f);

        host.RunSeconds(ChestOpening.Seconds);
        Assert.False(opening.Playing);
        Assert.False(opening.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_parent_body_is_announced_by_a_banner_and_its_health_shows_across_the_screen_until_it_falls()
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        b.Spawner.Enabled = false;
        b.Player.Skill = 0;
        host.Step();
        Assert.False(b.Hud.ParentWarning!.ActiveSelf);
        Assert.False(b.Hud.ParentBar!.ActiveSelf);

        b.Spawner.CreateParentBody();
        host.Step(2);
        Assert.True(b.Hud.ParentWarning.ActiveSelf);
        Assert.True(b.Hud.ParentBar.ActiveSelf);
        var bar = b.Hud.ParentBar.GetComponent<ProgressBar>()!;
        Assert.Equal(1f, bar.Value);

        var parent = b.Spawner.LiveParent!;
        // A quarter of the hit points must leave 0.75 on the bar, but the bar moves late, so the
        // test waits HitSteps and two more steps.
        parent.HpLoss(parent.Dehp / 4f);
        host.Step(Enemy.HitSteps + 2);
        Assert.Equal(0.75f, bar.Value, 3);

        host.RunSeconds(UIScript.WarningSeconds);
        Assert.False(b.Hud.ParentWarning.ActiveSelf);
        Assert.True(b.Hud.ParentBar.ActiveSelf);

        parent.HpLoss(parent.Dehp);
        host.Step(2);
        Assert.False(b.Hud.ParentBar.ActiveSelf);
    }
}
