using System.Runtime.CompilerServices;

namespace StarRing.Raylib;

/// <summary>
/// Glyph coverage bitmaps turned into one signed-distance atlas: each texel holds how far it lies from the
/// glyph's edge, in atlas pixels, so one quad per glyph can draw the face and an outline of any width in one
/// pass (the shader picks the two edges by distance) instead of the face drawn again at eight offsets.
/// A byte of 128 is the edge, 255 lies <see cref="Spread"/> pixels inside and 0 as far outside; the space between
/// glyphs is 0, far outside. Pure code, so it can be checked without a window.
/// </summary>
public sealed class DistanceFieldAtlas
{
    /// <summary>How far, in atlas pixels, the field reaches each side of an edge; also the margin each glyph
    /// gets, so the widest outline still fits inside the glyph's own rectangle.</summary>
    public const int Spread = 12;

    // Between two glyphs' rectangles, so bilinear sampling and the mip levels never mix neighbours.
    private const int Gap = 2;

    private const float Far = 1e20f;

    private DistanceFieldAtlas(byte[] pixels, int width, int height, int[] x, int[] y, int[] w, int[] h)
    {
        Pixels = pixels;
        Width = width;
        Height = height;
        X = x;
        Y = y;
        GlyphWidth = w;
        GlyphHeight = h;
    }

    /// <summary>One byte per texel, rows top to bottom.</summary>
    public byte[] Pixels { get; }

    public int Width { get; }

    public int Height { get; }

    // Per glyph: its rectangle in the atlas, margin included (empty for a glyph without pixels).
    public int[] X { get; }
    public int[] Y { get; }
    public int[] GlyphWidth { get; }
    public int[] GlyphHeight { get; }

    /// <summary>
    /// Builds the atlas from the glyphs at (<paramref name="x"/>, <paramref name="y"/>, <paramref name="w"/>,
    /// <paramref name="h"/>) of an 8-bit coverage image <paramref name="source"/> of the given width. Each glyph's
    /// rectangle grows by <see cref="Spread"/> on every side; glyphs are packed on shelves, tallest first, into a
    /// square-ish power-of-two texture. Glyphs are measured on every core: the font is built while the game starts.
    /// </summary>
    public static DistanceFieldAtlas Build(byte[] source, int sourceWidth, int[] x, int[] y, int[] w, int[] h)
    {
        var count = x.Length;
        var outW = new int[count];
        var outH = new int[count];
        var area = 0L;
        var widest = 0;
        for (var i = 0; i < count; i++)
        {
            if (w[i] > 0 && h[i] > 0)
            {
                outW[i] = w[i] + (2 * Spread);
                outH[i] = h[i] + (2 * Spread);
                area += (long)(outW[i] + Gap) * (outH[i] + Gap);
                widest = Math.Max(widest, outW[i] + Gap);
            }
        }
        var width = 64;
        while ((long)width * width < area || width < widest)
        {
            width *= 2;
        }

        // Shelves, tallest glyphs first: rows of similar heights waste little.
        var order = Enumerable.Range(0, count).Where(i => outW[i] > 0).OrderByDescending(i => outH[i]).ThenBy(i => i).ToArray();
        var atX = new int[count];
        var atY = new int[count];
        int penX = Gap, shelfY = Gap, shelfHeight = 0;
        foreach (var i in order)
        {
            if (penX + outW[i] + Gap > width)
            {
                penX = Gap;
                shelfY += shelfHeight + Gap;
                shelfHeight = 0;
            }
            atX[i] = penX;
            atY[i] = shelfY;
            penX += outW[i] + Gap;
            shelfHeight = Math.Max(shelfHeight, outH[i]);
        }
        var height = 64;
        while (height < shelfY + shelfHeight + Gap)
        {
            height *= 2;
        }

        var pixels = new byte[width * height];
        // Each glyph writes only its own rectangle, so the result does not depend on the order they finish in.
        Parallel.For(0, order.Length, () => new DistanceScratch(), (k, _, field) =>
        {
            var i = order[k];
            field.Fill(source, sourceWidth, x[i], y[i], w[i], h[i]);
            for (var row = 0; row < outH[i]; row++)
            {
                field.Row(row).CopyTo(pixels.AsSpan(((atY[i] + row) * width) + atX[i], outW[i]));
            }
            return field;
        }, _ => { });
        return new DistanceFieldAtlas(pixels, width, height, atX, atY, outW, outH);
    }

