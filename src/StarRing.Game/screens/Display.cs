using StarRing.Persistence;

namespace StarRing.Screens;

/// <summary>
/// The player's wish for the window, which only the desktop can carry out: the game records it and keeps it in the
/// preferences file, and the desktop's loop makes the window follow <see cref="Fullscreen"/> every frame. Headless
/// there is no window and the wish is only kept.
/// </summary>
public static class Display
{
    public static bool Fullscreen { get; private set; }

    internal static void Reset() => Fullscreen = false;

    /// <summary>The wish as the preferences file holds it; taken once at start-up.</summary>
    public static void Load(Preferences preferences) => Fullscreen = preferences.Fullscreen;

    /// <summary>Records the wish and writes it to the preferences file at once.</summary>
    public static void SetFullscreen(bool on)
    {
        Fullscreen = on;
        var preferences = Preferences.Read();
        if (preferences.Fullscreen != on)
        {
            preferences.Fullscreen = on;
            preferences.Save();
        }
    }

    /// <summary>The desktop's own keys for it (F11, Alt+Enter) and the settings' switch.</summary>
    public static void ToggleFullscreen() => SetFullscreen(!Fullscreen);
}
