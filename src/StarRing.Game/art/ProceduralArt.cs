using StarRing.Engine.Render;

namespace StarRing.Art;

/// <summary>
/// Small textures drawn in code: soft discs and rounded panels. Each is made once per size and kept, so every
/// sprite of a kind shares one texture and the renderer batches them.
/// </summary>
public static class ProceduralArt
{
    private static readonly Dictionary<(string, int, int), Texture> s_cache = [];

    /// <summary>A white disc with a soft rim, <paramref name="size"/> pixels across; tint it with a colour.</summary>
    public static Texture Disc(int size) => Cached("disc", size, 0, () => Paint(size, size, (x, y) =>
    {
        var r = size / 2f;
        var d = MathF.Sqrt(((x + 0.5f - r) * (x + 0.5f - r)) + ((y + 0.5f - r) * (y + 0.5f - r)));
        return Math.Clamp(r - d, 0f, 1.5f) / 1.5f;
    }));

    /// <summary>A soft radial glow, brightest at the centre, for light around living things.</summary>
    public static Texture Glow(int size) => Cached("glow", size, 0, () => Paint(size, size, (x, y) =>
    {
        var r = size / 2f;
        var d = MathF.Sqrt(((x + 0.5f - r) * (x + 0.5f - r)) + ((y + 0.5f - r) * (y + 0.5f - r))) / r;
        var a = Math.Clamp(1f - d, 0f, 1f);
        return a * a;
    }));

    /// <summary>A white rounded rectangle with corner radius <paramref name="radius"/>, meant to be nine-sliced.</summary>
    public static Texture RoundedBox(int size, int radius) => Cached("box", size, radius, () => Paint(size, size, (x, y) =>
    {
        var cx = Math.Clamp(x + 0.5f, radius, size - radius);
        var cy = Math.Clamp(y + 0.5f, radius, size - radius);
        var d = MathF.Sqrt(((x + 0.5f - cx) * (x + 0.5f - cx)) + ((y + 0.5f - cy) * (y + 0.5f - cy)));
        return Math.Clamp(radius - d, 0f, 1.5f) / 1.5f;
    }));

    /// <summary>A nine-sliced sprite of <see cref="RoundedBox"/>, so panels of any size keep round corners.</summary>
    public static Sprite Panel(int radius = 24)
    {
        var size = (radius * 2) + 4;
        return new Sprite(RoundedBox(size, radius), "panel") { Border = new System.Numerics.Vector4(radius + 1) };
    }

    private static Texture Cached(string kind, int a, int b, Func<Texture> make)
    {
        if (!s_cache.TryGetValue((kind, a, b), out var t))
        {
            s_cache[(kind, a, b)] = t = make();
        }
        return t;
    }

    /// <summary>White pixels whose alpha is given by <paramref name="alpha"/> (premultiplication is the renderer's concern).</summary>
    private static Texture Paint(int w, int h, Func<int, int, float> alpha)
    {
        var pixels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = ((y * w) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(Math.Clamp(alpha(x, y), 0f, 1f) * 255f);
            }
        }
        return new Texture(w, h, pixels);
    }
}
