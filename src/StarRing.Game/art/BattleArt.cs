using System.Numerics;
using StarRing.Engine.Render;

namespace StarRing.Art;

/// <summary>
/// The battle's own pictures: the ground, the player, the joystick, the chest and the stand-in looks of the
/// skill objects. The ground is one small texture that repeats; everything alive is drawn with a dark outline
/// and lit from inside so it reads against the ground. Painted once, on first use, and shared.
/// </summary>
public static class BattleArt
{
    /// <summary>Pixels of one ground texture; it repeats every this many units.</summary>
    public const int GroundPeriod = 500;

    /// <summary>The player's colour, shared with its glow and marker: a saturated electric blue that no enemy tier,
    /// chest or skill uses. The tiers climb from a dull grey-blue through teal, green and yellow to red and rose,
    /// so the crowd at the cap is hot and the blue stands out of it; the skills are pale cyan, mint, violet,
    /// white-gold and orange; chests are ice white. (A magenta tried first read too close to the rose top tier.)</summary>
    public static readonly Color PlayerHue = Color.FromHex("#3D6BFF");

    private static readonly Color GroundDeep = Color.FromHex("#0A161D");
    private static readonly Color GroundLight = Color.FromHex("#12262C");
    private static readonly Color GridLine = Color.FromHex("#3FA7B5");
    private static readonly Color RuneColor = Color.FromHex("#6FD1C8");
    private static readonly Color Outline = Color.FromHex("#030A2E");

    private static readonly Dictionary<string, Sprite> s_made = [];
    private static Texture? s_ground;

    /// <summary>
    /// One map tile's look: the ground texture repeated <paramref name="size"/> / <see cref="GroundPeriod"/>
    /// times each way, as one quad. Tile sizes that are whole periods join without a seam.
    /// </summary>
    public static Sprite Ground(Vector2 size)
    {
        Texture ground;
        lock (s_made)
        {
            ground = s_ground ??= PaintGround();
        }
        return new Sprite(ground, new RectF(0f, 0f, size.X, size.Y), "ground");
    }

    /// <summary>Paints the pictures the battle view is built with on the thread pool while the player is at home:
    /// painted by the first battle's opening they were most of its wait. A use meanwhile waits for the picture being
    /// painted.</summary>
    public static void StartPainting() => ThreadPool.QueueUserWorkItem(static _ =>
    {
        try
        {
            _ = Ground(Vector2.One);
            _ = RockerBase;
            _ = Player;
            _ = Shockwave;
            _ = RockerKnob;
            _ = PlayerMarker;
            _ = Glow;
            _ = Vignette;
            _ = Chest;
        }
        catch (Exception)
        {
            // Left unpainted, a picture is painted by its first use on the main thread, which reports whatever
            // fails; thrown here it would end the process.
        }
    });

    /// <summary>The player: an electric-blue arrowhead pointing up its y axis, a white-hot heart, a dark outline in a white rim. 112 px.</summary>
    public static Sprite Player => Make("player", () =>
    {
        // A white rim outside the dark outline keeps the silhouette readable inside a crowd of any colour.
        var texture = new Painter(112, 112)
            .Shape(Color.White, p => Arrow(p) - 8f)
            .Shape(Outline, p => Arrow(p) - 5f)
            .Shape(PlayerHue, p => Arrow(p))
            .Shape(Color.FromHex("#8FAEFF"), p => Arrow(p * 1.28f + new Vector2(0f, -6f)) / 1.28f)
            .Layer(Color.FromHex("#D6E2FF"), p => Sdf.Falloff((p - new Vector2(0f, 4f)).Length() / 17f))
            .Shape(Color.White, p => Sdf.Circle(p - new Vector2(0f, 6f), 5f))
            .ToTexture();
        return new Sprite(texture, "player");
    });

    /// <summary>A soft round glow, white: tint it and draw it additively behind something alive.</summary>
    public static Sprite Glow => Make("glow", () => new Sprite(new Painter(128, 128)
        .Layer(Color.White, p => Sdf.Falloff(p.Length() / 64f))
        .ToTexture(), "glow"));

