/*
 * Opens a real battle in a test host, triggers a hurt through the Hud and reads the resulting
 * ScreenShake offset. A separate test sets the DrawOffset by hand and compares two draw lists,
 * which shows how an offset reaches the picture while positions in the scene stay the same. The
 * last one turns the shake off on the home page first, since the battle opened afterwards must
 * obey the stored preference.
 */
using System.Numerics;
using StarRing.Effects;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Frame;
using StarRing.Game.Tests.Battle;
using StarRing.Persistence;
using StarRing.Screens;

namespace StarRing.Game.Tests.Effects;

/// <summary>The shake moves the battle's picture, never the battle, fades out on its own and stays off when the
/// player's preferences say so.</summary>
public sealed class ScreenShakeTests : HostTest
{
    private static ScreenShake Shake(BattleFixture b) => b.Hud.GetComponent<ScreenShake>()!;

    [Fact]
    public void A_hurt_shakes_the_picture_and_reddens_the_player_and_the_edges_for_a_moment_without_moving_anything()
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        // The spawner is off so that no new enemies enter the battle during the measurement.
        b.Spawner.Enabled = false;
        host.Step();
        var player = b.Player.SceneObject.LocalPosition;

        b.Hud.BloodLoss(0.05f);
        host.Step();
        // The hurt also reddens the screen's edges and the player for a moment.
        Assert.True(b.Hud.HurtVignette!.SceneObject.ActiveSelf);
        Assert.NotEqual(Color.White, b.Player.GetComponent<SpriteRenderer>()!.Color);
        var first = Shake(b).Offset;
        // The larger of the two axes is measured, since a shake may point mostly along one of
        // them. The lower bound proves that there was a visible kick.
        Assert.InRange(MathF.Max(MathF.Abs(first.X), MathF.Abs(first.Y)), 0.5f, ScreenShake.Hurt.Pixels);
        host.Step(5);
        var later = Shake(b).Offset;
        // Six steps after the hurt, the offset must have dropped below four fifths of full
        // strength.
        Assert.True(MathF.Max(MathF.Abs(later.X), MathF.Abs(later.Y)) < ScreenShake.Hurt.Pixels * 0.8f);

        host.RunSeconds(ScreenShake.Hurt.Seconds);
        Assert.Equal(Vector2.Zero, Shake(b).Offset);
        Assert.Equal(player, b.Player.SceneObject.LocalPosition);
        // The red tint and the vignette may outlast the shake, so they get a little more time
        // before they are checked.
        host.RunSeconds(0.2f);
        Assert.False(b.Hud.HurtVignette.SceneObject.ActiveSelf);
        Assert.Equal(Color.White, b.Player.GetComponent<SpriteRenderer>()!.Color);
    }

    [Fact]
    public void The_offset_moves_every_item_the_view_draws_by_the_same_pixels()
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        var list = new DrawList();
        DrawListBuilder.Build(Scene.Current!, list);
        // The same list is filled again below, so the first result is copied out to compare
        // against.
        var before = list.Items.ToArray();

        b.Hud.GetComponent<DrawOffset>()!.Offset = new Vector2(7f, -3f);
        DrawListBuilder.Build(Scene.Current!, list);

        // What lies outside the view (the home page behind it) stays; everything of the view moves as one.
        Assert.Equal(before.Length, list.Count);
        var moved = 0;
        for (var i = 0; i < before.Length; i++)
        {
            var by = list.Items[i].TopLeft - before[i].TopLeft;
            Assert.True(by == Vector2.Zero || by == new Vector2(7f, -3f), $"item {i} moved by {by}");
            // Both corners must move alike, otherwise the item would have been stretched.
            Assert.Equal(by, list.Items[i].BottomRight - before[i].BottomRight);
            moved += by == Vector2.Zero ? 0 : 1;
        }
        // Items that stay put pass the loop, so this count is what proves the view moved at all.
        Assert.True(moved > 10, $"{moved} of {before.Length} moved");
    }

    [Fact]
    public void With_the_shake_switched_off_at_home_no_kick_moves_the_picture_and_Config_keeps_its_three_keys()
    {
        using var host = StartHost();
        var home = host.Find<HomePage>()!;
        // The text is read before the click, so the comparison shows that the shake preference is
        // stored somewhere other than Config.txt.
        var config = File.ReadAllText(Path.Combine(DataDir, "Config.txt"));
        host.Click(home.Settings.ShakeBtn);
        Assert.False(Preferences.Read().ScreenShake);
        Assert.Equal(config, File.ReadAllText(Path.Combine(DataDir, "Config.txt")));

        var b = BattleFixture.Open(host);
        b.Spawner.Enabled = false;
        b.Hud.BloodLoss(0.05f);
        b.Hud.BtnOnClick();
        // Each step is checked, because a shake that ran and ended would also leave a zero offset.
        for (var i = 0; i < 10; i++)
        {
            host.Step();
            Assert.Equal(Vector2.Zero, Shake(b).Offset);
        }
    }
}
