/*
 * Checks the static random source: that reseeding repeats a sequence, and where its integer and
 * float ranges end.
 */
using StarRing.Engine.Platform;

namespace StarRing.Engine.Tests.Platform;

public sealed class RngTests : EngineTest
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_another_seed_another()
    {
        // Reseeds before drawing, so a result depends on the seed and not on earlier draws.
        int[] Draw(int seed)
        {
            Rng.Seed(seed);
            return Enumerable.Range(0, 50).Select(_ => Rng.Range(0, 1000)).ToArray();
        }

        Assert.Equal(Draw(7), Draw(7));
        Assert.NotEqual(Draw(7), Draw(8));
    }

    [Fact]
    public void Integer_ranges_exclude_the_top_and_float_ranges_include_both_ends()
    {
        var ints = Enumerable.Range(0, 20000).Select(_ => Rng.Range(1, 5)).ToHashSet();
        Assert.Equal([1, 2, 3, 4], ints.Order());
        // An empty integer range gives back its bottom.
        Assert.Equal(3, Rng.Range(3, 3));

        var floats = Enumerable.Range(0, 20000).Select(_ => Rng.Range(-2f, 2f)).ToArray();
        Assert.All(floats, f => Assert.InRange(f, -2f, 2f));
        // With 20000 draws over a width of 4, missing the last 0.01 at either end is practically
        // impossible.
        Assert.True(floats.Min() < -1.99f && floats.Max() > 1.99f);
    }
}
