using StarRing.Engine.Platform;
using StarRing.Engine.UI;

namespace StarRing.Engine.Tests.UI;

public sealed class FontMetricsTests
{
    private static readonly string s_fonts = Path.Combine(Storage.AssetFolder, "fonts");

    private static readonly FontMetrics s_game = FontMetrics.Load(Path.Combine(s_fonts, "StarRing-Sans.ttf"));

    // The game's font: ascender 1918 and descender -483 font units, a line height of 2401. The advances were read
    // with fontTools.
    [Theory]
    [InlineData('0', 1128)]
    [InlineData('W', 1810)]
    [InlineData('成', 2048)]
    [InlineData(' ', 532)]
    [InlineData('\t', 532)]
    [InlineData('\u4E02', 872)] // not in the subset: measured as the '?' drawn for it
    public void Advances_are_the_fonts_own_in_line_heights(char c, int units) =>
        Assert.Equal(units / 2401f, s_game.Advance(c), 6);

    // Capitals of 1462 font units (the OS/2 table's figure, which 'H' measures too) on the 2401-unit line.
    [Fact]
    public void The_cap_height_is_the_fonts_own_in_line_heights() => Assert.Equal(1462 / 2401f, s_game.CapHeight, 6);

    [Fact]
    public void The_font_has_a_glyph_for_every_character_the_game_shows()
    {
        var missing = File.ReadAllText(Path.Combine(s_fonts, "chars.txt")).EnumerateRunes()
            .Where(r => r.Value >= ' ' && !s_game.Has(r.Value)).Select(r => r.ToString());
        Assert.Empty(missing);
    }

    public static TheoryData<string, byte[]> NotFonts => new()
    {
        { "empty", [] },
        { "no tables", new byte[12] },
        { "cut short", File.ReadAllBytes(Path.Combine(s_fonts, "StarRing-Sans.ttf"))[..1000] },
    };

    [Theory]
    [MemberData(nameof(NotFonts))]
    public void What_is_not_a_whole_font_is_refused_as_bad_data(string what, byte[] bytes)
    {
        _ = what;
        Assert.Throws<InvalidDataException>(() => FontMetrics.Read(bytes));
    }
}
