using System.Numerics;
using StarRing.Engine.Platform;

namespace StarRing.Raylib;

/// <summary>
/// Where the logical screen (1080 × 1920, origin bottom-left, y up) sits in the window: scaled uniformly to
/// fit and centred, with black bars on the sides that do not fit. Window pixels have the origin at the
/// top-left with y down, so this is the one place that flips y.
/// </summary>
public readonly struct LetterboxTransform
{
    private LetterboxTransform(float scale, float offsetX, float offsetY)
    {
        Scale = scale;
        OffsetX = offsetX;
        OffsetY = offsetY;
    }

    /// <summary>Window pixels per logical pixel.</summary>
    public float Scale { get; }

    /// <summary>Window position of the logical screen's left edge.</summary>
    public float OffsetX { get; }

    /// <summary>Window position of the logical screen's top edge.</summary>
    public float OffsetY { get; }

    /// <summary>The bar beside each side of the logical screen, in logical pixels (0 when the window is no wider than
    /// the screen's shape): what the engine's <see cref="Screen.SideMargin"/> is set to.</summary>
    public float SideMargin => OffsetX / Scale;

    public static LetterboxTransform ForWindow(int windowWidth, int windowHeight)
    {
        var w = Math.Max(windowWidth, 1);
        var h = Math.Max(windowHeight, 1);
        var scale = MathF.Min(w / (float)Screen.Width, h / (float)Screen.Height);
        return new LetterboxTransform(scale, (w - (Screen.Width * scale)) * 0.5f, (h - (Screen.Height * scale)) * 0.5f);
    }

    public Vector2 ToWindow(Vector2 logical) =>
        new(OffsetX + (logical.X * Scale), OffsetY + ((Screen.Height - logical.Y) * Scale));

    public Vector2 ToLogical(Vector2 window) =>
        new((window.X - OffsetX) / Scale, Screen.Height - ((window.Y - OffsetY) / Scale));

    public static bool IsOnScreen(Vector2 logical) =>
        logical.X >= 0 && logical.X <= Screen.Width && logical.Y >= 0 && logical.Y <= Screen.Height;

    /// <summary>The logical screen's area in whole window pixels, for clipping the bars.</summary>
    public (int X, int Y, int Width, int Height) ViewportPixels()
    {
        var x = (int)MathF.Round(OffsetX);
        var y = (int)MathF.Round(OffsetY);
        return (x, y, (int)MathF.Round(OffsetX + (Screen.Width * Scale)) - x, (int)MathF.Round(OffsetY + (Screen.Height * Scale)) - y);
    }
}
