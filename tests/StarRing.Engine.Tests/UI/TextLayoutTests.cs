using System.Numerics;
using StarRing.Engine.Render;
using StarRing.Engine.UI;

namespace StarRing.Engine.Tests.UI;

/// <summary>Line breaking and placing, measured with the estimate metrics: at 10 px a Latin character is 5 px
/// wide and a Chinese one 10.</summary>
public sealed class TextLayoutTests : EngineTest
{
    private readonly TextLayout _layout = new();

    public TextLayoutTests() => TextLayout.Font = FontMetrics.Fallback;

    private string[] Lines(string text, float boxWidth)
    {
        _layout.Layout(text, 10f, boxWidth);
        return [.. Enumerable.Range(0, _layout.LineCount).Select(l => text[_layout.LineStart(l).._layout.LineEnd(l)])];
    }

    [Theory]
    [InlineData("ab cd", 20f, "ab|cd")]
    [InlineData("ab cd", 25f, "ab cd")]
    [InlineData("abcdefgh", 20f, "abcdefgh")]               // a word wider than the box runs over on its own line
    [InlineData("ab cd", 5f, "ab cd")]                      // narrower than a character: a point, not a width
    [InlineData("ab  \r\ncd", 100f, "ab|cd")]
    [InlineData("星环守住", 25f, "星环|守住")]
    [InlineData("星环，守住", 25f, "星|环，|守住")]             // a comma does not start a line
    [InlineData("我（星", 25f, "我|（星")]                      // an opening bracket does not end one
    [InlineData("Lv星", 15f, "Lv|星")]
    [InlineData("𝄞𝄞𝄞", 25f, "𝄞𝄞|𝄞")]                         // a pair of surrogates is one character
    public void Lines_break_at_spaces_and_between_chinese_characters(string text, float boxWidth, string expected) =>
        Assert.Equal(expected, string.Join('|', Lines(text, boxWidth)));

    [Fact]
    public void The_block_measures_its_widest_line_and_its_lines_with_their_spacing()
    {
        Lines("ab\n星环守\na", 100f);

        Assert.Equal([10f, 30f, 5f], Enumerable.Range(0, 3).Select(_layout.LineWidth));
        Assert.Equal(30f, _layout.Width);
        Assert.Equal(10f + (2 * 12f), _layout.Height);
    }

    [Theory]
    [InlineData(TextAlign.UpperLeft, 0f, 50f)]
    [InlineData(TextAlign.MiddleCenter, 45f, 30f)]
    [InlineData(TextAlign.LowerRight, 90f, 10f)]
    [InlineData(TextAlign.LowerCenter, 45f, 10f)]
    public void A_line_sits_in_its_box_by_the_alignment(TextAlign align, float left, float top)
    {
        Lines("ab", 100f);
        Assert.Equal(new Vector2(left, top), _layout.LineOrigin(0, align, 0f, 0f, 100f, 50f));
    }

    [Fact]
    public void Later_lines_sit_one_line_step_lower()
    {
        Lines("ab\ncd", 100f);
        Assert.Equal(new Vector2(0f, 50f - 12f), _layout.LineOrigin(1, TextAlign.UpperLeft, 0f, 0f, 100f, 50f));
    }
}
