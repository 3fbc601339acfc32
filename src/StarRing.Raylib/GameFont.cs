using Raylib_cs;
using static Raylib_cs.Raylib;
using StarRing.Engine.Platform;

namespace StarRing.Raylib;

/// <summary>
/// The game's font rasterised once at start-up and turned into one distance-field atlas
/// (<see cref="DistanceFieldAtlas"/>), with each glyph's place in it copied into managed arrays so that drawing
/// text every frame needs no native calls and no allocations. How far each glyph moves the pen is the engine's to
/// say (<see cref="StarRing.Engine.UI.TextLayout"/>), read from the same font file.
/// </summary>
public sealed unsafe class GameFont : IDisposable
{
    /// <summary>Glyphs are rasterised at this height; text is drawn at any size by scaling the atlas, and the
    /// mipmaps keep small sizes from shimmering.</summary>
    public const int BaseSize = 72;

    private const short Missing = -1;

    private readonly Texture2D _texture;
    private readonly short[] _bmpGlyph = new short[0x10000];
    private readonly Dictionary<int, int> _astralGlyph = [];
    private readonly HashSet<int> _reported = [];
    private readonly int _fallback;

    private GameFont(Font font)
    {
        Array.Fill(_bmpGlyph, Missing);
        var count = font.GlyphCount;
        var x = new int[count];
        var y = new int[count];
        var w = new int[count];
        var h = new int[count];
        for (var i = 0; i < count; i++)
        {
            var rec = font.Recs[i];
            x[i] = (int)rec.X;
            y[i] = (int)rec.Y;
            w[i] = (int)rec.Width;
            h[i] = (int)rec.Height;
            var value = font.Glyphs[i].Value;
            if (value is >= 0 and < 0x10000)
            {
                _bmpGlyph[value] = (short)i;
            }
            else
            {
                _astralGlyph[value] = i;
            }
        }
        var atlas = DistanceFieldAtlas.Build(Coverage(font.Texture, out var sourceWidth), sourceWidth, x, y, w, h);
        SourceX = new float[count];
        SourceY = new float[count];
        SourceWidth = new float[count];
        SourceHeight = new float[count];
        OffsetX = new float[count];
        OffsetY = new float[count];
        for (var i = 0; i < count; i++)
        {
            // The glyph's rectangle with its margin, where the field (and so any outline) reaches.
            SourceX[i] = atlas.X[i];
            SourceY[i] = atlas.Y[i];
            SourceWidth[i] = atlas.GlyphWidth[i];
            SourceHeight[i] = atlas.GlyphHeight[i];
            OffsetX[i] = font.Glyphs[i].OffsetX - DistanceFieldAtlas.Spread;
            OffsetY[i] = font.Glyphs[i].OffsetY - DistanceFieldAtlas.Spread;
        }
        _texture = Upload(atlas);
        _fallback = _bmpGlyph['?'] >= 0 ? _bmpGlyph['?'] : 0;
        if (_bmpGlyph['\t'] < 0)
        {
            _bmpGlyph['\t'] = _bmpGlyph[' '];
        }
        Size = font.BaseSize;
    }

    /// <summary>The pixel height the atlas was rasterised at: one line of glyphs spans this many atlas pixels.</summary>
    public float Size { get; }

    public uint TextureId => _texture.Id;
    public float TextureWidth => _texture.Width;
    public float TextureHeight => _texture.Height;

    // Per glyph index, in atlas pixels: the source rectangle, margin included, and its offset from the pen position
    // (x right, y down from the line's top).
    internal float[] SourceX { get; }
    internal float[] SourceY { get; }
    internal float[] SourceWidth { get; }
    internal float[] SourceHeight { get; }
    internal float[] OffsetX { get; }
    internal float[] OffsetY { get; }

    /// <summary>
    /// Loads <paramref name="fontPath"/> with the glyphs of every character in <paramref name="charsPath"/> plus
    /// printable ASCII. Without the font file it falls back to raylib's built-in font (ASCII only) and says so.
    /// Needs an open window.
    /// </summary>
    public static GameFont Load(string fontPath, string charsPath)
    {
        if (!File.Exists(fontPath))
        {
            Log.Warning($"font {fontPath} is missing; using raylib's built-in font, which has no Chinese glyphs");
            return new GameFont(GetFontDefault());
        }
        var codepoints = CodepointsFor(File.Exists(charsPath) ? File.ReadAllText(charsPath) : "");
        var font = LoadFontEx(fontPath, BaseSize, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            Log.Warning($"font {fontPath} could not be read; using raylib's built-in font");
            return new GameFont(GetFontDefault());
        }
        try
        {
            return new GameFont(font);
        }
        finally
        {
            // Everything drawn from it was copied into the distance-field atlas.
            UnloadFont(font);
        }
    }

    /// <summary>The distinct code points of <paramref name="chars"/> and of printable ASCII, in ascending order.</summary>
    public static int[] CodepointsFor(string chars)
    {
        var set = new SortedSet<int>();
        for (var c = 0x20; c < 0x7F; c++)
        {
            set.Add(c);
        }
        for (var i = 0; i < chars.Length; i++)
        {
            var cp = NextCodepoint(chars, ref i);
            if (cp >= 0x20)
            {
                set.Add(cp);
            }
        }
        return [.. set];
    }

    /// <summary>The glyph of <paramref name="codepoint"/>; characters the atlas lacks show as '?'.</summary>
    public int Glyph(int codepoint)
    {
        if (codepoint < 0x10000)
        {
            var glyph = _bmpGlyph[codepoint];
            return glyph >= 0 ? glyph : Missed(codepoint);
        }
        return _astralGlyph.TryGetValue(codepoint, out var g) ? g : Missed(codepoint);
    }

    // Says once per character that the font lacks it: a new text whose characters were never added to the font
    // shows up in the log, not only as question marks on screen.
    private int Missed(int codepoint)
    {
        if (codepoint != '\r' && _reported.Add(codepoint))
        {
            Log.Warning($"the font has no glyph for '{char.ConvertFromUtf32(codepoint)}' (U+{codepoint:X4}); run assets/fonts/build-font.sh");
        }
        return _fallback;
    }

    private static int NextCodepoint(string s, ref int i)
    {
        var c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            return char.ConvertToUtf32(c, s[++i]);
        }
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }

    // The coverage of every glyph as one byte per texel, read back from the font's own atlas.
    private static byte[] Coverage(Texture2D texture, out int width)
    {
        var image = LoadImageFromTexture(texture);
        try
        {
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            width = image.Width;
            var rgba = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            var coverage = new byte[image.Width * image.Height];
            // raylib's font atlases are white with the coverage in alpha.
            for (var i = 0; i < coverage.Length; i++)
            {
                coverage[i] = rgba[(i * 4) + 3];
            }
            return coverage;
        }
        finally
        {
            UnloadImage(image);
        }
    }

    private static Texture2D Upload(DistanceFieldAtlas atlas)
    {
        Texture2D texture;
        fixed (byte* pixels = atlas.Pixels)
        {
            texture = LoadTextureFromImage(new Image
            {
                Data = pixels,
                Width = atlas.Width,
                Height = atlas.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedGrayscale,
            });
        }
        // Averaged distances stay distances, so the mip levels of the field still place the edge where it is.
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose() => UnloadTexture(_texture);
}
