/*
 * Follows damage labels made from DamageLabel.Template frame by frame, in the two ways they are
 * used. An instantiated label is destroyed once it has faded, while a rented one is only hidden
 * and stays under its parent for the next Rent. Alpha on the CanvasGroup drives the fade, and
 * existence or ActiveSelf tells how it ended.
 */
using System.Numerics;
using StarRing.Content;
using StarRing.Effects;
using StarRing.Engine;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Game.Tests.Frame;

namespace StarRing.Game.Tests.Effects;

public sealed class FadeInFadeOutTests : FrameTest
{
    private const float Dt = 1f / 60f;

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, -1f, 0f)]
    public void A_damage_label_rises_quickly_along_its_own_up_while_it_fades_and_is_gone_after_about_a_second(
        float turn, float upX, float upY)
    {
        var drop = new SceneObject("Drop", Canvas);
        var label = DamageLabel.Template.Instantiate(drop);
        label.LocalPosition = new Vector3(100f, 200f, 0f);
        label.LocalEulerAngles = new Vector3(0f, 0f, turn);
        var fade = label.GetComponent<FadeInFadeOut>()!;
        var group = label.GetComponent<CanvasGroup>()!;
        fade.num!.Text = "12.5";
        Assert.Equal(1f, group.Alpha);

        var frames = 0;
        var alpha = group.Alpha;
        // The cap of 600 frames, ten seconds, ends the loop if the label never goes; the range
        // below then fails.
        while (label.Exists && frames < 600)
        {
            var before = label.LocalPosition;
            GameLoop.RunFrame(Dt);
            frames++;
            // The last frame destroys the label, so it has no movement or alpha to compare.
            if (!label.Exists)
            {
                break;
            }
            var moved = label.LocalPosition - before;
            Assert.Equal(upX * DamageLabel.RiseSpeed * Dt, moved.X, 1e-3f);
            Assert.Equal(upY * DamageLabel.RiseSpeed * Dt, moved.Y, 1e-3f);
            Assert.True(group.Alpha < alpha);
            alpha = group.Alpha;
        }

        // At 60 frames a second this means 63 to 75 frames.
        Assert.InRange(frames * Dt, 1.05f, 1.25f);
        Assert.False(label.Exists);
    }

    [Fact]
    public void A_label_that_starts_invisible_never_fades_away()
    {
        var label = DamageLabel.Template.Instantiate(Canvas);
        label.GetComponent<CanvasGroup>()!.Alpha = 0f;

        Frames(600);

        Assert.True(label.Exists);
    }

    [Fact]
    public void A_rented_label_hides_when_faded_and_the_next_rent_shows_it_again_on_top_of_the_others()
    {
        var drop = new SceneObject("Drop", Canvas);
        var first = FadeInFadeOut.Rent(DamageLabel.Template, drop);
        Frames(180);
        Assert.True(first.Exists);
        Assert.False(first.ActiveSelf);

        var newer = FadeInFadeOut.Rent(DamageLabel.Template, drop);
        var again = FadeInFadeOut.Rent(DamageLabel.Template, drop);

        // The first Rent reuses the hidden label. The second finds it in use and makes another,
        // which comes later among the children and so draws on top.
        Assert.Same(first, newer);
        Assert.NotSame(first, again);
        Assert.True(first.ActiveSelf);
        Assert.Equal(1f, first.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(new[] { first, again }, drop.Children);
        Frames(180);
        // Both labels remain as children after fading, ready to be rented again.
        Assert.Equal(2, drop.ChildCount);
        Assert.False(first.ActiveSelf || again.ActiveSelf);
    }
}