    /// <summary>
    /// The atlas and its mip levels down to 1 × 1, one after another, each level the mean of 2 × 2 texels of the
    /// one before: averaged distances still place the edge where it was. Made here because GL's own mipmap
    /// generation on the software rasteriser took longer than building the whole field.
    /// </summary>
    public byte[] WithMipLevels(out int levels)
    {
        var total = 0;
        levels = 0;
        for (int w = Width, h = Height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h;
            levels++;
            if (w == 1 && h == 1)
            {
                break;
            }
        }
        var chain = new byte[total];
        Pixels.CopyTo(chain, 0);
        int from = 0, sw = Width, sh = Height, to = Width * Height;
        while (sw > 1 || sh > 1)
        {
            var dw = Math.Max(1, sw / 2);
            var dh = Math.Max(1, sh / 2);
            // A side already at 1 texel averages the one texel twice.
            var dx = sw > 1 ? 1 : 0;
            var dy = sh > 1 ? sw : 0;
            for (var row = 0; row < dh; row++)
            {
                for (var col = 0; col < dw; col++)
                {
                    var a = from + (2 * row * sw) + (2 * col);
                    chain[to + (row * dw) + col] = (byte)((chain[a] + chain[a + dx] + chain[a + dy] + chain[a + dx + dy] + 2) / 4);
                }
            }
            from = to;
            to += dw * dh;
            sw = dw;
            sh = dh;
        }
        return chain;
    }

    /// <summary>The signed distance a texel's byte stands for, in atlas pixels (positive inside).</summary>
    public static float Distance(byte texel) => (texel - 127.5f) / 127.5f * Spread;

    /// <summary>
    /// Buffers for one glyph's field, reused from glyph to glyph. The field is measured from the glyph's edge texels
    /// (those partly covered, and covered ones against bare ones where the edge is hard): each texel takes the
    /// distance to the nearest edge texel plus where, by its coverage, the edge lies in that texel. Thresholding
    /// the coverage instead would put the edge on whole texels, a staircase wherever text is drawn large.
    /// </summary>
    private sealed class DistanceScratch
    {
        private int _w;
        private float[] _coverage = [];
        private float[] _squared = [];
        private int[] _nearestRow = [];
        private int[] _nearest = [];
        private byte[] _bytes = [];
        private float[] _line = [];
        private float[] _lineOut = [];
        private int[] _lineFrom = [];
        private int[] _hull = [];
        private float[] _bounds = [];

        public ReadOnlySpan<byte> Row(int row) => _bytes.AsSpan(row * _w, _w);

        // Run once at start-up over every glyph: compiled fully at once rather than tiered up part way through.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Fill(byte[] source, int sourceWidth, int x, int y, int w, int h)
        {
            _w = w + (2 * Spread);
            var fh = h + (2 * Spread);
            var n = _w * fh;
            if (_coverage.Length < n)
            {
                _coverage = new float[n];
                _squared = new float[n];
                _nearestRow = new int[n];
                _nearest = new int[n];
                _bytes = new byte[n];
            }
            var longest = Math.Max(_w, fh);
            if (_line.Length < longest)
            {
                _line = new float[longest];
                _lineOut = new float[longest];
                _lineFrom = new int[longest];
                _hull = new int[longest];
                _bounds = new float[longest + 1];
            }
            for (var row = 0; row < fh; row++)
            {
                for (var col = 0; col < _w; col++)
                {
                    var sx = col - Spread;
                    var sy = row - Spread;
                    var inGlyph = sx >= 0 && sy >= 0 && sx < w && sy < h;
                    _coverage[(row * _w) + col] = inGlyph ? source[((y + sy) * sourceWidth) + x + sx] / 255f : 0f;
                }
            }
            for (var row = 0; row < fh; row++)
            {
                for (var col = 0; col < _w; col++)
                {
                    var i = (row * _w) + col;
                    var c = _coverage[i];
                    var edge = c is > 0f and < 1f
                        || (c == 1f && HasBare(col, row, fh))
                        || (c == 0f && HasCovered(col, row, fh));
                    _squared[i] = edge ? 0f : Far;
                }
            }
            Transform(fh);
            for (var i = 0; i < n; i++)
            {
                var d = MathF.Sqrt(_squared[i]);
                var c = _coverage[i];
                // Signed by the texel's own side, then moved by how far inside its edge texel the edge lies.
                var signed = (c >= 0.5f ? d : -d) + (_coverage[_nearest[i]] - 0.5f);
                _bytes[i] = _squared[i] >= Far ? (byte)0 : (byte)Math.Clamp(MathF.Round(127.5f + (signed / Spread * 127.5f)), 0f, 255f);
            }
        }

