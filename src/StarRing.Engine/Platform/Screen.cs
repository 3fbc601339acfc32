namespace StarRing.Engine.Platform;

/// <summary>
/// The logical screen: 1080 × 1920 pixels, portrait, origin bottom-left, y up. Pointer positions and
/// "the screen size in pixels" mean these pixels everywhere; the backend scales them to the window.
/// </summary>
public static class Screen
{
    public const int Width = 1080;
    public const int Height = 1920;

    /// <summary>
    /// How far the window shows beyond each side of the logical screen, in logical pixels: the letterbox's bars of a
    /// window wider than the screen's portrait shape, 0 when the window is as narrow or narrower (and headless,
    /// unless a test sets it). The desktop sets it from its window every frame. Only what sits under an
    /// <see cref="Render.OutsideScreen"/> may draw there; everything else stays clipped to the screen.
    /// </summary>
    public static float SideMargin
    {
        get => EngineState.Current.SideMargin;
        set => EngineState.Current.SideMargin = value > 0f ? value : 0f;
    }
}
