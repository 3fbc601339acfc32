using System.Numerics;
using StarRing.Engine.Render;

namespace StarRing.Art;

/// <summary>
/// The arena's obstacles on one atlas: the rotating base in three pieces (a dark steel plate, a bladed rotor and a
/// toothed hub, cool-lit so they read as machinery, not as enemies) and the damaging "Run" obstacle, a black
/// spiked star inside a red warning edge, in three frames of a pulse so it looks dangerous even standing still.
/// Painted once, on first use.
/// </summary>
public static class ObstacleArt
{
    /// <summary>Pixels across the base plate and its rotor.</summary>
    public const int BaseSize = 256;

    /// <summary>Pixels across the hub.</summary>
    public const int HubSize = 128;

    /// <summary>Pixels across one frame of the "Run" obstacle; its spikes reach 88 from the centre.</summary>
    public const int RunSize = 192;

    public const int RunFrameCount = 3;

    private const int AtlasWidth = 1024;
    private const int AtlasHeight = 512;

    private static readonly Color Steel = Color.FromHex("#1B2630");
    private static readonly Color SteelLight = Color.FromHex("#33475A");
    private static readonly Color CoolLight = Color.FromHex("#5FD3E6");
    private static readonly Color Warning = Color.FromHex("#FF2B2B");
    private static readonly Color Hot = Color.FromHex("#FFB0A0");

