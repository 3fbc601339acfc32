using System.Numerics;
using StarRing.Engine.Render;

namespace StarRing.Art;

/// <summary>
/// An RGBA canvas that procedural sprites are painted on, layer over layer, in a centred y-up frame of pixels.
/// Layers are composited premultiplied; the texture gets straight alpha, and the colour of each transparent
/// pixel is bled in from its painted neighbours so bilinear filtering never darkens an edge.
/// </summary>
internal sealed class Painter
{
    // Canvases are large (a 256-pixel square is a megabyte of floats) and every one lands on the large-object
    // heap, whose churn while a battle paints its effects pushes the collector into full collections. A painter is
    // used once, up to its texture, so its canvas goes back to this per-thread shelf for the next one.
    [ThreadStatic]
    private static List<float[]>? t_shelf;

    private readonly int _w;
    private readonly int _h;
    private float[] _rgba;

    public Painter(int width, int height)
    {
        _w = width;
        _h = height;
        _rgba = Rent(width * height * 4);
    }

    private static float[] Rent(int length)
    {
        var shelf = t_shelf ??= [];
        for (var i = 0; i < shelf.Count; i++)
        {
            if (shelf[i].Length >= length)
            {
                var canvas = shelf[i];
                shelf.RemoveAt(i);
                Array.Clear(canvas, 0, length);
                return canvas;
            }
        }
        return new float[length];
    }

    /// <summary>Paints <paramref name="color"/> over the canvas, weighted at each pixel by
    /// <paramref name="coverage"/> of its centre (centred, y up, in pixels).</summary>
    public Painter Layer(Color color, Func<Vector2, float> coverage)
    {
        for (var y = 0; y < _h; y++)
        {
            for (var x = 0; x < _w; x++)
            {
                var p = new Vector2(x + 0.5f - (_w / 2f), (_h / 2f) - (y + 0.5f));
                var a = Math.Clamp(coverage(p), 0f, 1f) * color.A;
                if (a <= 0f)
                {
                    continue;
                }
                var i = ((y * _w) + x) * 4;
                var keep = 1f - a;
                _rgba[i] = (color.R * a) + (_rgba[i] * keep);
                _rgba[i + 1] = (color.G * a) + (_rgba[i + 1] * keep);
                _rgba[i + 2] = (color.B * a) + (_rgba[i + 2] * keep);
                _rgba[i + 3] = a + (_rgba[i + 3] * keep);
            }
        }
        return this;
    }

    /// <summary>A layer filling the inside of a signed-distance shape.</summary>
    public Painter Shape(Color color, Func<Vector2, float> distance) => Layer(color, p => Sdf.Cover(distance(p)));

    public Texture ToTexture(bool smooth = true)
    {
        var pixels = new byte[_w * _h * 4];
        var filled = new bool[_w * _h];
        for (var i = 0; i < _w * _h; i++)
        {
            var a = _rgba[(i * 4) + 3];
            if (a <= 0f)
            {
                continue;
            }
            filled[i] = true;
            for (var c = 0; c < 3; c++)
            {
                pixels[(i * 4) + c] = ToByte(_rgba[(i * 4) + c] / a);
            }
            pixels[(i * 4) + 3] = ToByte(a);
        }
        Bleed(pixels, filled);
        (t_shelf ??= []).Add(_rgba);
        _rgba = [];
        return new Texture(_w, _h, pixels) { Smooth = smooth };
    }

    /// <summary>Gives transparent pixels the average colour of painted neighbours, a few rings deep; filtering
    /// only ever reaches one pixel out, but mipmaps and scaling reach further.</summary>
    private void Bleed(byte[] pixels, bool[] filled)
    {
        var next = new List<int>();
        for (var pass = 0; pass < 4; pass++)
        {
            next.Clear();
            for (var y = 0; y < _h; y++)
            {
                for (var x = 0; x < _w; x++)
                {
                    var i = (y * _w) + x;
                    if (filled[i])
                    {
                        continue;
                    }
                    int r = 0, g = 0, b = 0, n = 0;
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            var nx = x + dx;
                            var ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= _w || ny >= _h || !filled[(ny * _w) + nx])
                            {
                                continue;
                            }
                            var j = ((ny * _w) + nx) * 4;
                            r += pixels[j];
                            g += pixels[j + 1];
                            b += pixels[j + 2];
                            n++;
                        }
                    }
                    if (n > 0)
                    {
                        pixels[i * 4] = (byte)(r / n);
                        pixels[(i * 4) + 1] = (byte)(g / n);
                        pixels[(i * 4) + 2] = (byte)(b / n);
                        next.Add(i);
                    }
                }
            }
            foreach (var i in next)
            {
                filled[i] = true;
            }
        }
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
