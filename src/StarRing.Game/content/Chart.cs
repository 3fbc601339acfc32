using System.Numerics;

namespace StarRing.Content;

/// <summary>
/// Where the pieces of the results page's charts go, worked out apart from drawing so the figures can be checked:
/// a stacked column chart of several series over time, and bars in proportion to counts. Positions are from the
/// chart's lower left corner, in the chart's own units.
/// </summary>
public static class Chart
{
    /// <summary>One series' share of one column: its rectangle and the sum it stands for.</summary>
    public readonly record struct Block(int Series, int Column, Vector2 Corner, Vector2 Size, double Value);

    /// <summary>
    /// The seconds of <paramref name="series"/> (each indexed by second, <paramref name="seconds"/> long) gathered
    /// into at most <paramref name="maxColumns"/> columns of whole seconds, each series stacked in order; the tallest
    /// column fills the height. Every second lands in exactly one column, so the blocks' values add up to the whole.
    /// </summary>
    public static List<Block> StackedColumns(IReadOnlyList<Func<int, double>> series, int seconds, Vector2 size,
        int maxColumns, out int secondsPerColumn)
    {
        var blocks = new List<Block>();
        secondsPerColumn = Math.Max(1, (seconds + maxColumns - 1) / Math.Max(1, maxColumns));
        var columns = (seconds + secondsPerColumn - 1) / secondsPerColumn;
        if (columns == 0)
        {
            return blocks;
        }
        var sums = new double[columns, series.Count];
        var tallest = 0.0;
        for (var c = 0; c < columns; c++)
        {
            var total = 0.0;
            for (var s = 0; s < series.Count; s++)
            {
                for (var second = c * secondsPerColumn; second < Math.Min(seconds, (c + 1) * secondsPerColumn); second++)
                {
                    sums[c, s] += series[s](second);
                }
                total += sums[c, s];
            }
            tallest = Math.Max(tallest, total);
        }
        var width = size.X / columns;
        for (var c = 0; c < columns; c++)
        {
            var y = 0f;
            for (var s = 0; s < series.Count; s++)
            {
                if (sums[c, s] <= 0)
                {
                    continue;
                }
                var height = (float)(sums[c, s] / tallest * size.Y);
                blocks.Add(new Block(s, c, new Vector2(c * width, y), new Vector2(width, height), sums[c, s]));
                y += height;
            }
        }
        return blocks;
    }

    /// <summary>Each count's bar length, the largest filling <paramref name="length"/>; all 0 when nothing counted.</summary>
    public static float[] Bars(IReadOnlyList<int> counts, float length)
    {
        var most = 0;
        foreach (var n in counts)
        {
            most = Math.Max(most, n);
        }
        var bars = new float[counts.Count];
        for (var i = 0; i < counts.Count && most > 0; i++)
        {
            bars[i] = counts[i] * length / most;
        }
        return bars;
    }

    /// <summary>A stepped line through <paramref name="points"/> as thin rectangles (corner, size): each value held
    /// flat until the next point, then a rise or drop to it, which is how a health bar moves.</summary>
    public static List<(Vector2 Corner, Vector2 Size)> Steps(IReadOnlyList<Vector2> points, float thickness)
    {
        var pieces = new List<(Vector2, Vector2)>();
        var half = thickness / 2f;
        for (var i = 1; i < points.Count; i++)
        {
            var (a, b) = (points[i - 1], points[i]);
            pieces.Add((new Vector2(a.X, a.Y - half), new Vector2(MathF.Max(thickness, b.X - a.X + half), thickness)));
            if (MathF.Abs(b.Y - a.Y) > 0f)
            {
                pieces.Add((new Vector2(b.X - half, MathF.Min(a.Y, b.Y) - half), new Vector2(thickness, MathF.Abs(b.Y - a.Y) + thickness)));
            }
        }
        return pieces;
    }
}
