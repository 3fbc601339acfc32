using System.Runtime.InteropServices;

namespace StarRing.Raylib;

/// <summary>
/// A connection to the X server named by $DISPLAY, as the window system will open it; held open for as long as
/// the caller needs the server to stay up without resetting.
/// </summary>
internal sealed unsafe class XServerProbe : IDisposable
{
    private readonly delegate* unmanaged[Cdecl]<nint, int> _close;
    private nint _display;

    private XServerProbe(nint display, delegate* unmanaged[Cdecl]<nint, int> close)
    {
        _display = display;
        _close = close;
    }

    /// <summary>The open connection, or null when there is no X library or no server to reach (always null
    /// away from Linux).</summary>
    public static XServerProbe? Open()
    {
        if (!OperatingSystem.IsLinux()
            || !NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            return null;
        }
        // A null name means $DISPLAY, as GLFW will use.
        var display = ((delegate* unmanaged[Cdecl]<byte*, nint>)open)(null);
        return display == 0 ? null : new XServerProbe(display, (delegate* unmanaged[Cdecl]<nint, int>)close);
    }

    public void Dispose()
    {
        if (_display != 0)
        {
            _close(_display);
            _display = 0;
        }
    }
}
