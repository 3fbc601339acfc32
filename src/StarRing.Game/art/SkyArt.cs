using System.Numerics;
using StarRing.Engine.Render;

namespace StarRing.Art;

/// <summary>
/// The night sky behind the home view: the backdrop's gradient, two kinds of star, a soft cloud of light and
/// the tilted ring of light that gives the game its name, cut into a back and a front half so the title can sit
/// inside it. All white but the gradient, for tinting and additive blending; painted once and shared.
/// </summary>
public static class SkyArt
{
    /// <summary>Size of the ring sprite before scaling; each half is this wide and half as tall.</summary>
    public static readonly Vector2 RingSize = new(1024, 320);

    /// <summary>Semi-axes of the ring's ellipse inside its sprite, in pixels.</summary>
    public static readonly Vector2 RingRadii = new(470, 112);

    private static Sprite? s_gradient;
    private static Sprite? s_dot;
    private static Sprite? s_flare;
    private static Sprite? s_cloud;
    private static Texture? s_ring;
    private static Sprite? s_ringBack;
    private static Sprite? s_ringFront;

    /// <summary>Deep indigo at the top, near black in the middle, a cold teal at the bottom; stretch it over
    /// the screen.</summary>
    public static Sprite Gradient => s_gradient ??= MakeGradient();

    /// <summary>A small star: a bright point in a soft halo, 24 pixels across.</summary>
    public static Sprite Dot => s_dot ??= new Sprite(new Painter(24, 24)
        .Layer(Color.White, p => Falloff(p.Length() / 12f) * 0.5f)
        .Shape(Color.White, p => Sdf.Circle(p, 2.2f))
        .ToTexture(), "star");

    /// <summary>A bright star with four thin rays, 64 pixels across.</summary>
    public static Sprite Flare => s_flare ??= new Sprite(new Painter(64, 64)
        .Layer(Color.White, p => Falloff(p.Length() / 20f) * 0.55f)
        .Layer(Color.White, p => Ray(p.X, p.Y) + Ray(p.Y, p.X))
        .Shape(Color.White, p => Sdf.Circle(p, 3f))
        .ToTexture(), "flare");

    /// <summary>A large soft blot of light for nebulae and the glow behind the title, 256 pixels across.</summary>
    public static Sprite Cloud => s_cloud ??= new Sprite(new Painter(256, 256)
        .Layer(Color.White, p => Falloff(p.Length() / 128f))
        .ToTexture(), "cloud");

    /// <summary>The far half of the ring (the upper half of its ellipse), drawn behind the title.</summary>
    public static Sprite RingBack => s_ringBack ??= new Sprite(RingTexture, new RectF(0, 0, RingSize.X, RingSize.Y / 2f), "ring-back")
    {
        Pivot = new Vector2(0.5f, 0f),
    };

    /// <summary>The near half of the ring (the lower half), drawn over the title.</summary>
    public static Sprite RingFront => s_ringFront ??= new Sprite(RingTexture, new RectF(0, RingSize.Y / 2f, RingSize.X, RingSize.Y / 2f), "ring-front")
    {
        Pivot = new Vector2(0.5f, 1f),
    };

    private static Texture RingTexture => s_ring ??= new Painter((int)RingSize.X, (int)RingSize.Y).Layer(Color.White, p =>
    {
        var d = Sdf.EllipseEdge(p, RingRadii.X, RingRadii.Y);
        // A thin hot core in a wide glow, brighter on the near side, as if lit from the viewer.
        var near = 0.55f + (0.45f * Math.Clamp(-p.Y / RingRadii.Y, 0f, 1f));
        var core = MathF.Exp(-(d / 2.2f) * (d / 2.2f));
        var glow = MathF.Exp(-(d / 16f) * (d / 16f)) * 0.35f;
        return (core + glow) * near;
    }).ToTexture();

    private static float Falloff(float t)
    {
        var a = Math.Clamp(1f - t, 0f, 1f);
        return a * a * a;
    }

    // A thin ray along the first axis, fading towards its ends.
    private static float Ray(float along, float across)
    {
        var width = MathF.Exp(-(across * across) / 1.2f);
        var length = Math.Clamp(1f - (MathF.Abs(along) / 31f), 0f, 1f);
        return width * length * length * 0.9f;
    }

    private static Sprite MakeGradient()
    {
        var top = Color.FromHex("#111A48");
        var middle = Color.FromHex("#060917");
        var bottom = Color.FromHex("#06202A");
        const int height = 256;
        var texture = new Painter(4, height).Layer(middle, _ => 1f)
            .Layer(top, p => Math.Clamp((p.Y / (height / 2f) * 1.4f) - 0.25f, 0f, 1f))
            .Layer(bottom, p => Math.Clamp((-p.Y / (height / 2f) * 1.25f) - 0.2f, 0f, 1f))
            .ToTexture();
        return new Sprite(texture, "sky");
    }
}
