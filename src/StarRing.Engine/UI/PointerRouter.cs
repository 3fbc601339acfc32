using System.Numerics;
using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;

namespace StarRing.Engine.UI;

/// <summary>
/// Routes pointer samples to the topmost receiver under the pointer.
/// <para>A press hit-tests the raycast-target graphics of active objects (enabled ones, not under a
/// <see cref="CanvasGroup"/> that lets the pointer through) and takes the one drawn last: highest order, then latest
/// in hierarchy order. From the hit object up through its parents, the nearest enabled component implementing each
/// handler interface receives that kind of event. The press goes to the down handler at once; drags and the release
/// go to the drag and up handlers found at the press, wherever the pointer has moved; after the release, the click
/// handler found at the press is clicked if the object under the pointer at release leads to the same one.</para>
/// <para>Events for components hidden, disabled or destroyed since the press are dropped. A handler that throws is
/// logged with its object's path and routing goes on.</para>
/// <para>A gesture that ends with the object it pressed gone (a close button that hid its overlay, a button that
/// left its view) uncovers whatever lies under that spot. A player who double-clicked, or pressed again because
/// nothing seemed to happen yet, did not aim at that: for <see cref="RepeatSeconds"/> of game time a press within
/// <see cref="RepeatReach"/> of the spot is swallowed whole. Presses elsewhere, and later ones, go through.</para>
/// </summary>
public static class PointerRouter
{
    /// <summary>The usual double-click interval.</summary>
    public const double RepeatSeconds = 0.5;

    /// <summary>In logical pixels: a hand's jitter between the two clicks of a double click.</summary>
    public const float RepeatReach = 48f;

    private enum Callback : byte
    {
        Down,
        Drag,
        Up,
        Click,
    }

    private static readonly string[] CallbackNames =
        [nameof(IPointerDownHandler.OnPointerDown), nameof(IDragHandler.OnDrag), nameof(IPointerUpHandler.OnPointerUp), nameof(IPointerClickHandler.OnPointerClick)];

    private static PointerState State => EngineState.Current.Pointer;

    /// <summary>Whether a press is in progress.</summary>
    public static bool IsHeld => State.Held;

    /// <summary>Routes a sample at once. Called between frames (as the headless host does) it is an input from
    /// outside and the input tap hears it; the samples a frame takes from the queue were heard when queued.</summary>
    public static void Route(PointerSample sample)
    {
        Input.ExternalTap?.Pointer(sample, queued: false);
        Input.NotePointer(sample);
        var position = sample.Position;
        switch (sample.Kind)
        {
            case PointerEventKind.Down:
                Press(position);
                break;
            case PointerEventKind.Drag:
                Drag(position);
                break;
            case PointerEventKind.Up:
                Release(position, allowClick: true);
                break;
        }
    }

    /// <summary>
    /// Clicks <paramref name="control"/> for the keyboard or the pad (see <see cref="Focus.FocusNavigator"/>): the press and
    /// release the pointer would give at its centre, when that is where the pointer would reach it; false, and
    /// nothing done, when something else lies over its centre or the pointer is holding a press. Unlike the
    /// pointer's, such a click is not one of a double click: it is never swallowed as a repeat, and a spot it
    /// uncovers does not swallow the pointer's next press.
    /// </summary>
    public static bool ClickAt(Component control)
    {
        var rect = control.GetComponent<UIRect>();
        if (State.Held || rect == null)
        {
            return false;
        }
        var at = ScreenSpace.WorldToScreen(rect.WorldCenter);
        if (FindHandler<IPointerClickHandler>(HitTest(at)) != control)
        {
            return false;
        }
        var (uncoveredAt, uncoveredUntil) = (State.UncoveredAt, State.UncoveredUntil);
        State.UncoveredUntil = double.NegativeInfinity;
        Press(at);
        Release(at, allowClick: true);
        (State.UncoveredAt, State.UncoveredUntil) = (uncoveredAt, uncoveredUntil);
        return true;
    }

