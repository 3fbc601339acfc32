using Raylib_cs;
using static Raylib_cs.Raylib;
using StarRing.Engine.Platform;

namespace StarRing.Raylib;

/// <summary>
/// The game's font rasterised once at start-up and turned into one distance-field atlas
/// (<see cref="DistanceFieldAtlas"/>), with each glyph's place in it copied into managed arrays so that drawing
/// text every frame needs no native calls and no allocations. How far each glyph moves the pen is the engine's to
/// say (<see cref="StarRing.Engine.UI.TextLayout"/>), read from the same font file. Rasterising and building the
/// atlas need no window (<see cref="Prepare"/>), so they run while the window opens; only the upload needs it.
/// </summary>
public sealed unsafe class GameFont : IDisposable
{
    /// <summary>Glyphs are rasterised at this height; text is drawn at any size by scaling the atlas, and the
    /// mipmaps keep small sizes from shimmering.</summary>
    public const int BaseSize = 72;

    private const short Missing = -1;

    private readonly Texture2D _texture;
    private readonly short[] _bmpGlyph;
    private readonly Dictionary<int, int> _astralGlyph;
    private readonly HashSet<int> _reported = [];
    private readonly int _fallback;

    private GameFont(Glyphs glyphs)
    {
        _bmpGlyph = glyphs.BmpGlyph;
        _astralGlyph = glyphs.AstralGlyph;
        _fallback = glyphs.Fallback;
        SourceX = glyphs.SourceX;
        SourceY = glyphs.SourceY;
        SourceWidth = glyphs.SourceWidth;
        SourceHeight = glyphs.SourceHeight;
        OffsetX = glyphs.OffsetX;
        OffsetY = glyphs.OffsetY;
        Size = glyphs.Size;
        _texture = UploadAtlas(glyphs.Atlas);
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
    public static GameFont Load(string fontPath, string charsPath) => Upload(Prepare(fontPath, charsPath));

    /// <summary>
    /// What <see cref="Load"/> does before it needs the window: rasterises the glyphs of <paramref name="fontPath"/>
    /// for every character in <paramref name="charsPath"/> plus printable ASCII and builds their atlas, on any
    /// thread. Null, said in the log, when the font file is missing or unreadable.
    /// </summary>
    public static Glyphs? Prepare(string fontPath, string charsPath)
    {
        if (!File.Exists(fontPath))
        {
            Log.Warning($"font {fontPath} is missing; using raylib's built-in font, which has no Chinese glyphs");
            return null;
        }
        var codepoints = CodepointsFor(File.Exists(charsPath) ? File.ReadAllText(charsPath) : "");
        var data = File.ReadAllBytes(fontPath);
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* wanted = codepoints)
        {
            // The glyphs' bitmaps only: the atlas is ours, so raylib's own is never made or uploaded.
            glyphs = LoadFontData(file, data.Length, BaseSize, wanted, codepoints.Length, FontType.Default);
        }
        if (glyphs == null)
        {
            Log.Warning($"font {fontPath} could not be read; using raylib's built-in font");
            return null;
        }
        try
        {
            return new Glyphs(glyphs, codepoints.Length, BaseSize);
        }
        finally
        {
            UnloadFontData(glyphs, codepoints.Length);
        }
    }

    /// <summary>The font of <paramref name="glyphs"/> on the GPU, or raylib's built-in font for none. Needs an open
    /// window.</summary>
    public static GameFont Upload(Glyphs? glyphs) => new(glyphs ?? DefaultGlyphs());

