namespace StarRing.Engine.Platform;

/// <summary>
/// The logical screen: 1080 × 1920 pixels, portrait, origin bottom-left, y up. Pointer positions and
/// "the screen size in pixels" mean these pixels everywhere; the backend scales them to the window.
/// </summary>
public static class Screen
{
    public const int Width = 1080;
    public const int Height = 1920;
}
