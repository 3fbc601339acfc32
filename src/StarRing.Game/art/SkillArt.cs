using System.Numerics;
using StarRing.Engine.Render;

namespace StarRing.Art;

/// <summary>
/// The looks of the skill objects on one atlas, so they batch: the barrier's bubble, the laser ring's orbs and
/// the arcs of light between them, the flame's flickering cone, the ring blast's shock ring, the beam's bar and a
/// small spark marking each firing skill on the player. Each skill owns a colour, and each look is sized so it
/// shows exactly how far the skill reaches (the template and the skill scale them to their colliders). Painted
/// in their own colours for additive blending, once, on first use.
/// </summary>
public static class SkillArt
{
    /// <summary>The child a skill object draws with, when its look follows its collider.</summary>
    public const string LookName = "Look";

    /// <summary>Radius in pixels of the bubble's rim; the bubble's picture is 256 px.</summary>
    public const float BubbleRadius = 120f;

    /// <summary>Radius in pixels of the shock ring's bright line; its picture is 512 px.</summary>
    public const float ShockRadius = 240f;

    /// <summary>The beam's picture in pixels; its bright core fills it.</summary>
    public static readonly Vector2 BeamSize = new(32f, 256f);

    /// <summary>The laser ring's radius in units: the arc of light of each laser is painted for it.</summary>
    public const float LaserRadius = 220f;

    /// <summary>Lasers round the ring; each one's arc reaches the place of the next.</summary>
    public const int LaserCount = 16;

    /// <summary>The flame's cone in pixels: it widens from its apex at the top of the picture downwards.</summary>
    public static readonly Vector2 FlameSize = new(128f, 256f);

    public static readonly Color HaloColor = Color.FromHex("#4FF2C8");
    public static readonly Color LaserColor = Color.FromHex("#C77DFF");
    public static readonly Color FireColor = Color.FromHex("#FF8A2A");
    public static readonly Color RingColor = Color.FromHex("#6FD2FF");
    public static readonly Color BeamColor = Color.FromHex("#C8FF4D");
    public static readonly Color DartsColor = Color.FromHex("#7FE3FF");
    public static readonly Color BullColor = Color.FromHex("#FF8A3D");
    public static readonly Color AirRaidColor = Color.FromHex("#FF4D4D");
    public static readonly Color CrescentColor = Color.FromHex("#FFE08A");

    private const int AtlasWidth = 1024;
    private const int AtlasHeight = 512;
    private const int FlameFrames = 4;

