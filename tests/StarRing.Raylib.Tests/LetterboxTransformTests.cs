using System.Numerics;

namespace StarRing.Raylib.Tests;

public sealed class LetterboxTransformTests
{
    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]       // the default window: the logical screen at half size, no bars
    [InlineData(1080, 960, 0.5f, 270f, 0f)]    // too wide: bars left and right
    [InlineData(540, 1200, 0.5f, 0f, 120f)]    // too tall: bars above and below
    [InlineData(0, 0, 1f / 1920f, 0.21875f, 0f)] // a minimised window counts as one pixel, not as a division by zero
    public void The_logical_screen_is_scaled_to_fit_and_centred(int width, int height, float scale, float offsetX, float offsetY)
    {
        var view = LetterboxTransform.ForWindow(width, height);
        Assert.Equal((scale, offsetX, offsetY), (view.Scale, view.OffsetX, view.OffsetY));
    }

    [Theory]
    [InlineData(540, 960, 0f)]         // the default window: no margins
    [InlineData(540, 1200, 0f)]        // too tall: bars above and below, none beside
    [InlineData(1280, 800, 996f)]      // 16:10
    [InlineData(1280, 720, 1166.667f)] // 16:9, and any size of it: 1920 × 1080 full screen too
    [InlineData(1920, 1080, 1166.667f)]
    [InlineData(1024, 768, 740f)]      // 4:3
    public void The_side_margins_are_the_bars_beside_the_screen_in_logical_pixels(int width, int height, float margin) =>
        Assert.Equal(margin, LetterboxTransform.ForWindow(width, height).SideMargin, 2);

    [Theory]
    [InlineData(0f, 0f, 270f, 960f)]           // bottom-left of the logical screen: bottom of the window, past the bar
    [InlineData(1080f, 1920f, 810f, 0f)]       // top-right
    [InlineData(540f, 960f, 540f, 480f)]       // the middle
    public void Logical_points_map_to_the_window_with_y_flipped(float x, float y, float windowX, float windowY)
    {
        var view = LetterboxTransform.ForWindow(1080, 960);
        var window = view.ToWindow(new Vector2(x, y));

        Assert.Equal(new Vector2(windowX, windowY), window);
        Assert.Equal(new Vector2(x, y), view.ToLogical(window));
    }

    [Fact]
    public void The_viewport_covers_the_logical_screen_in_whole_window_pixels()
    {
        Assert.Equal((270, 0, 540, 960), LetterboxTransform.ForWindow(1080, 960).ViewportPixels());
        Assert.Equal((0, 120, 540, 960), LetterboxTransform.ForWindow(540, 1201).ViewportPixels());
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(1080f, 1920f, true)]
    [InlineData(-0.5f, 10f, false)]
    [InlineData(10f, 1920.5f, false)]
    public void Only_points_on_the_logical_screen_are_on_screen(float x, float y, bool on) =>
        Assert.Equal(on, LetterboxTransform.IsOnScreen(new Vector2(x, y)));
}
