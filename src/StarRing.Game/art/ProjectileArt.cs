using System.Numerics;
using StarRing.Engine.Render;

namespace StarRing.Art;

/// <summary>
/// The pictures of the skills' projectiles, all on one atlas so a screen full of darts, missiles, strikes and
/// crescents draws as one batch: the dart's ice-blue streak, the missile's hot seeker and its fading trail, the
/// falling bomb, the strike's fireball and shock ring, and the white-gold crescent. Painted in their own colours
/// (they are drawn additively, so the colour is the light they give), once, on first use.
/// </summary>
public static class ProjectileArt
{
    private const int AtlasWidth = 512;
    private const int AtlasHeight = 384;

    private static Sprite? s_dart;
    private static Sprite? s_missile;
    private static Sprite? s_trail;
    private static Sprite? s_bomb;
    private static Sprite? s_blast;
    private static Sprite? s_shock;
    private static Sprite? s_crescent;
    private static readonly object s_lock = new();

    /// <summary>A thin bright streak along its y axis, head up, the tail fading away downwards. 12 × 72 px.</summary>
    public static Sprite Dart => Painted().dart;

    /// <summary>The missile: a hot orange seeker with a white heart and a nose towards its −x axis, the side its
    /// target lies on when it is launched. 40 px.</summary>
    public static Sprite Missile => Painted().missile;

    /// <summary>A tapering glow that starts at its pivot (the bottom edge) and fades out along its y axis. 24 × 96 px.</summary>
    public static Sprite Trail => Painted().trail;

    /// <summary>A dark bomb falling nose down, with a red warning light and a hot rim. 36 × 64 px.</summary>
    public static Sprite Bomb => Painted().bomb;

    /// <summary>A round fireball, white-hot in the middle through gold to a red fringe. 256 px.</summary>
    public static Sprite Blast => Painted().blast;

    /// <summary>A thin ring of light, white for tinting, 236 px across inside a 256 px square.</summary>
    public static Sprite Shock => Painted().shock;

    /// <summary>A crescent arc opening downwards, white at its inner edge and gold outside, in a soft glow. 128 px.</summary>
    public static Sprite Crescent => Painted().crescent;

    /// <summary>Paints the atlas on the thread pool while the player is at home; a use meanwhile waits for it.</summary>
    public static void StartPainting() => ThreadPool.QueueUserWorkItem(static _ =>
    {
        try
        {
            _ = Painted();
        }
        catch (Exception)
        {
            // Left unpainted, the atlas is painted by its first use on the main thread, which reports whatever
            // fails; thrown here it would end the process.
        }
    });

    private static (Sprite dart, Sprite missile, Sprite trail, Sprite bomb, Sprite blast, Sprite shock, Sprite crescent) Painted()
    {
        lock (s_lock)
        {
            return s_dart == null ? Paint() : (s_dart, s_missile!, s_trail!, s_bomb!, s_blast!, s_shock!, s_crescent!);
        }
    }

    private static (Sprite dart, Sprite missile, Sprite trail, Sprite bomb, Sprite blast, Sprite shock, Sprite crescent) Paint()
    {
        var pixels = new byte[AtlasWidth * AtlasHeight * 4];
        // One atlas, so the renderer batches every projectile; each picture gets its own cell.
        var blast = AtlasPacker.Blit(pixels, AtlasWidth, 0, 0, PaintBlast());
        var shock = AtlasPacker.Blit(pixels, AtlasWidth, 256, 0, PaintShock());
        var crescent = AtlasPacker.Blit(pixels, AtlasWidth, 0, 256, PaintCrescent());
        var dart = AtlasPacker.Blit(pixels, AtlasWidth, 136, 256, PaintDart());
        var trail = AtlasPacker.Blit(pixels, AtlasWidth, 156, 256, PaintTrail());
        var missile = AtlasPacker.Blit(pixels, AtlasWidth, 188, 256, PaintMissile());
        var bomb = AtlasPacker.Blit(pixels, AtlasWidth, 236, 256, PaintBomb());
        var atlas = new Texture(AtlasWidth, AtlasHeight, pixels);

        s_blast = new Sprite(atlas, blast, "blast");
        s_shock = new Sprite(atlas, shock, "shock");
        s_crescent = new Sprite(atlas, crescent, "crescent");
        s_dart = new Sprite(atlas, dart, "dart");
        s_trail = new Sprite(atlas, trail, "trail") { Pivot = new Vector2(0.5f, 0f) };
        s_missile = new Sprite(atlas, missile, "missile");
        s_bomb = new Sprite(atlas, bomb, "bomb");
        return (s_dart, s_missile, s_trail, s_bomb, s_blast, s_shock, s_crescent);
    }

    private static Texture PaintDart() => new Painter(12, 72)
        .Layer(Color.FromHex("#4FD8FF").WithAlpha(0.55f), p => Sdf.Falloff(MathF.Abs(p.X) / 6f) * Along(p.Y, 36f))
        .Layer(Color.FromHex("#BFF6FF"), p => Sdf.Cover(MathF.Abs(p.X) - (1.6f * Along(p.Y, 34f))) * Along(p.Y, 34f))
        .Shape(Color.White, p => Sdf.Segment(p, new Vector2(0f, 18f), new Vector2(0f, 31f), 3.2f))
        .ToTexture();