    /// <summary>The object of the topmost raycast-target graphic at a point in logical screen pixels, or null.</summary>
    public static SceneObject? HitTest(Vector2 screenPosition)
    {
        State.Probe = ScreenSpace.ScreenToWorld(screenPosition);
        State.Best = null;
        State.BestOrder = int.MinValue;
        var roots = Scene.Scene.Current.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Probe(roots[i]);
        }
        var hit = State.Best?.SceneObject;
        State.Best = null;
        return hit;
    }

    private static void EndPress()
    {
        State.Held = false;
        State.Pressed = null;
        State.Drag = null;
        State.Up = null;
        State.Click = null;
        State.PressPosition = default;
        State.LastPosition = default;
    }

    private static void Press(Vector2 position)
    {
        if (State.Held)
        {
            // A second press without a release (a lost sample): end the first one, without a click.
            Release(position, allowClick: false);
        }
        State.Held = true;
        State.PressPosition = position;
        State.LastPosition = position;
        if (GameTime.Now < State.UncoveredUntil && Vector2.Distance(position, State.UncoveredAt) <= RepeatReach)
        {
            // Held with no handlers: its drags and release go nowhere.
            return;
        }
        var hit = HitTest(position);
        State.Pressed = hit;
        // Every handler is chosen before any is called, so a down handler rearranging the scene cannot redirect the press.
        var down = FindHandler<IPointerDownHandler>(hit);
        State.Drag = FindHandler<IDragHandler>(hit);
        State.Up = FindHandler<IPointerUpHandler>(hit);
        State.Click = FindHandler<IPointerClickHandler>(hit);
        if (down != null)
        {
            Deliver(down, Callback.Down, new PointerEvent(position, hit, position, Vector2.Zero));
        }
    }

    private static void Drag(Vector2 position)
    {
        if (!State.Held)
        {
            return;
        }
        var e = new PointerEvent(position, State.Pressed, State.PressPosition, position - State.LastPosition);
        State.LastPosition = position;
        if (State.Drag != null)
        {
            Deliver(State.Drag, Callback.Drag, e);
        }
    }

    private static void Release(Vector2 position, bool allowClick)
    {
        if (!State.Held)
        {
            return;
        }
        var hit = HitTest(position);
        var e = new PointerEvent(position, hit, State.PressPosition, position - State.LastPosition);
        var pressed = State.Pressed;
        var up = State.Up;
        var click = State.Click;
        EndPress();
        if (up != null)
        {
            Deliver(up, Callback.Up, e);
        }
        if (allowClick && click != null && FindHandler<IPointerClickHandler>(hit) == click)
        {
            Deliver(click, Callback.Click, e);
        }
        if (pressed != null && !(SceneObject.IsAlive(pressed) && pressed.ActiveInHierarchy))
        {
            State.UncoveredAt = position;
            State.UncoveredUntil = GameTime.Now + RepeatSeconds;
        }
    }

    private static void Probe(SceneObject o)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        var components = o.Components;
        for (var k = 0; k < components.Count; k++)
        {
            if (components[k] is CanvasGroup { Enabled: true, BlocksRaycasts: false })
            {
                return;
            }
        }
        for (var k = 0; k < components.Count; k++)
        {
            // Walk order is draw order among equal orders, so a later match of the same order is on top.
            if (components[k] is Graphic { Enabled: true, RaycastTarget: true } g && g.Order >= State.BestOrder && g.Rect.Contains(State.Probe))
            {
                State.Best = g;
                State.BestOrder = g.Order;
            }
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            Probe(o.GetChild(i));
        }
    }

    private static Component? FindHandler<T>(SceneObject? hit) where T : class
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (var k = 0; k < components.Count; k++)
            {
                var c = components[k];
                if (c is T && c.Enabled && !c.Destroyed)
                {
                    return c;
                }
            }
        }
        return null;
    }

    private static void Deliver(Component handler, Callback kind, PointerEvent e)
    {
        if (!handler.IsActiveAndEnabled || handler.Destroyed)
        {
            return;
        }
        try
        {
            switch (kind)
            {
                case Callback.Down:
                    ((IPointerDownHandler)handler).OnPointerDown(e);
                    break;
                case Callback.Drag:
                    ((IDragHandler)handler).OnDrag(e);
                    break;
                case Callback.Up:
                    ((IPointerUpHandler)handler).OnPointerUp(e);
                    break;
                case Callback.Click:
                    ((IPointerClickHandler)handler).OnPointerClick(e);
                    break;
            }
        }
        catch (Exception ex)
        {
            Scene.Scene.LogFailure(handler, CallbackNames[(int)kind], ex);
        }
    }
}

/// <summary>One game's pointer routing (see <see cref="PointerRouter"/>): the press in progress, the spot a
/// gesture uncovered, and the scratch of a hit test.</summary>
internal sealed class PointerState
{
    public bool Held;
    public SceneObject? Pressed;
    public Component? Drag;
    public Component? Up;
    public Component? Click;
    public Vector2 PressPosition;
    public Vector2 LastPosition;

    public Vector2 UncoveredAt;
    public double UncoveredUntil = double.NegativeInfinity;

    public Vector2 Probe;
    public Graphic? Best;
    public int BestOrder;
}
