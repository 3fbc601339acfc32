using System.Numerics;
using StarRing.Engine.Render;

namespace StarRing.Engine.UI.Focus;

/// <summary>
/// Which control a move of the focus lands on, from the controls' rectangles alone (world space, y up).
/// <para>Ahead means the centre lies further along the move. Of the controls ahead and inside a cone about the
/// move (their rectangles at most half as far aside as ahead), the nearest wins, a step aside counting twice a step
/// ahead, so a list moves to its next row and a grid stays in its column. With nothing ahead the move wraps round
/// to the control furthest back among those level with the focused one (rectangles overlapping across the move):
/// the bottom of a list leads to its top, the right end of a row to its left end. With nothing level either, the
/// focus stays.</para>
/// </summary>
public static class FocusGeometry
{
    /// <summary>The index in <paramref name="rects"/> the focus moves to from <paramref name="from"/> along
    /// <paramref name="direction"/> (a unit vector along an axis); <paramref name="from"/> when it stays.</summary>
    public static int Move(IReadOnlyList<RectF> rects, int from, Vector2 direction)
    {
        var origin = rects[from];
        var best = -1;
        var bestScore = float.MaxValue;
        var wrap = -1;
        var wrapScore = float.MaxValue;
        for (var i = 0; i < rects.Count; i++)
        {
            if (i == from)
            {
                continue;
            }
            var r = rects[i];
            var delta = Centre(r) - Centre(origin);
            var ahead = Vector2.Dot(delta, direction);
            var side = MathF.Abs(Vector2.Dot(delta, new Vector2(-direction.Y, direction.X)));
            var gap = MathF.Max(0f, side - ((Across(origin, direction) + Across(r, direction)) / 2f));
            if (ahead > 1f)
            {
                var score = ahead + (2f * gap) + (0.25f * side);
                if (gap <= ahead / 2f && score < bestScore)
                {
                    best = i;
                    bestScore = score;
                }
            }
            else if (ahead < -1f && gap == 0f)
            {
                // Furthest back first, then the one most in line.
                var score = ahead + (0.001f * side);
                if (score < wrapScore)
                {
                    wrap = i;
                    wrapScore = score;
                }
            }
        }
        return best >= 0 ? best : wrap >= 0 ? wrap : from;
    }

    /// <summary>The index of the control a screen's focus starts on when it names none: the top one, the leftmost
    /// of a row.</summary>
    public static int First(IReadOnlyList<RectF> rects)
    {
        var best = 0;
        for (var i = 1; i < rects.Count; i++)
        {
            var a = Centre(rects[i]);
            var b = Centre(rects[best]);
            if (a.Y > b.Y + 1f || (MathF.Abs(a.Y - b.Y) <= 1f && a.X < b.X))
            {
                best = i;
            }
        }
        return best;
    }

    public static Vector2 Centre(RectF r) => new(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));

    // The rectangle's extent across a move along the direction.
    private static float Across(RectF r, Vector2 direction) => MathF.Abs(direction.X) > MathF.Abs(direction.Y) ? r.Height : r.Width;
}