    private static Texture PaintTrail() => new Painter(24, 96)
        .Layer(Color.FromHex("#FF7A1A").WithAlpha(0.8f), p =>
        {
            var t = Math.Clamp((p.Y + 48f) / 96f, 0f, 1f);
            return Sdf.Falloff(MathF.Abs(p.X) / (11f * (1f - (0.7f * t)))) * (1f - t) * (1f - t);
        })
        .Layer(Color.FromHex("#FFE08A"), p =>
        {
            var t = Math.Clamp((p.Y + 48f) / 96f, 0f, 1f);
            return Sdf.Falloff(MathF.Abs(p.X) / (4f * (1f - (0.8f * t)))) * (1f - t) * (1f - t) * (1f - t);
        })
        .ToTexture();

    private static Texture PaintMissile() => new Painter(40, 40)
        .Layer(Color.FromHex("#FF5A1F").WithAlpha(0.6f), p => Sdf.Falloff(p.Length() / 20f))
        .Shape(Color.FromHex("#FF8A2A"), p => MathF.Min(Sdf.Circle(p - new Vector2(2f, 0f), 8f), Nose(p)))
        .Shape(Color.FromHex("#FFE7A0"), p => Sdf.Circle(p - new Vector2(1f, 0f), 4.5f))
        .Shape(Color.White, p => Sdf.Circle(p, 2.2f))
        .ToTexture();

    private static Texture PaintBomb()
    {
        var body = new Vector2(9f, 17f);
        return new Painter(36, 64)
            .Layer(Color.FromHex("#FF6A2A").WithAlpha(0.55f), p => Sdf.Falloff(MathF.Max(0f, Sdf.RoundedBox(p, body, 9f)) / 8f))
            .Shape(Color.FromHex("#1A1F26"), p => MathF.Min(Sdf.RoundedBox(p, body, 9f), Fins(p)))
            .Shape(Color.FromHex("#3A4452"), p => Sdf.RoundedBox(p - new Vector2(-3f, 2f), new Vector2(3f, 12f), 3f))
            .Shape(Color.FromHex("#FF3B30"), p => Sdf.Circle(p - new Vector2(0f, -12f), 3.5f))
            .Layer(Color.FromHex("#FFB0A0"), p => Sdf.Falloff((p - new Vector2(0f, -12f)).Length() / 2.5f))
            .ToTexture();
    }

    private static Texture PaintBlast() => new Painter(256, 256)
        .Layer(Color.FromHex("#B3200E").WithAlpha(0.85f), p => Sdf.Falloff(p.Length() / 128f))
        .Layer(Color.FromHex("#FF7A1A"), p => Sdf.Falloff(p.Length() / 100f) * 1.2f)
        .Layer(Color.FromHex("#FFD45C"), p => Sdf.Falloff(p.Length() / 70f) * 1.3f)
        .Layer(Color.FromHex("#FFFBEA"), p => Sdf.Falloff(p.Length() / 38f) * 1.5f)
        .ToTexture();

    private static Texture PaintShock() => new Painter(256, 256)
        .Layer(Color.White.WithAlpha(0.35f), p => Sdf.Falloff(MathF.Abs(p.Length() - 112f) / 14f))
        .Layer(Color.White, p => Sdf.Falloff(MathF.Abs(p.Length() - 116f) / 4f))
        .ToTexture();

    private static Texture PaintCrescent() => new Painter(128, 128)
        .Layer(Color.FromHex("#FFD36B").WithAlpha(0.5f), p => Sdf.Falloff(MathF.Max(0f, Arc(p, 0f)) / 12f))
        .Shape(Color.FromHex("#FFC23D"), p => Arc(p, 0f))
        .Shape(Color.FromHex("#FFF8E6"), p => MathF.Max(Arc(p, -1.5f), Sdf.Circle(p - new Vector2(0f, -12f), 46f)))
        .ToTexture();

    /// <summary>The crescent: a disc of radius 44 less a disc shifted down, shrunk inwards by <paramref name="inset"/>
    /// (negative shrinks). The blade is 16 pixels thick at its middle and tapers to its horns.</summary>
    private static float Arc(Vector2 p, float inset) =>
        MathF.Max(Sdf.Circle(p, 44f + inset), -Sdf.Circle(p - new Vector2(0f, -12f), 40f - inset));

    /// <summary>The seeker's pointed nose towards −x.</summary>
    private static float Nose(Vector2 p)
    {
        var q = new Vector2(p.X + 8f, MathF.Abs(p.Y));
        // A wedge from the body out to a tip 9 units ahead, half as wide as it is long.
        return MathF.Max(-q.X - 9f + (2f * q.Y), q.X - 2f);
    }

    /// <summary>The tail: two swept fins at the bomb's top corners joined by a bar.</summary>
    private static float Fins(Vector2 p)
    {
        var q = new Vector2(MathF.Abs(p.X), p.Y);
        var fin = Sdf.Segment(q, new Vector2(5f, 10f), new Vector2(13f, 24f), 6f);
        return MathF.Min(fin, Sdf.RoundedBox(p - new Vector2(0f, 24f), new Vector2(14f, 3f), 1.5f));
    }

    /// <summary>Brightness along a streak of half length <paramref name="half"/>: full at the head, none at the tail.</summary>
    private static float Along(float y, float half) => Math.Clamp((y + half) / (2f * half), 0f, 1f);
}
