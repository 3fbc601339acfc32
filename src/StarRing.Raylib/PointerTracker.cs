using System.Numerics;
using StarRing.Engine.Platform;

namespace StarRing.Raylib;

/// <summary>
/// Turns the left mouse button's presses and releases, in the order they happened, and the mouse's positions into
/// the engine's pointer samples: a press inside the logical screen starts a pointer (Down), moving while held drags
/// it, a release ends it (Up). Every edge is reported, so a press and release that both fall between two frames (a
/// touchpad tap, or any click while frames are slow) still make a click. Positions are in logical pixels.
/// </summary>
public sealed class PointerTracker(Action<PointerSample> report)
{
    private Vector2 _last;

    /// <summary>A pointer is down: it was pressed on the screen and not yet released.</summary>
    public bool Held { get; private set; }

    public void Press(Vector2 position)
    {
        // A press in the bars is not on the game's screen; it starts nothing.
        if (Held || !LetterboxTransform.IsOnScreen(position))
        {
            return;
        }
        Held = true;
        _last = position;
        report(new PointerSample(PointerEventKind.Down, position));
    }

    public void Move(Vector2 position)
    {
        if (!Held)
        {
            return;
        }
        position = OnScreenEdge(position);
        if (position != _last)
        {
            _last = position;
            report(new PointerSample(PointerEventKind.Drag, position));
        }
    }

    public void Release(Vector2 position)
    {
        if (!Held)
        {
            return;
        }
        Held = false;
        report(new PointerSample(PointerEventKind.Up, OnScreenEdge(position)));
    }

    /// <summary>Once started, the pointer follows the mouse to the screen's edge, and beyond it stays on the edge.</summary>
    private static Vector2 OnScreenEdge(Vector2 position) =>
        Vector2.Clamp(position, Vector2.Zero, new Vector2(Screen.Width, Screen.Height));
}
