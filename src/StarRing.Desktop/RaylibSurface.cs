using StarRing.Engine;
using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using StarRing.Raylib;
using StarRing.Runs;
using StarRing.Screens;

namespace StarRing.Desktop;

/// <summary>The game's window as the loop's surface: its input, the full screen switch, the window's remembered
/// place, the side margins, the game's own quit and the history's watch button, and the renderer.</summary>
internal sealed class RaylibSurface(RaylibWindow window, RaylibRenderer renderer, LaunchOptions options, string dataDir) : IWindowSurface
{
    /// <summary>The window's bounds the last time it was out of full screen, which the next start restores; null
    /// until the first turn placed it.</summary>
    public (int X, int Y, int Width, int Height)? Windowed { get; private set; }

    // The game's quit button closes the window the way its close button does.
    public bool CloseRequested => window.CloseRequested || GameLoop.QuitRequested;

    public int DrawCalls => renderer.DrawCalls;

    public int Quads => renderer.Quads;

    public void TakeInput()
    {
        // Placed between turns, once booting (which reads the preferences) is over.
        Windowed ??= Program.RestoreWindow(window, options);
        window.PollInput();
        if (RaylibWindow.FullscreenKeyPressed())
        {
            Display.ToggleFullscreen();
        }
        // The place to remember is the window's own, not the monitor it covers in full screen.
        if (!window.Fullscreen)
        {
            Windowed = window.Bounds;
        }
        window.Fullscreen = Display.Fullscreen;
        Screen.SideMargin = window.View.SideMargin;
    }

    public bool TookWindow(out bool closed)
    {
        closed = false;
        if (RunRecorder.Current is not { WatchRequest: { } watch } recorder)
        {
            return false;
        }
        // The replay takes the window, then the player's game comes back afresh.
        recorder.WatchRequest = null;
        closed = ReplayRun.WatchFromHistory(window, renderer, watch, dataDir);
        window.ForgetInput();
        Log.Sink = Program.WriteToConsole;
        return true;
    }

    public void Draw(DrawList list, string? capturePath)
    {
        if (capturePath != null)
        {
            renderer.CaptureNextFrame(capturePath);
        }
        renderer.Render(list);
    }
}
