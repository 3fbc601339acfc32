namespace StarRing.Raylib;

/// <summary>
/// Opens the window while a connection to the display server is held. A virtual X server started without
/// -noreset resets itself when its last client leaves and refuses whoever connects during the reset; a probe
/// closed just before the window connects is that last client often enough to make one start in twenty fail. So the
/// probe is let go only once the window has a connection of its own.
/// </summary>
public static class DisplayHold
{
    /// <summary>
    /// Runs <paramref name="openWindow"/> with the connection from <paramref name="openProbe"/> held and closes the
    /// probe afterwards; returns null without opening anything when <paramref name="probeRequired"/> and no probe
    /// could be made (no server to reach).
    /// </summary>
    public static T? OpenWindow<T>(Func<IDisposable?> openProbe, bool probeRequired, Func<T?> openWindow) where T : class
    {
        var probe = openProbe();
        if (probeRequired && probe == null)
        {
            return null;
        }
        using (probe)
        {
            return openWindow();
        }
    }
}
