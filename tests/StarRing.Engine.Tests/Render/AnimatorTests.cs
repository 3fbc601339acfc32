/*
 * Runs an animator on a manual clock and reads which sprite it has put on the renderer or image
 * beside it. At 10 frames a second a sprite lasts 0.1 s, and the ticks are 0.05 s, so a sprite
 * normally shows for two ticks.
 */
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;

namespace StarRing.Engine.Tests.Render;

public sealed class AnimatorTests : EngineTest
{
    private static readonly Sprite[] Walk =
    [
        new(Texture.WhitePixel, "step0"),
        new(Texture.WhitePixel, "step1"),
        new(Texture.WhitePixel, "step2"),
    ];

    [Fact]
    public void Frames_follow_the_clock_loop_and_hold_while_disabled()
    {
        var o = new SceneObject("Enemy");
        var renderer = o.AddComponent<SpriteRenderer>();
        var animator = o.AddComponent<Animator>();
        animator.Frames.AddRange(Walk);
        animator.FramesPerSecond = 10;
        var seen = new List<string>();

        for (var i = 0; i < 8; i++)
        {
            Frames(1, 0.05f);
            seen.Add(renderer.Sprite!.Name);
        }
        animator.Enabled = false;
        Frames(10, 0.05f);
        var held = renderer.Sprite!.Name;

        // The samples come after the tick: 0.05 s is still step0, 0.1 s is step1, and 0.3 s wraps
        // to step0.
        Assert.Equal(["step0", "step1", "step1", "step2", "step2", "step0", "step0", "step1"], seen);
        // Ten more ticks would have reached 0.9 s, which is step0, so step1 proves the hold.
        Assert.Equal("step1", held);
    }

    [Fact]
    public void Without_a_sprite_renderer_it_drives_the_image_and_a_one_shot_stays_on_its_last_frame()
    {
        var image = new SceneObject("Blast").AddComponent<Image>();
        var animator = image.SceneObject.AddComponent<Animator>();
        animator.Frames.AddRange(Walk);
        animator.FramesPerSecond = 10;
        animator.Loop = false;

        // One second is well past the 0.3 s the three sprites last; looping would have ended on
        // another one.
        Frames(20, 0.05f);

        Assert.Same(Walk[2], image.Sprite);
    }
}
