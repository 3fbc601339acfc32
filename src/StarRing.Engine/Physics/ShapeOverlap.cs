/*
 * Answers whether two fixtures overlap where their bodies stand now, as a plain yes or no without
 * depth or contact point. Test picks a routine by the two shape types, and that routine first
 * brings its shapes into world space through Centre or ToWorld. Circles are then settled by
 * squared distances and polygon pairs by projecting both onto edge normals. Shapes that just touch
 * count as overlapping. No state is kept between calls, since polygon vertices sit in the calling
 * routine's stack buffers.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = System.Numerics.Vector2;

namespace StarRing.Engine.Physics;

/// <summary>
/// Exact overlap of two fixtures (circles and convex polygons) in the world, without allocating.
/// Aether's own overlap test builds a distance query per call, which is too costly for the hundreds of
/// trigger pairs a crowded battle tests every step.
/// </summary>
internal static class ShapeOverlap
{
    // Aether keeps polygons to at most eight vertices.
    private const int MaxVertices = 8;

    public static bool Test(Fixture a, Fixture b)
    {
        if (a.Shape is CircleShape ca)
        {
            var centreA = Centre(ca, a.Body);
            return b.Shape switch
            {
                CircleShape cb => CircleCircle(centreA, ca.Radius, Centre(cb, b.Body), cb.Radius),
                PolygonShape pb => CirclePolygon(centreA, ca.Radius, pb, b.Body),
                _ => false,
            };
        }
        if (a.Shape is PolygonShape pa)
        {
            // Overlap is symmetric, so a polygon-circle pair swaps its arguments and reuses the
            // circle-first routine.
            return b.Shape switch
            {
                CircleShape cb => CirclePolygon(Centre(cb, b.Body), cb.Radius, pa, a.Body),
                PolygonShape pb => PolygonPolygon(pa, a.Body, pb, b.Body),
                _ => false,
            };
        }
        // Shapes other than circles and polygons, such as edges or chains, report no overlap.
        return false;
    }

    private static bool CircleCircle(AVector2 a, float ra, AVector2 b, float rb)
    {
        var r = ra + rb;
        return AVector2.DistanceSquared(a, b) <= r * r;
    }

    private static bool CirclePolygon(AVector2 centre, float radius, PolygonShape polygon, Body body)
    {
        Span<AVector2> v = stackalloc AVector2[MaxVertices];
        var n = ToWorld(polygon, body, v);
        var inside = true;
        var best = float.MaxValue;
        for (var i = 0; i < n; i++)
        {
            var p = v[i];
            var q = v[(i + 1) % n];
            var edge = q - p;
            // Counter-clockwise vertices: the centre is outside when it lies to the right of any edge.
            if ((edge.X * (centre.Y - p.Y)) - (edge.Y * (centre.X - p.X)) < 0)
            {
                inside = false;
            }
            // The clamp keeps the nearest point on the edge itself, so corners are measured
            // properly; the floor avoids dividing by zero when two vertices coincide.
            var t = Math.Clamp(AVector2.Dot(centre - p, edge) / MathF.Max(1e-12f, edge.LengthSquared()), 0f, 1f);
            best = MathF.Min(best, AVector2.DistanceSquared(centre, p + (edge * t)));
        }
        // The inside flag matters for a small circle deep in a large polygon, farther than its
        // radius from every edge. Beside a unit square, a centre at (1.5, 0.5) is outside with
        // best 0.25, so radius 0.5 just touches.
        return inside || best <= radius * radius;
    }

    private static bool PolygonPolygon(PolygonShape pa, Body ba, PolygonShape pb, Body bb)
    {
        Span<AVector2> a = stackalloc AVector2[MaxVertices];
        Span<AVector2> b = stackalloc AVector2[MaxVertices];
        var na = ToWorld(pa, ba, a);
        var nb = ToWorld(pb, bb, b);
        // Either polygon may own the separating edge, so both are tried; slicing keeps unfilled
        // buffer slots from counting as vertices.
        return !Separated(a[..na], b[..nb]) && !Separated(b[..nb], a[..na]);
    }

    /// <summary>True when an edge normal of <paramref name="a"/> separates the two convex polygons.</summary>
    private static bool Separated(ReadOnlySpan<AVector2> a, ReadOnlySpan<AVector2> b)
    {
        for (var i = 0; i < a.Length; i++)
        {
            var edge = a[(i + 1) % a.Length] - a[i];
            // Left unnormalised: both polygons are projected onto the same axis, so its length
            // cannot change their order.
            var axis = new AVector2(-edge.Y, edge.X);
            float minA = float.MaxValue, maxA = float.MinValue, minB = float.MaxValue, maxB = float.MinValue;
            foreach (var p in a)
            {
                var d = AVector2.Dot(p, axis);
                minA = MathF.Min(minA, d);
                maxA = MathF.Max(maxA, d);
            }
            foreach (var p in b)
            {
                var d = AVector2.Dot(p, axis);
                minB = MathF.Min(minB, d);
                maxB = MathF.Max(maxB, d);
            }
            // Strict comparison: ranges 0 to 2 and 2 to 3 share a point and do not separate.
            if (maxA < minB || maxB < minA)
            {
                return true;
            }
        }
        return false;
    }

    private static AVector2 Centre(CircleShape circle, Body body)
    {
        body.GetTransform(out var xf);
        var p = Transform.Multiply(circle.Position, ref xf);
        return new AVector2(p.X, p.Y);
    }

    private static int ToWorld(PolygonShape polygon, Body body, Span<AVector2> into)
    {
        body.GetTransform(out var xf);
        var vertices = polygon.Vertices;
        var n = Math.Min(vertices.Count, into.Length);
        for (var i = 0; i < n; i++)
        {
            var p = Transform.Multiply(vertices[i], ref xf);
            into[i] = new AVector2(p.X, p.Y);
        }
        return n;
    }
}
