using System.Numerics;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;

namespace StarRing.Art;

/// <summary>
/// The skill pictures and the HUD's own icons. Each skill picture shows the skill in its own colour and shape,
/// as it looks in the arena: the barrier a bubble, the laser ring orbs joined by light, darts thin streaks, the
/// missile a trail, the air strike a falling bomb over its blast, the crescent a white-gold arc, the ring blast
/// a shock ring, the flame a flickering tongue, the freeze a snowflake. The achievement pictures are the same
/// shapes in plain white, so the achievement view can grey them out until they are reached. All are painted
/// on first load.
/// </summary>
public static class HudArt
{
    /// <summary>Width and height of every skill picture, in pixels.</summary>
    public const int PictureSize = 256;

    /// <summary>Where the pictures are loaded from: the picture's name follows.</summary>
    public const string Folder = "Image/Material/";

    private static readonly Dictionary<string, Sprite> s_made = [];

    /// <summary>A skill picture: the shapes that make it, painted in order, each with its colour.</summary>
    private readonly record struct Part(Color Color, Func<Vector2, float> Distance);

    /// <summary>The offer pictures (by the catalogue's picture names), then the achievement pictures.</summary>
    public static readonly string[] Names =
    [
        "circle1", "laserCore1", "Darts1", "Bullet", "Bullet1", "Crescent", "ring", "file", "freezing",
        "circle1_White", "laserCore1_White", "Darts1_White", "Bullet_White", "Bullet1_White",
    ];

    // Pictures never change, so one painting serves every game the process starts (the test host starts many).
    private static readonly Dictionary<string, Texture> s_painted = [];

    public static void RegisterAll()
    {
        foreach (var name in Names)
        {
            Resources.RegisterLazy(Folder + name, () =>
            {
                lock (s_painted)
                {
                    if (!s_painted.TryGetValue(name, out var texture))
                    {
                        s_painted[name] = texture = Picture(name);
                    }
                    return texture;
                }
            });
        }
    }

    /// <summary>Paints every picture on the thread pool ahead of its first load: the first level-up panel shows
    /// three of them at once. A load meanwhile waits for the one being painted, as loads wait for each other.</summary>
    public static void StartPainting() => ThreadPool.QueueUserWorkItem(static _ =>
    {
        foreach (var name in Names)
        {
            lock (s_painted)
            {
                if (s_painted.ContainsKey(name))
                {
                    continue;
                }
                try
                {
                    s_painted[name] = Picture(name);
                }
                catch (Exception)
                {
                    // Left unpainted, the picture is painted by its first load on the main thread, which reports
                    // whatever fails; thrown here it would end the process.
                }
            }
        }
    });

    /// <summary>A house: back to the home view.</summary>
    public static Sprite Home => Make("home", () => Icon(p =>
    {
        var roof = MathF.Min(Sdf.Segment(p, new Vector2(-34f, 2f), new Vector2(0f, 34f), 10f),
            Sdf.Segment(p, new Vector2(34f, 2f), new Vector2(0f, 34f), 10f));
        var walls = Sdf.RoundedBox(p - new Vector2(0f, -16f), new Vector2(24f, 20f), 3f);
        var door = Sdf.RoundedBox(p - new Vector2(0f, -26f), new Vector2(7f, 11f), 2f);
        return MathF.Min(roof, MathF.Max(walls, -door));
    }));

    /// <summary>The registered picture as a sprite; painted here when the catalogue was not registered.</summary>
    public static Sprite PictureSprite(string name) =>
        new(Resources.Load<Texture>(Folder + name) ?? Picture(name), name);

    /// <summary>Paints the picture registered under <see cref="Folder"/> + <paramref name="name"/>.</summary>
    public static Texture Picture(string name)
    {
        var white = name.EndsWith("_White", StringComparison.Ordinal);
        var parts = Parts(white ? name[..^"_White".Length] : name);
        var painter = new Painter(PictureSize, PictureSize);
        if (!white)
        {
            // Everything alive glows a little: a soft light of the skill's main colour behind it.
            var glow = parts[0].Color.WithAlpha(0.35f);
            painter.Layer(glow, p =>
            {
                var d = Math.Clamp(1f - (p.Length() / 124f), 0f, 1f);
                return d * d;
            });
        }
        foreach (var part in parts)
        {
            painter.Shape(white ? Color.White.WithAlpha(part.Color.A) : part.Color, part.Distance);
        }
        return painter.ToTexture();
    }

