using StarRing.Engine.UI;
using StarRing.Lang;
using StarRing.Raylib;

namespace StarRing.Game.Tests.Content;

/// <summary>
/// Every caption can be read on a small desktop screen: in a 1280 × 800 window, where the portrait screen is
/// letterboxed to 800 pixels tall, no capital letter of any caption on any view, in either language, is drawn
/// under 9 window pixels tall. A capital's height is the caption's drawn size times the letterbox's scale times the
/// font's own cap height.
/// </summary>
public sealed class CaptionSizeTests : HostTest
{
    public const float SmallestCapital = 9f;

    private static readonly float s_scale = LetterboxTransform.ForWindow(1280, 800).Scale;

    [ExpectErrors("^请先加载广告$")]
    [Theory]
    [MemberData(nameof(ScreenTour.InBothLanguages), MemberType = typeof(ScreenTour))]
    public void No_capital_letter_is_under_9_pixels_in_a_1280_by_800_window(string view, Language language)
    {
        using var host = StartHost();
        ScreenTour.Show(host, view, language);

        var capHeight = TextLayout.Font.CapHeight;
        var small = ScreenTour.ShownLabels()
            .Select(l => (Label: l, Capital: ScreenTour.DrawnSize(l) * s_scale * capHeight))
            .Where(c => c.Capital < SmallestCapital - 0.01f)
            .Select(c => $"\"{c.Label.ShownSpan}\" ({c.Label.SceneObject.Path}) at {c.Label.FontSize:0.#}: capitals {c.Capital:0.00} px");
        Assert.Empty(small);
    }
}