    /// <summary>The joystick's base: a faint disc inside a bright rim, with four direction marks. 300 px.</summary>
    public static Sprite RockerBase => Make("rocker-base", () =>
    {
        var texture = new Painter(300, 300)
            .Shape(Color.FromHex("#0B1E33").WithAlpha(0.75f), p => Sdf.Circle(p, 146f))
            .Layer(Color.FromHex("#4FD8FF").WithAlpha(0.25f), p => Sdf.Falloff((146f - p.Length()) / 30f) * Sdf.Cover(Sdf.Circle(p, 146f)))
            .Shape(Color.FromHex("#4FD8FF"), p => Sdf.Ring(p, 143f, 6f))
            .Shape(Color.FromHex("#BFF3FF"), p => Marks(p))
            .ToTexture();
        return new Sprite(texture, "rocker-base");
    });

    /// <summary>The joystick's knob: a lit disc with a rim. 130 px.</summary>
    public static Sprite RockerKnob => Make("rocker-knob", () =>
    {
        var texture = new Painter(130, 130)
            .Shape(Color.FromHex("#0E3A52"), p => Sdf.Circle(p, 62f))
            .Shape(Color.FromHex("#4FD8FF"), p => Sdf.Circle(p, 56f))
            .Layer(Color.White.WithAlpha(0.55f), p => Sdf.Falloff((p - new Vector2(-14f, 16f)).Length() / 40f) * Sdf.Cover(Sdf.Circle(p, 56f)))
            .ToTexture();
        return new Sprite(texture, "rocker-knob");
    });

    /// <summary>The chest's glow: the light a crystal chest gives off.</summary>
    public static readonly Color ChestGlow = Color.FromHex("#5CF0FF");

    /// <summary>A dropped chest: a pale crystal box with a dark lid seam and a glowing lock, in an ice white and
    /// cyan no enemy tier wears (the gold it once had was the orange tiers' colour). 84 × 72 px.</summary>
    public static Sprite Chest => Make("chest", () => new Sprite(PaintChest(lidLift: 0f), "chest"));

    /// <summary>The chest opening: its lid thrown up and light pouring out of it. 84 × 96 px.</summary>
    public static Sprite ChestOpen => Make("chest-open", () => new Sprite(PaintChest(lidLift: 24f), "chest-open"));

    private static Texture PaintChest(float lidLift)
    {
        var half = new Vector2(36f, 28f);
        var lid = new Vector2(0f, 14f + lidLift);
        var inside = lidLift > 0f ? 1f : 0f;
        return new Painter(84, lidLift > 0f ? 96 : 72)
            .Layer(Color.White.WithAlpha(0.9f * inside), p => Sdf.Falloff((p - new Vector2(0f, 8f)).Length() / 30f) * (p.Y > 0f ? 1f : 0f))
            .Shape(Color.FromHex("#06222B"), p => Sdf.RoundedBox(p + new Vector2(0f, 6f * inside), half - new Vector2(0f, 6f * inside) + new Vector2(4f), 10f))
            .Shape(Color.FromHex("#9FEFFF"), p => Sdf.RoundedBox(p + new Vector2(0f, 6f * inside), half - new Vector2(0f, 6f * inside), 7f))
            .Shape(Color.FromHex("#06222B"), p => Sdf.RoundedBox(p - lid, new Vector2(36f, 14f), 8f))
            .Shape(Color.FromHex("#F2FEFF"), p => Sdf.RoundedBox(p - lid, new Vector2(32f, 10f), 5f))
            .Shape(Color.FromHex("#1B6E80"), p => Sdf.RoundedBox(p - new Vector2(0f, 3f), new Vector2(36f, 2.5f), 1f))
            .Shape(Color.FromHex("#06222B"), p => Sdf.RoundedBox(p - new Vector2(0f, -2f), new Vector2(8f, 10f), 3f))
            .Shape(ChestGlow, p => Sdf.Circle(p - new Vector2(0f, -2f), 4.5f))
            .ToTexture();
    }

