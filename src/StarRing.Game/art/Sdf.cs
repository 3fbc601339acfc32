using System.Numerics;

namespace StarRing.Art;

/// <summary>
/// Signed distances in pixels (negative inside) of the shapes the procedural sprites are made of, in a
/// centred, y-up frame. Drawing by distance gives every edge the same one-pixel antialiasing at any size,
/// and shapes combine with min and max.
/// </summary>
internal static class Sdf
{
    /// <summary>Coverage of a pixel whose centre lies at distance <paramref name="d"/> from an edge.</summary>
    public static float Cover(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    /// <summary>A soft light: 1 at t = 0 falling to 0 at t = 1 and beyond, squared so the edge fades out gently.</summary>
    public static float Falloff(float t)
    {
        var a = Math.Clamp(1f - t, 0f, 1f);
        return a * a;
    }

    public static float Circle(Vector2 p, float r) => p.Length() - r;

    /// <summary>A box of half size <paramref name="half"/> whose corners are rounded by <paramref name="radius"/>.</summary>
    public static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A stroke of width <paramref name="width"/> from <paramref name="a"/> to <paramref name="b"/> with round caps.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float width)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - (ba * h)).Length() - (width / 2f);
    }

    /// <summary>A circular band of radius <paramref name="r"/> and width <paramref name="width"/>.</summary>
    public static float Ring(Vector2 p, float r, float width) => MathF.Abs(p.Length() - r) - (width / 2f);

    /// <summary>A five-pointed star, point up: outer radius <paramref name="r"/>, inner radius as a fraction
    /// <paramref name="inner"/> of it.</summary>
    public static float Star(Vector2 p, float r, float inner)
    {
        // Fold the plane into one tenth of a turn: the distance to the edge from a tip to the next dent.
        const float sector = MathF.PI / 5f;
        var angle = MathF.Atan2(p.X, p.Y);
        var folded = MathF.Abs(Mod(angle + sector, 2f * sector) - sector);
        var q = new Vector2(MathF.Sin(folded), MathF.Cos(folded)) * p.Length();
        var tip = new Vector2(0f, r);
        var dent = new Vector2(MathF.Sin(sector), MathF.Cos(sector)) * (r * inner);
        var edge = dent - tip;
        var t = Math.Clamp(Vector2.Dot(q - tip, edge) / Vector2.Dot(edge, edge), 0f, 1f);
        var d = (q - tip - (edge * t)).Length();
        var cross = (edge.X * (q.Y - tip.Y)) - (edge.Y * (q.X - tip.X));
        return cross < 0f ? -d : d;
    }

    /// <summary>Distance to an axis-aligned ellipse outline (first order: exact on the axes, close elsewhere
    /// for the flat rings drawn with it).</summary>
    public static float EllipseEdge(Vector2 p, float a, float b)
    {
        var f = ((p.X * p.X) / (a * a)) + ((p.Y * p.Y) / (b * b)) - 1f;
        var gx = 2f * p.X / (a * a);
        var gy = 2f * p.Y / (b * b);
        var g = MathF.Sqrt((gx * gx) + (gy * gy));
        return g > 1e-6f ? MathF.Abs(f) / g : b;
    }

    /// <summary>Folds <paramref name="p"/> into the first of <paramref name="count"/> equal sectors around the
    /// centre, centred on the x axis, for shapes that repeat around a circle.</summary>
    public static Vector2 Repeat(Vector2 p, int count)
    {
        var sector = 2f * MathF.PI / count;
        var angle = Mod(MathF.Atan2(p.Y, p.X) + (sector / 2f), sector) - (sector / 2f);
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * p.Length();
    }

    private static float Mod(float x, float m) => x - (m * MathF.Floor(x / m));
}
