using Raylib_cs;
using static Raylib_cs.Raylib;
using StarRing.Engine.Platform;

namespace StarRing.Raylib;

/// <summary>
/// The game's font rasterised once at start-up into one atlas, with each glyph's place in it copied into managed
/// arrays so that drawing text every frame needs no native calls and no allocations. How far each glyph moves the
/// pen is the engine's to say (<see cref="StarRing.Engine.UI.TextLayout"/>), read from the same font file.
/// </summary>
public sealed unsafe class GameFont : IDisposable
{
    /// <summary>Glyphs are rasterised at this height; text is drawn at any size by scaling the atlas, and the
    /// mipmaps keep small sizes from shimmering.</summary>
    public const int BaseSize = 72;

    private const short Missing = -1;

    private readonly Font _font;
    private readonly bool _owned;
    private readonly short[] _bmpGlyph = new short[0x10000];
    private readonly Dictionary<int, int> _astralGlyph = [];
    private readonly HashSet<int> _reported = [];
    private readonly int _fallback;

    private GameFont(Font font, bool owned)
    {
        _font = font;
        _owned = owned;
        Array.Fill(_bmpGlyph, Missing);
        var count = font.GlyphCount;
        SourceX = new float[count];
        SourceY = new float[count];
        SourceWidth = new float[count];
        SourceHeight = new float[count];
        OffsetX = new float[count];
        OffsetY = new float[count];
        float pad = font.GlyphPadding;
        for (var i = 0; i < count; i++)
        {
            var rec = font.Recs[i];
            var glyph = font.Glyphs[i];
            // The atlas keeps a padding around each glyph so bilinear sampling never bleeds into a neighbour;
            // sampling the padded rectangle (as raylib's own text drawing does) keeps the edges soft.
            SourceX[i] = rec.X - pad;
            SourceY[i] = rec.Y - pad;
            SourceWidth[i] = rec.Width > 0 ? rec.Width + (2 * pad) : 0;
            SourceHeight[i] = rec.Height > 0 ? rec.Height + (2 * pad) : 0;
            OffsetX[i] = glyph.OffsetX - pad;
            OffsetY[i] = glyph.OffsetY - pad;
            if (glyph.Value is >= 0 and < 0x10000)
            {
                _bmpGlyph[glyph.Value] = (short)i;
            }
            else
            {
                _astralGlyph[glyph.Value] = i;
            }
        }
        _fallback = _bmpGlyph['?'] >= 0 ? _bmpGlyph['?'] : 0;
        if (_bmpGlyph['\t'] < 0)
        {
            _bmpGlyph['\t'] = _bmpGlyph[' '];
        }
        Size = font.BaseSize;
    }

    /// <summary>The pixel height the atlas was rasterised at: one line of glyphs spans this many atlas pixels.</summary>
    public float Size { get; }

    public uint TextureId => _font.Texture.Id;
    public float TextureWidth => _font.Texture.Width;
    public float TextureHeight => _font.Texture.Height;

    // Per glyph index, in atlas pixels: the padded source rectangle and its offset from the pen position (x right,
    // y down from the line's top).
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
            return new GameFont(GetFontDefault(), owned: false);
        }
        var codepoints = CodepointsFor(File.Exists(charsPath) ? File.ReadAllText(charsPath) : "");
        var font = LoadFontEx(fontPath, BaseSize, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            Log.Warning($"font {fontPath} could not be read; using raylib's built-in font");
            return new GameFont(GetFontDefault(), owned: false);
        }
        GenTextureMipmaps(ref font.Texture);
        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new GameFont(font, owned: true);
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

    public void Dispose()
    {
        if (_owned)
        {
            UnloadFont(_font);
        }
    }
}
