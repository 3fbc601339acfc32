/*
 * Steps a seeded game loop for six seconds and notes when each of two animators, held back by a
 * RandomEnableAnimator, becomes enabled. The times must fall in the allowed range and differ from
 * each other.
 */
using StarRing.Effects;
using StarRing.Engine;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Game.Tests.Frame;

namespace StarRing.Game.Tests.Effects;

public sealed class RandomEnableAnimatorTests : FrameTest
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void Two_objects_placed_together_start_their_animators_at_different_times_within_one_to_five_seconds(int seed)
    {
        // The seed must be set before the objects exist, because it replaces the one set by the
        // base class and decides the delays.
        GameLoop.Reset(seed);
        var animators = new Animator[2];
        var startedAt = new float[2];
        for (var i = 0; i < animators.Length; i++)
        {
            var o = new SceneObject("Halo" + i);
            animators[i] = o.AddComponent<Animator>();
            o.AddComponent<RandomEnableAnimator>();
            // Negative means not started yet, so only the first enabled frame is recorded.
            startedAt[i] = -1f;
        }

        const float dt = 0.01f;
        for (var f = 1; f <= 600; f++)
        {
            GameLoop.RunFrame(dt);
            for (var i = 0; i < animators.Length; i++)
            {
                if (startedAt[i] < 0f && animators[i].Enabled)
                {
                    startedAt[i] = f * dt;
                }
            }
            if (f == 1)
            {
                Assert.All(animators, a => Assert.False(a.Enabled));
            }
        }

        // The extra 0.05 allows for the delay ending between frames and for summed rounding.
        Assert.All(startedAt, t => Assert.InRange(t, 1f, 5.05f));
        Assert.NotEqual(startedAt[0], startedAt[1]);
    }
}