    private static readonly Lazy<(Sprite plate, Sprite rotor, Sprite hub, Sprite[] run)> s_sheet =
        new(Paint, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The base's body: an octagonal steel plate with a cyan rim and bolts. 256 px.</summary>
    public static Sprite BasePlate => s_sheet.Value.plate;

    /// <summary>The base's outer part: four swept blades round an open centre. 256 px.</summary>
    public static Sprite BaseRotor => s_sheet.Value.rotor;

    /// <summary>The base's inner part: a toothed hub with a lit core. 128 px.</summary>
    public static Sprite BaseHub => s_sheet.Value.hub;

    /// <summary>The "Run" obstacle's pulse, dim to bright. 192 px each.</summary>
    public static IReadOnlyList<Sprite> Run => s_sheet.Value.run;

    /// <summary>Starts painting the obstacles' atlas on the thread pool, if nothing has asked for it yet.</summary>
    public static void StartPainting() => PaintAhead.Start(s_sheet);

    private static (Sprite plate, Sprite rotor, Sprite hub, Sprite[] run) Paint()
    {
        var pixels = new byte[AtlasWidth * AtlasHeight * 4];
        // One atlas, so every base and spike in the arena draws in one batch.
        var plate = AtlasPacker.Blit(pixels, AtlasWidth, 0, 0, PaintPlate());
        var rotor = AtlasPacker.Blit(pixels, AtlasWidth, 256, 0, PaintRotor());
        var hub = AtlasPacker.Blit(pixels, AtlasWidth, 512, 0, PaintHub());
        var run = new RectF[RunFrameCount];
        for (var i = 0; i < RunFrameCount; i++)
        {
            run[i] = AtlasPacker.Blit(pixels, AtlasWidth, i * RunSize, 256, PaintRun(i / (float)(RunFrameCount - 1)));
        }
        var atlas = new Texture(AtlasWidth, AtlasHeight, pixels);
        var frames = new Sprite[RunFrameCount];
        for (var i = 0; i < RunFrameCount; i++)
        {
            frames[i] = new Sprite(atlas, run[i], "run" + i);
        }
        return (new Sprite(atlas, plate, "base-plate"), new Sprite(atlas, rotor, "base-rotor"), new Sprite(atlas, hub, "base-hub"), frames);
    }

    private static Texture PaintPlate() => new Painter(BaseSize, BaseSize)
        .Layer(CoolLight.WithAlpha(0.3f), p => Sdf.Falloff(MathF.Max(0f, Octagon(p, 112f)) / 14f))
        .Shape(Color.FromHex("#0B1117"), p => Octagon(p, 114f))
        .Shape(Steel, p => Octagon(p, 108f))
        .Layer(CoolLight.WithAlpha(0.8f), p => Sdf.Cover(MathF.Abs(Octagon(p, 104f)) - 1.5f))
        .Shape(SteelLight, p => Bolts(p, 92f, 6f))
        .Layer(Color.White.WithAlpha(0.6f), p => Sdf.Cover(Bolts(p, 92f, 2f)))
        .Shape(Color.FromHex("#0E161D"), p => Sdf.Circle(p, 62f))
        .ToTexture();

    private static Texture PaintRotor() => new Painter(BaseSize, BaseSize)
        .Shape(Color.FromHex("#0B1117"), p => Blades(p) - 3f)
        .Shape(Color.FromHex("#2C5466"), p => Blades(p))
        .Layer(CoolLight.WithAlpha(0.7f), p => Sdf.Cover(MathF.Abs(Blades(p) + 2f) - 1f))
        .ToTexture();

    private static Texture PaintHub() => new Painter(HubSize, HubSize)
        .Shape(Color.FromHex("#0B1117"), p => Gear(p) - 2.5f)
        .Shape(SteelLight, p => Gear(p))
        .Shape(Steel, p => Sdf.Circle(p, 30f))
        .Layer(CoolLight, p => Sdf.Falloff(p.Length() / 22f) * 1.3f)
        .Shape(Color.White, p => Sdf.Circle(p, 5f))
        .ToTexture();

    /// <summary>The spiked star over a red warning disc; <paramref name="pulse"/> from 0 (dim) to 1 (bright)
    /// brightens the warning edge and the glow between the spikes.</summary>
    private static Texture PaintRun(float pulse) => new Painter(RunSize, RunSize)
        .Layer(Warning.WithAlpha(0.35f + (0.35f * pulse)), p => Sdf.Falloff(MathF.Max(0f, p.Length() - 60f) / (26f + (8f * pulse))))
        .Shape(Color.FromHex("#3A0606"), p => Sdf.Circle(p, 64f))
        .Layer(Warning, p => Sdf.Cover(Sdf.Ring(p, 62f, 5f + (3f * pulse))))
        .Shape(Color.FromHex("#120708"), p => Spikes(p) - 2.5f)
        .Shape(Color.FromHex("#2A2F36"), p => Spikes(p))
        .Layer(Hot.WithAlpha(0.8f), p => Sdf.Cover(MathF.Abs(Spikes(p) + 1.5f) - 0.8f))
        .Layer(Warning, p => Sdf.Falloff(p.Length() / (16f + (6f * pulse))) * (0.7f + (0.6f * pulse)))
        .Shape(Hot, p => Sdf.Circle(p, 3f + (2f * pulse)))
        .ToTexture();

    /// <summary>A regular octagon of inner radius <paramref name="r"/>, flat sides facing the axes.</summary>
    private static float Octagon(Vector2 p, float r) => Sdf.Repeat(p, 8).X - r;

    /// <summary>Eight bolts on a circle of radius <paramref name="at"/>, between the octagon's corners.</summary>
    private static float Bolts(Vector2 p, float at, float r) => Sdf.Circle(Sdf.Repeat(p, 8) - new Vector2(at, 0f), r);

    /// <summary>Four blades on a ring of radius 60, each a tapering stroke swept against the base's turn out to
    /// the plate's rim.</summary>
    private static float Blades(Vector2 p)
    {
        var q = Sdf.Repeat(p, 4);
        var root = Sdf.Segment(q, new Vector2(56f, 0f), new Vector2(86f, 12f), 24f);
        var tip = Sdf.Segment(q, new Vector2(86f, 12f), new Vector2(110f, 30f), 14f);
        return MathF.Min(MathF.Min(root, tip), Sdf.Ring(p, 60f, 14f));
    }

    /// <summary>A hub of radius 40 with twelve square teeth out to 52.</summary>
    private static float Gear(Vector2 p)
    {
        var q = Sdf.Repeat(p, 12);
        var tooth = Sdf.RoundedBox(q - new Vector2(46f, 0f), new Vector2(7f, 6f), 1.5f);
        return MathF.Min(Sdf.Circle(p, 42f), tooth);
    }

    /// <summary>Ten long spikes from a core of 36 out to 88, each a narrow wedge.</summary>
    private static float Spikes(Vector2 p)
    {
        var q = Sdf.Repeat(p, 10);
        var tip = new Vector2(88f, 0f);
        var baseHalf = 13f;
        // Distance to the wedge from (30, ±13) to the tip, as the worse of its two flanks and the core.
        var flank = Vector2.Normalize(new Vector2(baseHalf, tip.X - 30f));
        var wedge = MathF.Max(Vector2.Dot(new Vector2(q.X, MathF.Abs(q.Y)) - tip, flank), 30f - q.X);
        return MathF.Min(wedge, Sdf.Circle(p, 36f));
    }
}