        private bool HasBare(int col, int row, int h) =>
            CoverageAt(col - 1, row, h) == 0f || CoverageAt(col + 1, row, h) == 0f
            || CoverageAt(col, row - 1, h) == 0f || CoverageAt(col, row + 1, h) == 0f;

        private bool HasCovered(int col, int row, int h) =>
            CoverageAt(col - 1, row, h) == 1f || CoverageAt(col + 1, row, h) == 1f
            || CoverageAt(col, row - 1, h) == 1f || CoverageAt(col, row + 1, h) == 1f;

        // Beyond the margin is bare, like the margin itself.
        private float CoverageAt(int col, int row, int h) =>
            col < 0 || row < 0 || col >= _w || row >= h ? 0f : _coverage[(row * _w) + col];

        // Squared distance to the nearest edge texel, and which one it is: columns then rows (Felzenszwalb and
        // Huttenlocher's exact transform, keeping each minimum's source).
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Transform(int h)
        {
            var w = _w;
            for (var col = 0; col < w; col++)
            {
                for (var row = 0; row < h; row++)
                {
                    _line[row] = _squared[(row * w) + col];
                }
                Transform1D(h);
                for (var row = 0; row < h; row++)
                {
                    _squared[(row * w) + col] = _lineOut[row];
                    _nearestRow[(row * w) + col] = _lineFrom[row];
                }
            }
            for (var row = 0; row < h; row++)
            {
                _squared.AsSpan(row * w, w).CopyTo(_line);
                Transform1D(w);
                for (var col = 0; col < w; col++)
                {
                    var from = _lineFrom[col];
                    _squared[(row * w) + col] = _lineOut[col];
                    _nearest[(row * w) + col] = (_nearestRow[(row * w) + from] * w) + from;
                }
            }
        }

        // Where the parabolas rooted at samples p and q cross.
        private static float Meet(float[] f, int p, int q) => ((f[q] + (q * q)) - (f[p] + (p * p))) / (2f * (q - p));

        // The lower envelope of the parabolas rooted at each sample of _line, sampled into _lineOut, with the
        // sample each value came from in _lineFrom.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Transform1D(int n)
        {
            var f = _line;
            var v = _hull;
            var z = _bounds;
            var k = 0;
            v[0] = 0;
            z[0] = float.NegativeInfinity;
            z[1] = float.PositiveInfinity;
            for (var q = 1; q < n; q++)
            {
                var s = Meet(f, v[k], q);
                // z[0] is minus infinity, so this stops at the first parabola at the latest.
                while (s <= z[k])
                {
                    k--;
                    s = Meet(f, v[k], q);
                }
                k++;
                v[k] = q;
                z[k] = s;
                z[k + 1] = float.PositiveInfinity;
            }
            k = 0;
            for (var q = 0; q < n; q++)
            {
                while (z[k + 1] < q)
                {
                    k++;
                }
                var d = q - v[k];
                _lineOut[q] = (d * d) + f[v[k]];
                _lineFrom[q] = v[k];
            }
        }
    }
}