    private static readonly Lazy<Atlas> s_atlas = new(PaintAtlas, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A translucent aqua bubble with a bright rim at <see cref="BubbleRadius"/>. 256 px.</summary>
    public static Sprite Bubble => Paint().Bubble;

    /// <summary>A laser core: a white heart in a violet glow. 64 px.</summary>
    public static Sprite LaserOrb => Paint().Orb;

    /// <summary>The arc of light from a laser to the place of the next one counterclockwise, bright at the laser
    /// and fading along the way, in the frame of a laser turned so its x axis points away from the ring's centre.
    /// Place it at <see cref="LinkCentre"/> from the laser.</summary>
    public static Sprite LaserLink => Paint().Link;

    /// <summary>Where the middle of <see cref="LaserLink"/> sits relative to its laser.</summary>
    public static Vector2 LinkCentre => Paint().LinkCentre;

    /// <summary>The flame's frames, one after another for the flicker.</summary>
    public static IReadOnlyList<Sprite> Flame => Paint().Flame;

    /// <summary>A sky-blue shock ring, its bright line at <see cref="ShockRadius"/>. 512 px.</summary>
    public static Sprite Shock => Paint().Shock;

    /// <summary>A lime bar of light along its y axis, white-hot down the middle. <see cref="BeamSize"/>.</summary>
    public static Sprite Beam => Paint().Beam;

    /// <summary>A small soft spark, white for tinting. 32 px.</summary>
    public static Sprite Spark => Paint().Spark;

    private sealed record Atlas(Sprite Bubble, Sprite Orb, Sprite Link, Vector2 LinkCentre, Sprite[] Flame, Sprite Shock, Sprite Beam, Sprite Spark);

    /// <summary>Starts painting the skills' atlas on the thread pool, if nothing has asked for it yet.</summary>
    public static void StartPainting() => PaintAhead.Start(s_atlas);

    private static Atlas Paint() => s_atlas.Value;

    private static Atlas PaintAtlas()
    {
        var pixels = new byte[AtlasWidth * AtlasHeight * 4];
        var shock = AtlasPacker.Blit(pixels, AtlasWidth, 0, 0, PaintShock());
        var bubble = AtlasPacker.Blit(pixels, AtlasWidth, 512, 0, PaintBubble());
        var beam = AtlasPacker.Blit(pixels, AtlasWidth, 776, 0, PaintBeam());
        var orb = AtlasPacker.Blit(pixels, AtlasWidth, 816, 0, PaintOrb());
        var (linkTexture, linkCentre) = PaintLink();
        var link = AtlasPacker.Blit(pixels, AtlasWidth, 888, 0, linkTexture);
        var spark = AtlasPacker.Blit(pixels, AtlasWidth, 816, 72, PaintSpark());
        var flames = new RectF[FlameFrames];
        for (var i = 0; i < FlameFrames; i++)
        {
            flames[i] = AtlasPacker.Blit(pixels, AtlasWidth, 512 + (i * (int)FlameSize.X), 256, PaintFlame(i));
        }
        var atlas = new Texture(AtlasWidth, AtlasHeight, pixels);
        var flameSprites = new Sprite[FlameFrames];
        for (var i = 0; i < FlameFrames; i++)
        {
            flameSprites[i] = new Sprite(atlas, flames[i], "flame" + i);
        }
        return new Atlas(
            new Sprite(atlas, bubble, "bubble"),
            new Sprite(atlas, orb, "laser-orb"),
            new Sprite(atlas, link, "laser-link"),
            linkCentre,
            flameSprites,
            new Sprite(atlas, shock, "shock"),
            new Sprite(atlas, beam, "beam"),
            new Sprite(atlas, spark, "spark"));
    }

    private static Texture PaintBubble() => new Painter(256, 256)
        .Layer(HaloColor.WithAlpha(0.16f), p => Sdf.Cover(Sdf.Circle(p, BubbleRadius)))
        // Brighter towards the rim, as a soap bubble catches light at its edge.
        .Layer(HaloColor.WithAlpha(0.35f), p => Sdf.Cover(Sdf.Circle(p, BubbleRadius)) * Smooth(p.Length() / BubbleRadius) * 0.8f)
        .Layer(HaloColor.WithAlpha(0.6f), p => Sdf.Falloff(MathF.Abs(p.Length() - BubbleRadius) / 8f))
        .Layer(Color.FromHex("#E8FFF8"), p => Sdf.Falloff(MathF.Abs(p.Length() - BubbleRadius) / 2.5f))
        // A highlight at the upper left gives it a round body.
        .Layer(Color.White.WithAlpha(0.35f), p => Sdf.Falloff((p - new Vector2(-52f, 56f)).Length() / 30f))
        .ToTexture();

    private static Texture PaintOrb() => new Painter(64, 64)
        .Layer(LaserColor.WithAlpha(0.7f), p => Sdf.Falloff(p.Length() / 32f))
        .Layer(Color.FromHex("#F0C8FF"), p => Sdf.Falloff(p.Length() / 16f) * 1.4f)
        .Shape(Color.White, p => Sdf.Circle(p, 6f))
        .ToTexture();

    /// <summary>The arc between two lasers on the ring, painted at one unit per pixel. The ring's centre is at
    /// (−R, 0) of the laser and the arc runs counterclockwise through 1/16 of a turn.</summary>
    private static (Texture texture, Vector2 centre) PaintLink()
    {
        const float r = LaserRadius;
        const float margin = 10f;
        var sweep = 2f * MathF.PI / LaserCount;
        var end = new Vector2(-r + (r * MathF.Cos(sweep)), r * MathF.Sin(sweep));
        var min = new Vector2(end.X - margin, -margin);
        var max = new Vector2(margin, end.Y + margin);
        var w = (int)MathF.Ceiling(max.X - min.X);
        var h = (int)MathF.Ceiling(max.Y - min.Y);
        var centre = new Vector2(min.X + (w / 2f), min.Y + (h / 2f));
        var ring = new Vector2(-r, 0f);

        float Along(Vector2 p)
        {
            var q = p + centre - ring;
            return MathF.Atan2(q.Y, q.X) / sweep;
        }
        float Off(Vector2 p) => MathF.Abs((p + centre - ring).Length() - r);

        var texture = new Painter(w, h)
            .Layer(LaserColor.WithAlpha(0.8f), p => Sdf.Falloff(Off(p) / 10f) * Fade(Along(p)))
            .Layer(Color.FromHex("#F4DCFF"), p => Body(Off(p) / 3.5f) * Fade(Along(p)))
            .ToTexture();
        return (texture, centre);

        // Full at the laser, half where the next one would be; nothing outside the sweep.
        static float Fade(float t) => t is < 0f or > 1f ? 0f : 1f - (0.5f * t);
    }

    /// <summary>One frame of the flame: a cone from its apex at the top, white-yellow at the root through orange
    /// to a red fringe, its edge wavering with a phase of its own.</summary>
    private static Texture PaintFlame(int frame)
    {
        var w = FlameSize.X;
        var h = FlameSize.Y;
        var phase = frame * 1.7f;

        // t runs from 0 at the apex to 1 at the far end of the cone.
        float T(Vector2 p) => Math.Clamp(((h / 2f) - p.Y) / h, 0f, 1f);
        float Width(Vector2 p)
        {
            var t = T(p);
            var waver = 1f + (0.12f * MathF.Sin((t * 13f) + phase)) + (0.07f * MathF.Sin((t * 29f) - (phase * 1.3f)));
            return (10f + ((w / 2f - 14f) * MathF.Sqrt(t))) * waver;
        }
        // Tongues of flame: brightness ripples along the cone and across it.
        float Tongues(Vector2 p)
        {
            var t = T(p);
            return 0.8f + (0.2f * MathF.Sin((t * 22f) - (phase * 2f) + (p.X * 0.09f)));
        }
        float Tail(Vector2 p)
        {
            var t = T(p);
            return 1f - (t * t * t);
        }

        return new Painter((int)w, (int)h)
            .Layer(Color.FromHex("#E0301A").WithAlpha(0.85f), p => Body(MathF.Abs(p.X) / Width(p)) * Tail(p))
            .Layer(FireColor, p => Body(MathF.Abs(p.X) / (Width(p) * 0.75f)) * Tail(p) * Tongues(p))
            .Layer(Color.FromHex("#FFD86A"), p => Body(MathF.Abs(p.X) / (Width(p) * 0.45f)) * Tail(p) * Tail(p) * Tongues(p))
            .Layer(Color.FromHex("#FFF7DC"), p => Body(MathF.Abs(p.X) / (Width(p) * 0.2f)) * (1f - T(p)))
            .ToTexture();
    }

    /// <summary>Solid across most of a tongue of flame, fading over its outer third.</summary>
    private static float Body(float u)
    {
        var x = Math.Clamp((1f - u) / 0.35f, 0f, 1f);
        return x * x * (3f - (2f * x));
    }

    private static Texture PaintShock() => new Painter(512, 512)
        // A faint wash inside shows the blast's area; the bright line is its edge.
        .Layer(RingColor.WithAlpha(0.12f), p => Sdf.Cover(Sdf.Circle(p, ShockRadius)) * Smooth(p.Length() / ShockRadius))
        .Layer(RingColor.WithAlpha(0.6f), p => Sdf.Falloff(MathF.Abs(p.Length() - ShockRadius) / 14f))
        .Layer(Color.FromHex("#E6F8FF"), p => Sdf.Falloff(MathF.Abs(p.Length() - ShockRadius) / 4f))
        .ToTexture();

    private static Texture PaintBeam()
    {
        var half = BeamSize / 2f;
        return new Painter((int)BeamSize.X, (int)BeamSize.Y)
            .Layer(BeamColor.WithAlpha(0.75f), p => Sdf.Falloff(MathF.Max(0f, MathF.Abs(p.X) - 6f) / (half.X - 6f)) * Ends(p.Y, half.Y))
            .Layer(Color.FromHex("#F4FFD6"), p => Sdf.Falloff(MathF.Abs(p.X) / 6f) * Ends(p.Y, half.Y) * 1.3f)
            .ToTexture();

        // The bar is full along its length and rounds off over its last few pixels.
        static float Ends(float y, float halfLength) => Math.Clamp((halfLength - MathF.Abs(y)) / 10f, 0f, 1f);
    }

    private static Texture PaintSpark() => new Painter(32, 32)
        .Layer(Color.White.WithAlpha(0.6f), p => Sdf.Falloff(p.Length() / 16f))
        .Shape(Color.White, p => Sdf.Circle(p, 3.5f))
        .ToTexture();

    /// <summary>0 at the centre rising to 1 at the edge, eased.</summary>
    private static float Smooth(float t)
    {
        var x = Math.Clamp(t, 0f, 1f);
        return x * x * x;
    }
}