    /// <summary>A screen-edge vignette, white for tinting: clear in the middle, deepening towards the edges and
    /// corners. Painted small and stretched over the screen. 108 × 192 px.</summary>
    public static Sprite Vignette => Make("vignette", () => new Sprite(new Painter(108, 192)
        .Layer(Color.White, p =>
        {
            var d = new Vector2(p.X / 54f, p.Y / 96f).Length();
            var t = Math.Clamp((d - 0.6f) / 0.65f, 0f, 1f);
            return t * t;
        })
        .ToTexture(), "vignette"));

    /// <summary>The ring round the player's feet that marks it in a crowd: white, tinted with the player's colour. 160 px.</summary>
    public static Sprite PlayerMarker => Make("player-marker", () => new Sprite(new Painter(160, 160)
        .Layer(Color.White.WithAlpha(0.45f), p => Sdf.Falloff(MathF.Abs(p.Length() - 72f) / 8f))
        .Shape(Color.White, p => Sdf.Ring(p, 72f, 5f))
        .ToTexture(), "player-marker"));

    /// <summary>A translucent bubble: a faint fill and a brighter rim, white for tinting. 128 px.</summary>
    public static Sprite Bubble => Make("bubble", () => new Sprite(new Painter(128, 128)
        .Layer(Color.White.WithAlpha(0.18f), p => Sdf.Cover(Sdf.Circle(p, 62f)))
        .Layer(Color.White.WithAlpha(0.5f), p => Sdf.Falloff(MathF.Abs(p.Length() - 58f) / 6f))
        .ToTexture(), "bubble"));

    /// <summary>A thin bright ring, white for tinting. 256 px.</summary>
    public static Sprite Shockwave => Make("shockwave", () => new Sprite(new Painter(256, 256)
        .Layer(Color.White, p => Sdf.Falloff(MathF.Abs(p.Length() - 118f) / 9f))
        .ToTexture(), "shockwave"));

    /// <summary>A short streak pointing up its y axis, white for tinting. 24 × 64 px.</summary>
    public static Sprite Streak => Make("streak", () => new Sprite(new Painter(24, 64)
        .Layer(Color.White.WithAlpha(0.5f), p => Sdf.Falloff(Sdf.Segment(p, new Vector2(0f, -26f), new Vector2(0f, 26f), 2f) / 8f))
        .Shape(Color.White, p => Sdf.Segment(p, new Vector2(0f, -24f), new Vector2(0f, 26f), 5f))
        .ToTexture(), "streak"));

    /// <summary>A crescent opening downwards, white for tinting. 96 px.</summary>
    public static Sprite Crescent => Make("crescent", () => new Sprite(new Painter(96, 96)
        .Shape(Color.White, p => MathF.Max(Sdf.Circle(p, 40f), -Sdf.Circle(p - new Vector2(0f, -16f), 36f)))
        .ToTexture(), "crescent"));

    /// <summary>A flame cone rising from its bottom edge, white for tinting. 96 × 160 px.</summary>
    public static Sprite Flame => Make("flame", () => new Sprite(new Painter(96, 160)
        .Layer(Color.White, p =>
        {
            var t = Math.Clamp((p.Y + 80f) / 160f, 0f, 1f);
            var width = 8f + (36f * t);
            return Sdf.Falloff(MathF.Abs(p.X) / width) * (1f - (t * t));
        })
        .ToTexture(), "flame"));