    // raylib's built-in font keeps its glyphs' bitmaps too; it exists once the window does.
    private static Glyphs DefaultGlyphs()
    {
        var font = GetFontDefault();
        return new Glyphs(font.Glyphs, font.GlyphCount, font.BaseSize);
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

    // One byte of coverage per pixel. TrueType glyphs come that way; the built-in font's are white with the
    // coverage in alpha.
    private static byte[] Coverage(Image image)
    {
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            return [];
        }
        if (image.Format == PixelFormat.UncompressedGrayscale)
        {
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height).ToArray();
        }
        var rgba = ImageCopy(image);
        try
        {
            ImageFormat(ref rgba, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(rgba.Data, rgba.Width * rgba.Height * 4);
            var coverage = new byte[rgba.Width * rgba.Height];
            for (var i = 0; i < coverage.Length; i++)
            {
                coverage[i] = pixels[(i * 4) + 3];
            }
            return coverage;
        }
        finally
        {
            UnloadImage(rgba);
        }
    }

    private static Texture2D UploadAtlas(DistanceFieldAtlas atlas)
    {
        Texture2D texture;
        var chain = atlas.WithMipLevels(out var levels);
        fixed (byte* pixels = chain)
        {
            texture = LoadTextureFromImage(new Image
            {
                Data = pixels,
                Width = atlas.Width,
                Height = atlas.Height,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedGrayscale,
            });
        }
        SetTextureFilter(texture, TextureFilter.Trilinear);
        SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose() => UnloadTexture(_texture);

    /// <summary>A font's glyphs rasterised and laid into one distance-field atlas, not yet on the GPU: made on any
    /// thread, as it needs no window; <see cref="Upload"/> on the window's thread makes the font of it.</summary>
    public sealed class Glyphs
    {
        internal readonly short[] BmpGlyph = new short[0x10000];
        internal readonly Dictionary<int, int> AstralGlyph = [];
        internal readonly int Fallback;
        internal readonly DistanceFieldAtlas Atlas;
        internal readonly float[] SourceX;
        internal readonly float[] SourceY;
        internal readonly float[] SourceWidth;
        internal readonly float[] SourceHeight;
        internal readonly float[] OffsetX;
        internal readonly float[] OffsetY;
        internal readonly float Size;

        internal Glyphs(GlyphInfo* glyphs, int count, int baseSize)
        {
            Array.Fill(BmpGlyph, Missing);
            // The glyphs' bitmaps stacked into one strip, the shape the atlas builder reads from.
            var bitmaps = new byte[count][];
            var w = new int[count];
            var h = new int[count];
            var x = new int[count];
            var y = new int[count];
            var stripWidth = 1;
            var stripHeight = 0;
            for (var i = 0; i < count; i++)
            {
                var image = glyphs[i].Image;
                bitmaps[i] = Coverage(image);
                // A glyph without a single covered pixel (the space has a blank bitmap) is left out of the atlas.
                if (bitmaps[i].AsSpan().ContainsAnyExcept((byte)0))
                {
                    w[i] = image.Width;
                    h[i] = image.Height;
                    y[i] = stripHeight;
                    stripHeight += image.Height;
                    stripWidth = Math.Max(stripWidth, image.Width);
                }
                var value = glyphs[i].Value;
                if (value is >= 0 and < 0x10000)
                {
                    BmpGlyph[value] = (short)i;
                }
                else
                {
                    AstralGlyph[value] = i;
                }
            }
            var strip = new byte[stripWidth * stripHeight];
            for (var i = 0; i < count; i++)
            {
                for (var row = 0; row < h[i]; row++)
                {
                    bitmaps[i].AsSpan(row * w[i], w[i]).CopyTo(strip.AsSpan((y[i] + row) * stripWidth));
                }
            }
            var atlas = DistanceFieldAtlas.Build(strip, stripWidth, x, y, w, h);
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
                OffsetX[i] = glyphs[i].OffsetX - DistanceFieldAtlas.Spread;
                OffsetY[i] = glyphs[i].OffsetY - DistanceFieldAtlas.Spread;
            }
            Atlas = atlas;
            Fallback = BmpGlyph['?'] >= 0 ? BmpGlyph['?'] : 0;
            if (BmpGlyph['\t'] < 0)
            {
                BmpGlyph['\t'] = BmpGlyph[' '];
            }
            Size = baseSize;
        }
    }
}
