namespace StarRing.Persistence;

/// <summary>A window's place on the desktop and its size, in screen pixels (origin at the top-left of the primary
/// monitor, y down), as the preferences keep it.</summary>
public readonly record struct WindowBounds(int X, int Y, int Width, int Height)
{
    /// <summary>The smallest side a window is given; a kept size below it is not one the game made.</summary>
    public const int MinSize = 135;

    /// <summary>Desktops place windows within a signed 16-bit range; anything beyond is not a real place.</summary>
    public const int Reach = 32767;
}
