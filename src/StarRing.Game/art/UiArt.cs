using System.Numerics;
using StarRing.Engine.Render;

namespace StarRing.Art;

/// <summary>
/// The sprites of the game's controls: frames, halos, the two looks of a settings switch and the small icons.
/// Shapes are white unless their colours are the point (the switch), so one sprite serves every tint. Each is
/// painted once, on first use, and shared.
/// </summary>
public static class UiArt
{
    private static readonly Dictionary<string, Sprite> s_made = [];

    // The switch's own colours: the look must read as "off" and "on" even untinted.
    private static readonly Color TrackOff = Color.FromHex("#1C2540");
    private static readonly Color RimOff = Color.FromHex("#5C6B8E");
    private static readonly Color KnobOff = Color.FromHex("#A9B4CC");
    private static readonly Color TrackOn = Color.FromHex("#4FD8FF");
    private static readonly Color KnobOn = Color.White;
    private static readonly Color CheckOn = Color.FromHex("#0A3C52");

    /// <summary>Size of the switch sprites in pixels; draw them at this size.</summary>
    public static readonly Vector2 ToggleSize = new(152, 84);

    /// <summary>A rounded outline <paramref name="thickness"/> pixels wide, nine-sliced to fit any rectangle.</summary>
    public static Sprite Frame(int radius, int thickness) => Make($"frame{radius}/{thickness}", () =>
    {
        var size = (radius * 2) + 4;
        var half = new Vector2((size / 2f) - 1f);
        var texture = new Painter(size, size).Shape(Color.White, p =>
        {
            var d = Sdf.RoundedBox(p, half, radius);
            return MathF.Max(d, -(d + thickness));
        }).ToTexture();
        return new Sprite(texture, "frame") { Border = new Vector4(radius + 1) };
    });

    /// <summary>A soft halo around a rounded box, to light a control from around its edge; the box's edge sits
    /// <paramref name="blur"/> pixels inside the sprite, and the box itself is left empty.</summary>
    public static Sprite Halo(int radius, int blur) => Make($"halo{radius}/{blur}", () =>
    {
        var size = (radius + blur) * 2 + 4;
        var half = new Vector2((size / 2f) - blur - 1f);
        var texture = new Painter(size, size).Layer(Color.White, p =>
        {
            var d = Sdf.RoundedBox(p, half, radius);
            var a = Math.Clamp(1f - (d / blur), 0f, 1f);
            return a * a * Math.Clamp(d + 0.5f, 0f, 1f);
        }).ToTexture();
        return new Sprite(texture, "halo") { Border = new Vector4(radius + blur + 1) };
    });

    /// <summary>A flat disc, for round buttons.</summary>
    public static Sprite Disc(int size) => Make($"disc{size}", () =>
        new Sprite(new Painter(size, size).Shape(Color.White, p => Sdf.Circle(p, (size / 2f) - 1f)).ToTexture(), "disc"));

    /// <summary>A circular outline, for round buttons.</summary>
    public static Sprite Ring(int size, int thickness) => Make($"ring{size}/{thickness}", () =>
        new Sprite(new Painter(size, size).Shape(Color.White, p => Sdf.Ring(p, (size / 2f) - 1f - (thickness / 2f), thickness)).ToTexture(), "ring"));

    /// <summary>The switch of a setting whose option is not taken: a dark track, the knob at the left.</summary>
    public static Sprite ToggleOff => Make("toggle0", () => Toggle(on: false));

    /// <summary>The switch of a setting whose option is taken: a lit track, the knob at the right with a tick.</summary>
    public static Sprite ToggleOn => Make("toggle1", () => Toggle(on: true));

    /// <summary>A cog: the settings.</summary>
    public static Sprite Gear => Make("gear", () => Icon(p =>
    {
        var teeth = Sdf.RoundedBox(Sdf.Repeat(p, 8) - new Vector2(33f, 0f), new Vector2(9f, 7.5f), 2.5f);
        var body = Sdf.Circle(p, 28f);
        return MathF.Max(MathF.Min(body, teeth), -Sdf.Circle(p, 11f));
    }));

    /// <summary>A padlock: privacy.</summary>
    public static Sprite Lock => Make("lock", () => Icon(p =>
    {
        var body = Sdf.RoundedBox(p - new Vector2(0f, -12f), new Vector2(29f, 23f), 6f);
        var top = new Vector2(0f, 12f);
        var arc = p.Y >= top.Y ? Sdf.Ring(p - top, 18f, 8f) : float.MaxValue;
        var legs = MathF.Min(Sdf.Segment(p, new Vector2(-18f, 12f), new Vector2(-18f, 0f), 8f),
            Sdf.Segment(p, new Vector2(18f, 12f), new Vector2(18f, 0f), 8f));
        var keyhole = MathF.Min(Sdf.Circle(p - new Vector2(0f, -8f), 6f),
            Sdf.Segment(p, new Vector2(0f, -8f), new Vector2(0f, -22f), 5f));
        return MathF.Min(MathF.Max(body, -keyhole), MathF.Min(arc, legs));
    }));