    private static Part[] Parts(string name) => name switch
    {
        "circle1" => Barrier(),
        "laserCore1" => LaserRing(),
        "Darts1" => Darts(),
        "Bullet" => Missile(),
        "Bullet1" => AirStrike(),
        "Crescent" => Crescent(),
        "ring" => ShockRing(),
        "file" => Flame(),
        "freezing" => Snowflake(),
        _ => throw new ArgumentException($"no skill picture \"{name}\"", nameof(name)),
    };

    private static Part[] Barrier()
    {
        var c = Color.FromHex("#6FE6FF");
        return
        [
            new(c.WithAlpha(0.3f), p => Sdf.Circle(p, 100f)),
            new(c, p => Sdf.Ring(p, 96f, 12f)),
            // A highlight on the upper left makes the bubble read as round.
            new(Color.White.WithAlpha(0.8f), p => MathF.Max(Sdf.Ring(p, 74f, 10f), -Vector2.Dot(p, Vector2.Normalize(new Vector2(-1f, 1f))) + 52f)),
            new(Color.FromHex("#FFE2A8"), p => Sdf.Circle(p, 22f)),
        ];
    }

    private static Part[] LaserRing()
    {
        var c = Color.FromHex("#7DF9FF");
        return
        [
            new(c.WithAlpha(0.7f), p => Sdf.Ring(p, 82f, 6f)),
            new(c, p => Sdf.Circle(Sdf.Repeat(p, 6) - new Vector2(82f, 0f), 19f)),
            new(Color.White, p => Sdf.Circle(Sdf.Repeat(p, 6) - new Vector2(82f, 0f), 8f)),
            new(Color.FromHex("#FFE2A8"), p => Sdf.Circle(p, 18f)),
        ];
    }

    private static Part[] Darts()
    {
        var c = Color.FromHex("#BDF4FF");
        return
        [
            new(c.WithAlpha(0.55f), p => Streaks(p, 12f)),
            new(Color.White, p => Streaks(p, 5f)),
        ];
    }

    /// <summary>Three parallel darts flying up and to the right, each a thin streak behind a sharp head.</summary>
    private static float Streaks(Vector2 p, float width)
    {
        var d = float.MaxValue;
        for (var i = -1; i <= 1; i++)
        {
            var shift = new Vector2(-38f, 38f) * i;
            var tail = new Vector2(-80f, -80f) + shift;
            var head = new Vector2(70f, 70f) + shift;
            d = MathF.Min(d, Sdf.Segment(p, tail, head, width));
            d = MathF.Min(d, Sdf.Segment(p, head, head + new Vector2(-26f, -4f), width + 2f));
            d = MathF.Min(d, Sdf.Segment(p, head, head + new Vector2(-4f, -26f), width + 2f));
        }
        return d;
    }

    private static Part[] Missile()
    {
        var c = Color.FromHex("#FF9A4D");
        var dir = Vector2.Normalize(new Vector2(1f, 1f));
        return
        [
            new(c.WithAlpha(0.5f), p => Trail(p, dir)),
            new(c, p => Sdf.Segment(p, dir * -30f, dir * 60f, 30f)),
            new(Color.FromHex("#FFE2C2"), p => Sdf.Circle(p - (dir * 64f), 13f)),
            new(c, p => MathF.Min(Sdf.Segment(p, dir * -26f, (dir * -52f) + (Perp(dir) * 30f), 12f),
                Sdf.Segment(p, dir * -26f, (dir * -52f) - (Perp(dir) * 30f), 12f))),
        ];
    }

    /// <summary>Puffs shrinking behind the missile.</summary>
    private static float Trail(Vector2 p, Vector2 dir)
    {
        var d = float.MaxValue;
        for (var i = 1; i <= 4; i++)
        {
            d = MathF.Min(d, Sdf.Circle(p - (dir * (-30f - (i * 22f))), 18f - (i * 3f)));
        }
        return d;
    }

