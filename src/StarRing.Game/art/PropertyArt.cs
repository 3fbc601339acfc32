using System.Numerics;
using StarRing.Engine.Render;

namespace StarRing.Art;

/// <summary>
/// The icons of the property view: one per stat (speed, experience, damage, health) and the energy that buys them.
/// White shapes on a 96-pixel square like the other control icons, so the view tints each in its own colour; painted
/// once, on first use.
/// </summary>
public static class PropertyArt
{
    private static Sprite? s_move;
    private static Sprite? s_exp;
    private static Sprite? s_hurt;
    private static Sprite? s_hp;
    private static Sprite? s_energy;
    private static Sprite? s_pip;

    /// <summary>Two chevrons pointing ahead: movement speed.</summary>
    public static Sprite Move => s_move ??= Icon(p => MathF.Min(
        Chevron(p - new Vector2(-12f, 0f)), Chevron(p - new Vector2(16f, 0f))));

    /// <summary>A cut crystal with a spark beside it: experience.</summary>
    public static Sprite Exp => s_exp ??= Icon(p =>
    {
        var crystal = Convex(p, new Vector2(-6f, 38f), new Vector2(22f, 4f), new Vector2(-6f, -38f), new Vector2(-34f, 4f));
        var spark = Sdf.Star(p - new Vector2(28f, 26f), 14f, 0.3f);
        return MathF.Min(crystal, spark);
    });

    /// <summary>A sword, point up and to the right: damage.</summary>
    public static Sprite Hurt => s_hurt ??= Icon(p =>
    {
        var blade = Sdf.Segment(p, new Vector2(-14f, -14f), new Vector2(30f, 30f), 11f);
        var guard = Sdf.Segment(p, new Vector2(-28f, -2f), new Vector2(-2f, -28f), 9f);
        var grip = Sdf.Segment(p, new Vector2(-18f, -18f), new Vector2(-32f, -32f), 8f);
        var pommel = Sdf.Circle(p - new Vector2(-35f, -35f), 7f);
        return MathF.Min(MathF.Min(blade, guard), MathF.Min(grip, pommel));
    });

    /// <summary>A heart: health.</summary>
    public static Sprite Hp => s_hp ??= Icon(p =>
    {
        var lobes = MathF.Min(Sdf.Circle(p - new Vector2(-17f, 12f), 20f), Sdf.Circle(p - new Vector2(17f, 12f), 20f));
        var point = Convex(p, new Vector2(-35f, 4f), new Vector2(35f, 4f), new Vector2(0f, -36f));
        return MathF.Min(lobes, point);
    });

    /// <summary>A lightning bolt: energy.</summary>
    public static Sprite Energy => s_energy ??= Icon(p => MathF.Min(
        Convex(p, new Vector2(8f, 42f), new Vector2(-24f, -4f), new Vector2(4f, -4f), new Vector2(26f, 42f)),
        Convex(p, new Vector2(-6f, 8f), new Vector2(-8f, -44f), new Vector2(26f, 8f))));

    /// <summary>One level pip: a small rounded bar, nine-sliced so any length keeps its round ends.</summary>
    public static Sprite Pip => s_pip ??= new Sprite(
        new Painter(24, 24).Shape(Color.White, p => Sdf.RoundedBox(p, new Vector2(11f), 8f)).ToTexture(), "pip")
    {
        Border = new Vector4(10f),
    };

    private static float Chevron(Vector2 p) => MathF.Min(
        Sdf.Segment(p, new Vector2(-12f, 28f), new Vector2(12f, 0f), 11f),
        Sdf.Segment(p, new Vector2(-12f, -28f), new Vector2(12f, 0f), 11f));

    // Distance to a convex polygon, corners in either winding: exact inside, a close under-estimate just outside,
    // which is all the edge smoothing needs.
    private static float Convex(Vector2 p, params ReadOnlySpan<Vector2> corners)
    {
        var area = 0f;
        for (var i = 0; i < corners.Length; i++)
        {
            var b = corners[(i + 1) % corners.Length];
            area += (corners[i].X * b.Y) - (b.X * corners[i].Y);
        }
        var inward = area > 0f ? 1f : -1f;
        var d = float.MinValue;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var e = Vector2.Normalize(corners[(i + 1) % corners.Length] - a);
            d = MathF.Max(d, -inward * Vector2.Dot(p - a, new Vector2(-e.Y, e.X)));
        }
        return d;
    }

    private static Sprite Icon(Func<Vector2, float> shape) =>
        new(new Painter(96, 96).Shape(Color.White, shape).ToTexture(), "icon");
}
