using System.Buffers.Binary;

namespace StarRing.Engine.UI;

/// <summary>
/// How far each character of a font moves the pen, in line heights, read from the TrueType file itself: the
/// character map (cmap) gives each character's glyph, the horizontal metrics (hmtx, hhea) its advance. A line
/// height is the font's ascender to descender, the size a rasteriser scales a glyph to for a given pixel height,
/// so the widths measured here are the widths the backend draws. Characters the font lacks measure as '?',
/// which is what the backend draws for them.
/// </summary>
public sealed class FontMetrics
{
    // Without a font file: a rough Latin and Chinese measure, so layout still works and still wraps.
    private const float FallbackNarrow = 0.5f;
    private const float FallbackWide = 1f;

    // Without a font file: capitals of a typical sans serif reach six tenths of the line height.
    private const float FallbackCapHeight = 0.6f;

    private readonly Dictionary<int, float> _advance;
    private readonly float _missing;

    private FontMetrics(Dictionary<int, float> advance, float capHeight)
    {
        _advance = advance;
        CapHeight = capHeight;
        if (!_advance.ContainsKey('\t') && _advance.TryGetValue(' ', out var space))
        {
            _advance['\t'] = space;
        }
        _missing = _advance.TryGetValue('?', out var question) ? question : FallbackNarrow;
    }

    /// <summary>Estimates for when no font could be read: half a line height for a Latin character, a whole one for a
    /// Chinese one.</summary>
    public static FontMetrics Fallback { get; } = new([], FallbackCapHeight);

    /// <summary>How tall a capital letter stands, in line heights: what decides whether a small caption can be
    /// read, more than its line height does.</summary>
    public float CapHeight { get; }

    /// <summary>Whether the font has a glyph of its own for <paramref name="codepoint"/>.</summary>
    public bool Has(int codepoint) => _advance.ContainsKey(codepoint);

    /// <summary>The pen's advance after <paramref name="codepoint"/>, in line heights.</summary>
    public float Advance(int codepoint)
    {
        if (_advance.Count == 0)
        {
            return codepoint >= TextLayout.WideFrom ? FallbackWide : FallbackNarrow;
        }
        return _advance.TryGetValue(codepoint, out var a) ? a : _missing;
    }

    /// <summary>Reads the font at <paramref name="path"/>.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="InvalidDataException">The file is not a TrueType font with the tables needed.</exception>
    public static FontMetrics Load(string path) => Read(File.ReadAllBytes(path));

    /// <summary>Reads a TrueType font from its bytes.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a TrueType font with the tables needed.</exception>
    public static FontMetrics Read(ReadOnlySpan<byte> font)
    {
        try
        {
            var hhea = Table(font, "hhea");
            var hmtx = Table(font, "hmtx");
            var cmap = Table(font, "cmap");
            var lineHeight = ReadI16(hhea, 4) - ReadI16(hhea, 6);
            var longMetrics = ReadU16(hhea, 34);
            if (lineHeight <= 0 || longMetrics == 0)
            {
                throw new InvalidDataException("the font's horizontal header has no line height or no metrics");
            }
            var glyphs = CharacterMap(cmap);
            var advance = new Dictionary<int, float>(glyphs.Count);
            foreach (var (codepoint, glyph) in glyphs)
            {
                // Glyphs past the last full metric share its advance.
                var width = ReadU16(hmtx, 4 * Math.Min(glyph, longMetrics - 1));
                advance[codepoint] = width / (float)lineHeight;
            }
            return new FontMetrics(advance, CapHeightOf(font, hhea, lineHeight));
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new InvalidDataException("the font's tables run past its end", e);
        }
    }

    /// <summary>The capitals' height as the font states it (OS/2 from version 2 on), else the usual seven tenths of
    /// the ascender.</summary>
    private static float CapHeightOf(ReadOnlySpan<byte> font, ReadOnlySpan<byte> hhea, int lineHeight)
    {
        const int capHeightAt = 88;
        var os2 = TryTable(font, "OS/2");
        if (os2.Length >= capHeightAt + 2 && ReadU16(os2, 0) >= 2 && ReadI16(os2, capHeightAt) > 0)
        {
            return ReadI16(os2, capHeightAt) / (float)lineHeight;
        }
        return 0.7f * ReadI16(hhea, 4) / lineHeight;
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, string tag)
    {
        var table = TryTable(font, tag);
        return table.IsEmpty ? throw new InvalidDataException($"the font has no {tag} table") : table;
    }

    private static ReadOnlySpan<byte> TryTable(ReadOnlySpan<byte> font, string tag)
    {
        var count = ReadU16(font, 4);
        for (var i = 0; i < count; i++)
        {
            var record = font.Slice(12 + (16 * i), 16);
            if (record[0] == tag[0] && record[1] == tag[1] && record[2] == tag[2] && record[3] == tag[3])
            {
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                var length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
                return font.Slice(offset, length);
            }
        }
        return [];
    }

    /// <summary>Every character of the best Unicode subtable, with its glyph: the full-range one (format 12) when
    /// the font has it, else the BMP one (format 4).</summary>
    private static Dictionary<int, int> CharacterMap(ReadOnlySpan<byte> cmap)
    {
        var count = ReadU16(cmap, 2);
        int full = -1, bmp = -1;
        for (var i = 0; i < count; i++)
        {
            var record = cmap.Slice(4 + (8 * i), 8);
            var platform = ReadU16(record, 0);
            var encoding = ReadU16(record, 2);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            var format = ReadU16(cmap, offset);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (unicode && format == 12)
            {
                full = offset;
            }
            else if (unicode && format == 4)
            {
                bmp = offset;
            }
        }
        var map = new Dictionary<int, int>();
        if (full >= 0)
        {
            ReadFormat12(cmap[full..], map);
        }
        else if (bmp >= 0)
        {
            ReadFormat4(cmap[bmp..], map);
        }
        else
        {
            throw new InvalidDataException("the font has no Unicode character map");
        }
        return map;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> table, Dictionary<int, int> map)
    {
        var segments = ReadU16(table, 6) / 2;
        var ends = 14;
        var starts = ends + (2 * segments) + 2;
        var deltas = starts + (2 * segments);
        var rangeOffsets = deltas + (2 * segments);
        for (var s = 0; s < segments; s++)
        {
            var start = ReadU16(table, starts + (2 * s));
            var end = ReadU16(table, ends + (2 * s));
            var delta = ReadU16(table, deltas + (2 * s));
            var rangeOffset = ReadU16(table, rangeOffsets + (2 * s));
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The offset counts from the range-offset entry itself into the glyph array that follows.
                    glyph = ReadU16(table, rangeOffsets + (2 * s) + rangeOffset + (2 * (c - start)));
                    glyph = glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0)
                {
                    map[c] = glyph;
                }
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> table, Dictionary<int, int> map)
    {
        var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(table[12..]);
        for (var g = 0; g < groups; g++)
        {
            var group = table.Slice(16 + (12 * g), 12);
            var start = (int)BinaryPrimitives.ReadUInt32BigEndian(group);
            var end = (int)BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
            var glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(group[8..]);
            for (var c = start; c <= end && c <= 0x10FFFF; c++, glyph++)
            {
                if (glyph != 0)
                {
                    map[c] = glyph;
                }
            }
        }
    }

    private static int ReadU16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data[at..]);

    private static int ReadI16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadInt16BigEndian(data[at..]);
}