    private static Texture PaintGround()
    {
        const int n = GroundPeriod;
        var pixels = new byte[n * n * 4];
        var runes = Runes();
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                // Everything below is periodic in the texture's size, so the texture repeats without a seam.
                var u = x + 0.5f;
                var v = y + 0.5f;
                var k = 2f * MathF.PI / n;
                var mottle = 0.5f + (0.22f * MathF.Sin(k * u) * MathF.Cos(k * v))
                    + (0.16f * MathF.Sin((2f * k * u) + (3f * k * v) + 1.3f))
                    + (0.12f * MathF.Cos((3f * k * u) - (k * v) + 0.4f));
                var c = Lerp(GroundDeep, GroundLight, Math.Clamp(mottle, 0f, 1f));

                // A soft grid of 250-unit cells: the eye reads its drift as motion.
                var gx = WrapDistance(u, 0f, n / 2f);
                var gy = WrapDistance(v, 0f, n / 2f);
                var line = MathF.Max(Sdf.Falloff(gx / 2.2f), Sdf.Falloff(gy / 2.2f));
                c = Over(c, GridLine, line * 0.10f);
                var cross = Sdf.Falloff(MathF.Sqrt((gx * gx) + (gy * gy)) / 9f);
                c = Over(c, GridLine, cross * 0.22f);

                // Scattered faint rune rings and dots.
                foreach (var (rx, ry, r) in runes)
                {
                    var dx = WrapDistance(u, rx, n);
                    var dy = WrapDistance(v, ry, n);
                    var d = MathF.Sqrt((dx * dx) + (dy * dy));
                    if (d > r + 4f)
                    {
                        continue;
                    }
                    c = Over(c, RuneColor, Sdf.Cover(MathF.Abs(d - r) - 0.9f) * 0.12f);
                    c = Over(c, RuneColor, Sdf.Cover(d - 1.6f) * 0.18f);
                }

                var i = ((y * n) + x) * 4;
                pixels[i] = ToByte(c.R);
                pixels[i + 1] = ToByte(c.G);
                pixels[i + 2] = ToByte(c.B);
                pixels[i + 3] = 255;
            }
        }
        return new Texture(n, n, pixels) { Repeat = true };
    }

    /// <summary>Fixed places of the ground's rune marks: the same ground on every run.</summary>
    private static (float X, float Y, float R)[] Runes() =>
    [
        (83f, 61f, 11f), (192f, 148f, 7f), (331f, 94f, 14f), (447f, 212f, 8f), (58f, 287f, 9f),
        (176f, 402f, 13f), (297f, 331f, 6f), (402f, 441f, 10f), (121f, 205f, 5f), (368f, 19f, 7f),
    ];

    // A blunt arrowhead, tip up, with a notch at the tail.
    private static float Arrow(Vector2 p)
    {
        var tip = new Vector2(0f, 46f);
        var left = new Vector2(-34f, -32f);
        var notch = new Vector2(0f, -16f);
        var right = new Vector2(34f, -32f);
        // Counter-clockwise, so the inside is negative on every edge.
        var outer = MathF.Max(MathF.Max(EdgeSide(p, tip, left), EdgeSide(p, left, right)), EdgeSide(p, right, tip));
        // Below both tail edges is the notch.
        var notched = MathF.Min(EdgeSide(p, left, notch), EdgeSide(p, notch, right));
        return MathF.Max(outer, notched) - 3f;
    }

    private static float Marks(Vector2 p)
    {
        var q = Sdf.Repeat(p, 4);
        return Sdf.Segment(q, new Vector2(110f, 0f), new Vector2(124f, 0f), 6f);
    }

    // Signed distance to the line through a and b, positive on its right.
    private static float EdgeSide(Vector2 p, Vector2 a, Vector2 b)
    {
        var e = Vector2.Normalize(b - a);
        return -Vector2.Dot(p - a, new Vector2(-e.Y, e.X));
    }

    /// <summary>Distance from <paramref name="a"/> to the nearest of the points <paramref name="b"/> + k · period.</summary>
    private static float WrapDistance(float a, float b, float period)
    {
        var d = MathF.Abs(a - b) % period;
        return MathF.Min(d, period - d);
    }

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t));

    private static Color Over(Color under, Color over, float a) =>
        new(under.R + ((over.R - under.R) * a), under.G + ((over.G - under.G) * a), under.B + ((over.B - under.B) * a));

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    // Locked: the pool paints some of these ahead (StartPainting) while the main thread may ask for them.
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
