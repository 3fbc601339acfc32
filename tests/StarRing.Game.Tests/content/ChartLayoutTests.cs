using System.Numerics;
using StarRing.Content;

namespace StarRing.Game.Tests.Content;

/// <summary>The charts' layout on its own: the stacked columns keep every second's damage and the tallest fills the
/// height; the bars keep the counts' proportions.</summary>
public sealed class ChartLayoutTests
{
    public static TheoryData<int, int> Spans => new()
    {
        { 0, 60 },   // nothing dealt yet: no columns
        { 7, 60 },   // fewer seconds than columns: one second each
        { 60, 60 },
        { 61, 60 },  // one over: two seconds a column, the last one short
        { 1799, 60 },
    };

    [Theory]
    [MemberData(nameof(Spans))]
    public void Stacked_columns_hold_every_second_once_and_the_tallest_fills_the_height(int seconds, int maxColumns)
    {
        // Three series with uneven rows, one of them empty, as a battle's skills are.
        Func<int, double>[] series = [s => (s % 5) + 1, _ => 0, s => s % 3 == 0 ? 10 : 0];
        var size = new Vector2(800f, 300f);

        var blocks = Chart.StackedColumns(series, seconds, size, maxColumns, out var perColumn);

        var total = Enumerable.Range(0, seconds).Sum(s => series.Sum(f => f(s)));
        Assert.Equal(total, blocks.Sum(b => b.Value), 9);
        Assert.DoesNotContain(blocks, b => b.Series == 1);
        if (seconds == 0)
        {
            Assert.Empty(blocks);
            return;
        }
        var columns = blocks.Max(b => b.Column) + 1;
        Assert.InRange(columns, 1, maxColumns);
        Assert.True(perColumn * columns >= seconds && perColumn * (columns - 1) < seconds);
        var heights = blocks.GroupBy(b => b.Column).Select(g => g.Sum(b => b.Size.Y)).ToList();
        Assert.Equal(size.Y, heights.Max(), 3);
        // Heights are in proportion to the sums, and each column's blocks sit one on another from the floor.
        var scale = blocks[0].Size.Y / blocks[0].Value;
        Assert.All(blocks, b => Assert.Equal(b.Value * scale, b.Size.Y, 3));
        foreach (var column in blocks.GroupBy(b => b.Column))
        {
            var y = 0f;
            foreach (var b in column)
            {
                Assert.Equal(y, b.Corner.Y, 3);
                Assert.Equal(column.Key * size.X / columns, b.Corner.X, 3);
                y += b.Size.Y;
            }
        }
    }

    [Theory]
    [InlineData(new[] { 383, 101, 0, 1 }, new[] { 100f, 101f * 100f / 383f, 0f, 100f / 383f })]
    [InlineData(new[] { 0, 0, 0 }, new[] { 0f, 0f, 0f })]
    [InlineData(new[] { 5 }, new[] { 100f })]
    public void Bars_are_in_proportion_to_the_counts_and_the_largest_fills_the_length(int[] counts, float[] expected)
    {
        var bars = Chart.Bars(counts, 100f);
        Assert.Equal(expected.Length, bars.Length);
        for (var i = 0; i < bars.Length; i++)
        {
            Assert.Equal(expected[i], bars[i], 3);
        }
    }

    [Fact]
    public void A_stepped_line_holds_each_value_until_the_next_point()
    {
        var pieces = Chart.Steps([new Vector2(0f, 100f), new Vector2(50f, 100f), new Vector2(80f, 40f)], 4f);

        // Flat, flat, then the drop at x = 80 from 100 to 40.
        Assert.Equal(3, pieces.Count);
        Assert.Equal(new Vector2(0f, 98f), pieces[0].Corner);
        Assert.Equal(new Vector2(78f, 38f), pieces[2].Corner);
        Assert.Equal(new Vector2(4f, 64f), pieces[2].Size);
    }
}
