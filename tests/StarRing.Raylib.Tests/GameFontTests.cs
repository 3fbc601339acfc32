/*
 * Checks that CodepointsFor sorts, removes duplicates, drops the newline and turns a lone
 * surrogate into U+FFFD.
 */
namespace StarRing.Raylib.Tests;

public sealed class GameFontTests
{
    [Fact]
    public void The_atlas_holds_printable_ascii_and_each_character_of_the_game_once_in_order()
    {
        var codepoints = GameFont.CodepointsFor("星环\n星A𝄞\uD800");

        var ascii = Enumerable.Range(0x20, 0x7F - 0x20);
        Assert.Equal([.. ascii, 0x661F, 0x73AF, 0xFFFD, 0x1D11E], codepoints);
    }
}