    private static Part[] AirStrike()
    {
        var blast = Color.FromHex("#FF5A4D");
        var bomb = Color.FromHex("#FFD0A0");
        return
        [
            new(blast.WithAlpha(0.45f), p => Sdf.Circle(p - new Vector2(0f, -58f), 62f)),
            new(blast, p => Sdf.Ring(p - new Vector2(0f, -58f), 56f, 10f)),
            new(bomb, p => MathF.Min(Sdf.RoundedBox(p - new Vector2(0f, 52f), new Vector2(20f, 34f), 19f),
                Sdf.Segment(p, new Vector2(0f, 86f), new Vector2(0f, 106f), 8f))),
            new(bomb, p => MathF.Min(Sdf.Segment(p, new Vector2(0f, 88f), new Vector2(-22f, 104f), 8f),
                Sdf.Segment(p, new Vector2(0f, 88f), new Vector2(22f, 104f), 8f))),
        ];
    }

    private static Part[] Crescent()
    {
        var gold = Color.FromHex("#FFE9A8");
        return
        [
            new(gold, p => MathF.Max(Sdf.Circle(p, 96f), -Sdf.Circle(p - new Vector2(34f, 22f), 84f))),
            new(Color.White.WithAlpha(0.85f), p => MathF.Max(Sdf.Circle(p, 84f), -Sdf.Circle(p - new Vector2(26f, 16f), 80f))),
        ];
    }

    private static Part[] ShockRing()
    {
        var c = Color.FromHex("#7FE7FF");
        return
        [
            new(c.WithAlpha(0.35f), p => Sdf.Ring(p, 104f, 8f)),
            new(c, p => Sdf.Ring(p, 78f, 18f)),
            new(Color.White.WithAlpha(0.9f), p => Sdf.Ring(p, 78f, 6f)),
            new(c.WithAlpha(0.6f), p => Sdf.Ring(p, 40f, 8f)),
        ];
    }

    private static Part[] Flame()
    {
        return
        [
            new(Color.FromHex("#FF5A1F"), p => Tongue(p, 1f)),
            new(Color.FromHex("#FF9A2A"), p => Tongue(p - new Vector2(0f, -14f), 0.72f)),
            new(Color.FromHex("#FFE98A"), p => Tongue(p - new Vector2(0f, -30f), 0.42f)),
        ];
    }

    /// <summary>A flame tongue: a round base drawn up into a wavering point.</summary>
    private static float Tongue(Vector2 p, float scale)
    {
        var q = p / scale;
        // The upper part leans a little from side to side: a flicker caught in one frame.
        var sway = q.Y > -20f ? MathF.Sin((q.Y + 20f) * 0.045f) * 14f : 0f;
        q.X -= sway;
        var body = Sdf.Circle(q - new Vector2(0f, -44f), 58f);
        var width = Math.Clamp((100f - q.Y) / 120f, 0f, 1f) * 56f;
        var cone = q.Y > -44f && q.Y < 104f ? MathF.Abs(q.X) - width : float.MaxValue;
        return MathF.Min(body, cone) * scale;
    }

    private static Part[] Snowflake()
    {
        var c = Color.FromHex("#BFEFFF");
        return
        [
            new(c, p => Flake(p, 14f)),
            new(Color.White, p => Flake(p, 6f)),
        ];
    }

    /// <summary>Six arms, each with two pairs of twigs.</summary>
    private static float Flake(Vector2 p, float width)
    {
        var q = Sdf.Repeat(p, 6);
        q.Y = MathF.Abs(q.Y);
        var arm = Sdf.Segment(q, Vector2.Zero, new Vector2(100f, 0f), width);
        var twig1 = Sdf.Segment(q, new Vector2(52f, 0f), new Vector2(76f, 24f), width * 0.8f);
        var twig2 = Sdf.Segment(q, new Vector2(76f, 0f), new Vector2(94f, 16f), width * 0.7f);
        return MathF.Min(arm, MathF.Min(twig1, twig2));
    }

    private static Vector2 Perp(Vector2 v) => new(-v.Y, v.X);

    private static Sprite Icon(Func<Vector2, float> shape) =>
        new(new Painter(96, 96).Shape(Color.White, shape).ToTexture(), "icon");

    // Locked for the same reason as UiArt's: the battle's icons may be being painted on the thread pool.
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
