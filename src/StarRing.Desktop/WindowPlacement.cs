using StarRing.Persistence;

namespace StarRing.Desktop;

/// <summary>
/// Where the window opens: at the size and place it had when it last closed (kept in the preferences), unless the
/// command line gives a size, which wins. A kept place that no monitor shows any more (a monitor unplugged, a
/// resolution lowered) would open the window out of reach, so then it opens centred on the first monitor; a size
/// larger than the monitor it opens on is cut down to that monitor.
/// </summary>
internal static class WindowPlacement
{
    /// <summary>How much of the window's top strip (where its title bar is grabbed) must lie on a monitor for a
    /// kept place to count as within reach, in pixels across and down.</summary>
    public const int GrabWidth = 120;

    public const int GrabHeight = 32;

    /// <summary>The window's bounds to open with, or null to leave the window as it opened (nothing kept and no size
    /// given). <paramref name="monitors"/> are the desktop's monitors (the first is the primary).</summary>
    public static WindowBounds? Choose(WindowBounds? kept, (int Width, int Height)? commandLine, IReadOnlyList<WindowBounds> monitors)
    {
        if (kept is not { } place)
        {
            return null;
        }
        var (width, height) = commandLine ?? (place.Width, place.Height);
        var at = new WindowBounds(place.X, place.Y, width, height);
        var monitor = MonitorShowing(at, monitors);
        if (monitor == null)
        {
            if (monitors.Count == 0)
            {
                return at;
            }
            monitor = monitors[0];
            var (w, h) = Fit(width, height, monitor.Value);
            return new WindowBounds(monitor.Value.X + ((monitor.Value.Width - w) / 2), monitor.Value.Y + ((monitor.Value.Height - h) / 2), w, h);
        }
        var (fitW, fitH) = Fit(width, height, monitor.Value);
        return at with { Width = fitW, Height = fitH };
    }

    /// <summary>The first monitor on which the window's top strip shows enough to be grabbed, or null.</summary>
    private static WindowBounds? MonitorShowing(WindowBounds window, IReadOnlyList<WindowBounds> monitors)
    {
        foreach (var m in monitors)
        {
            var across = Math.Min(window.X + window.Width, m.X + m.Width) - Math.Max(window.X, m.X);
            var down = Math.Min(window.Y + GrabHeight, m.Y + m.Height) - Math.Max(window.Y, m.Y);
            if (across >= Math.Min(GrabWidth, window.Width) && down >= GrabHeight)
            {
                return m;
            }
        }
        return null;
    }

    private static (int Width, int Height) Fit(int width, int height, WindowBounds monitor) =>
        (Math.Min(width, monitor.Width), Math.Min(height, monitor.Height));
}