    /// <summary>A five-pointed star: achievements.</summary>
    public static Sprite Star => Make("star", () => Icon(p => Sdf.Star(p - new Vector2(0f, -3f), 40f, 0.45f) - 2f));

    /// <summary>Two chevrons pointing up: upgrades.</summary>
    public static Sprite Chevrons => Make("chevrons", () => Icon(p => MathF.Min(Chevron(p - new Vector2(0f, 14f)), Chevron(p - new Vector2(0f, -14f)))));

    /// <summary>A clock face with its two hands: the run history.</summary>
    public static Sprite Clock => Make("clock", () => Icon(p => MathF.Min(
        Sdf.Ring(p, 34f, 9f),
        MathF.Min(Sdf.Segment(p, Vector2.Zero, new Vector2(0f, 20f), 8f), Sdf.Segment(p, Vector2.Zero, new Vector2(16f, -10f), 8f)))));

    /// <summary>A rounded triangle pointing right: play, continue.</summary>
    public static Sprite Play => Make("play", () => Icon(p =>
    {
        var a = new Vector2(-16f, 28f);
        var b = new Vector2(-16f, -28f);
        var c = new Vector2(30f, 0f);
        var edges = MathF.Max(MathF.Max(EdgeSide(p, a, b), EdgeSide(p, b, c)), EdgeSide(p, c, a));
        return edges - 4f;
    }));

    /// <summary>A cross: close.</summary>
    public static Sprite Close => Make("close", () => Icon(p => MathF.Min(
        Sdf.Segment(p, new Vector2(-22f, -22f), new Vector2(22f, 22f), 9f),
        Sdf.Segment(p, new Vector2(-22f, 22f), new Vector2(22f, -22f), 9f))));

    private static float Chevron(Vector2 p) => MathF.Min(
        Sdf.Segment(p, new Vector2(-26f, -12f), new Vector2(0f, 12f), 10f),
        Sdf.Segment(p, new Vector2(26f, -12f), new Vector2(0f, 12f), 10f));

    // Signed distance to the line through a and b, positive on its right: inside a clockwise triangle is
    // where all three are negative.
    private static float EdgeSide(Vector2 p, Vector2 a, Vector2 b)
    {
        var e = Vector2.Normalize(b - a);
        var n = new Vector2(-e.Y, e.X);
        return -Vector2.Dot(p - a, n);
    }

    private static Sprite Icon(Func<Vector2, float> shape) =>
        new(new Painter(96, 96).Shape(Color.White, shape).ToTexture(), "icon");

    private static Sprite Toggle(bool on)
    {
        var w = (int)ToggleSize.X;
        var h = (int)ToggleSize.Y;
        var half = new Vector2((w / 2f) - 2f, (h / 2f) - 2f);
        var radius = half.Y;
        var knob = new Vector2(on ? half.X - radius : radius - half.X, 0f);
        var painter = new Painter(w, h)
            .Shape(on ? TrackOn : RimOff, p => Sdf.RoundedBox(p, half, radius));
        if (!on)
        {
            painter.Shape(TrackOff, p => Sdf.RoundedBox(p, half - new Vector2(4f), radius - 4f));
        }
        painter.Shape(on ? KnobOn : KnobOff, p => Sdf.Circle(p - knob, radius - 9f));
        if (on)
        {
            painter.Shape(CheckOn, p => MathF.Min(
                Sdf.Segment(p - knob, new Vector2(-12f, 0f), new Vector2(-3f, -10f), 7f),
                Sdf.Segment(p - knob, new Vector2(-3f, -10f), new Vector2(14f, 10f), 7f)));
        }
        return new Sprite(painter.ToTexture(), on ? "toggle-on" : "toggle-off");
    }

    // Locked: the battle's controls are painted on the thread pool while the home view paints its own, and a use
    // meanwhile waits for the picture being painted rather than painting it twice.
    private static Sprite Make(string key, Func<Sprite> paint)
    {
        lock (s_made)
        {
            if (!s_made.TryGetValue(key, out var sprite))
            {
                s_made[key] = sprite = paint();
            }
            return sprite;
        }
    }
}
