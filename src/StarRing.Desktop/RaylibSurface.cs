using StarRing.Engine.Render;
using StarRing.Raylib;
using StarRing.Screens;

namespace StarRing.Desktop;

/// <summary>The game's window as the loop's surface: its input, the full screen switch and the renderer.</summary>
internal sealed class RaylibSurface(RaylibWindow window, RaylibRenderer renderer) : IWindowSurface
{
    public bool CloseRequested => window.CloseRequested;

    public int DrawCalls => renderer.DrawCalls;

    public int Quads => renderer.Quads;

    public void TakeInput()
    {
        window.PollInput();
        if (RaylibWindow.FullscreenKeyPressed())
        {
            Display.ToggleFullscreen();
        }
        window.Fullscreen = Display.Fullscreen;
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
