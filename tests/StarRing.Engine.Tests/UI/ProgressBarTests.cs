/*
 * Checks how ProgressBar takes a new value and how it sizes its fill from that value and the bar's
 * own width. Bar builds a 600-wide bar with a 30-high fill and returns both.
 */
using System.Numerics;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;

namespace StarRing.Engine.Tests.UI;

public sealed class ProgressBarTests : EngineTest
{
    private static ProgressBar Bar(out UIRect fill)
    {
        var o = new SceneObject("HpBar");
        o.AddComponent<UIRect>().Size = new Vector2(600, 40);
        fill = new SceneObject("Fill", o).AddComponent<UIRect>();
        fill.Size = new Vector2(600, 30);
        var bar = o.AddComponent<ProgressBar>();
        bar.Fill = fill;
        return bar;
    }

    /// <summary>
    /// Values outside 0 to 1 are clamped and NaN is ignored. Comparison is exact, so a write about
    /// 1e-7 away must leave the old value untouched, while steps of 1e-5 from 0.5 and 1e-6 from 0
    /// must be stored.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -0.5f, 0f)]
    [InlineData(0.5f, 1.7f, 1f)]
    [InlineData(0.5f, 0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f + 1e-8f, 0.5f)]
    [InlineData(0.5f, 0.5000001f, 0.5f)]
    [InlineData(0.5f, 0.50001f, 0.50001f)]
    [InlineData(0f, 1e-44f, 0f)]
    [InlineData(0f, 1e-6f, 1e-6f)]
    [InlineData(0.5f, float.NaN, 0.5f)]
    public void Value_is_clamped_and_a_near_equal_write_changes_nothing(float start, float write, float expected)
    {
        var bar = Bar(out _);
        bar.Value = start;

        bar.Value = write;

        Assert.Equal(expected, bar.Value);
    }

    /// <summary>
    /// At 0.25 the fill is 600 × 0.25 = 150 wide, from -300 to -150, and keeps its height.
    /// Narrowing the bar to 400 resizes it to 100 from -200 without a new write to Value.
    /// </summary>
    [Fact]
    public void The_fill_grows_from_the_left_edge_with_the_value_and_the_bar_width()
    {
        var bar = Bar(out var fill);

        bar.Value = 0.25f;
        Assert.Equal(new Vector2(150, 30), fill.Size);
        Span<Vector2> corners = stackalloc Vector2[4];
        fill.GetWorldCorners(corners);
        Assert.Equal(-300f, corners[0].X);
        Assert.Equal(-150f, corners[2].X);

        bar.GetComponent<UIRect>()!.Size = new Vector2(400, 40);
        Assert.Equal(new Vector2(100, 30), fill.Size);
        fill.GetWorldCorners(corners);
        Assert.Equal(-200f, corners[0].X);
    }
}
