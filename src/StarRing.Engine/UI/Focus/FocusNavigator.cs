using System.Numerics;
using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;

namespace StarRing.Engine.UI.Focus;

/// <summary>
/// Keyboard and pad control of the screens. Of the open <see cref="FocusScope"/>s the one opened last has the focus
/// (a dialog over its view, the settings over the pause menu; among scopes opened together the innermost), if it
/// has a control that can take it: a dialog whose buttons are all hidden, or the battle, holds it for no one. In the
/// input phase of each frame, after the pointer's events:
/// <list type="bullet">
/// <item>the arrows, the pad's d-pad and a push of its left stick move the focus (see <see cref="FocusGeometry"/>);
/// on a slider left and right move the slider a tenth instead;</item>
/// <item>Enter, Space and the pad's A press the focused control with the very click the pointer gives at its
/// centre (<see cref="PointerRouter"/>), so its listeners, its sound and every rule about what may be pressed
/// stay one;</item>
/// <item>Escape and the pad's B press the scope's <see cref="FocusScope.Back"/>.</item>
/// </list>
/// The keys it acts on are taken (<see cref="Input.TakePress"/>), so one press does one thing. The focus shows only
/// while the keyboard or the pad was the device last used; the first move after the pointer only shows it where it
/// is. Nothing here runs without an open scope, so the battle's own keys are untouched.
/// </summary>
public static class FocusNavigator
{
    /// <summary>How far a slider moves for one press of left or right.</summary>
    public const float SliderStep = 0.1f;

    private static readonly (string Key, Vector2 Direction)[] s_moves =
    [
        ("Up", Vector2.UnitY), ("Down", -Vector2.UnitY), ("Left", -Vector2.UnitX), ("Right", Vector2.UnitX),
        ("Pad.Up", Vector2.UnitY), ("Pad.Down", -Vector2.UnitY), ("Pad.Left", -Vector2.UnitX), ("Pad.Right", Vector2.UnitX),
    ];

    private static FocusState State => EngineState.Current.Focus;

    /// <summary>The scope with the focus, or null when no scope with a control is open.</summary>
    public static FocusScope? Active => State.Active;

    /// <summary>The control with the focus, shown or not.</summary>
    public static Component? Focused => State.Active?.Focused;

    /// <summary>Whether the focus is shown: the keyboard or the pad was used last.</summary>
    public static bool IsShown => Input.LastDevice is InputDevice.Keyboard or InputDevice.Gamepad;

    /// <summary>The control to draw the focus on, or null.</summary>
    public static Component? Shown => IsShown ? Focused : null;

    internal static void Register(FocusScope scope)
    {
        var state = State;
        if (!state.Scopes.Contains(scope))
        {
            scope.Sequence = ++state.Registered;
            state.Scopes.Add(scope);
        }
    }

    internal static void Unregister(FocusScope scope)
    {
        State.Scopes.Remove(scope);
        if (State.Active == scope)
        {
            State.Active = null;
        }
    }

    /// <summary>The input phase's part: finds the active scope and acts on the keys, the pad and the stick.</summary>
    internal static void Update()
    {
        var state = State;
        var stickMove = StickEdge(state);
        var shownBefore = state.ShownBefore;
        state.ShownBefore = IsShown;
        Refresh();
        var scope = state.Active;
        if (scope == null)
        {
            return;
        }

        var move = Vector2.Zero;
        for (var i = 0; i < s_moves.Length; i++)
        {
            if (Input.TakePress(s_moves[i].Key))
            {
                move = s_moves[i].Direction;
            }
        }
        if (move == Vector2.Zero)
        {
            move = stickMove;
        }
        var press = Input.TakePress("Enter") | Input.TakePress("Space") | Input.TakePress("Pad.A");
        var back = scope.Back != null && FocusScope.CanFocus(scope.Back) && (Input.TakePress("Escape") | Input.TakePress("Pad.B"));

        if (back)
        {
            PointerRouter.ClickAt(scope.Back!);
            return;
        }
        if (move != Vector2.Zero && shownBefore)
        {
            Move(state, scope, move);
        }
        if (press && scope.Focused != null && scope.Focused is not Slider)
        {
            PointerRouter.ClickAt(scope.Focused);
        }
    }

    /// <summary>Brings the active scope and its focus up to date with what opened, closed, hid or moved.</summary>
    internal static void Refresh()
    {
        var state = State;
        var scopes = state.Scopes;
        for (var i = 0; i < scopes.Count; i++)
        {
            var s = scopes[i];
            if (!s.IsOpen)
            {
                s.OpenedAt = 0;
                s.Focused = null;
            }
            else if (s.OpenedAt == 0)
            {
                s.OpenedAt = ++state.Openings;
            }
        }
        // The latest opened scope; when it has no control that can take the focus now, nothing has it.
        state.Active = null;
        state.Controls.Clear();
        var top = Topmost(scopes);
        top?.GatherControls(state.Controls);
        if (top == null || state.Controls.Count == 0)
        {
            return;
        }
        state.Active = top;
        var scope = state.Active;
        if (scope.Focused == null || !state.Controls.Contains(scope.Focused))
        {
            scope.Focused = FirstControl(state, scope);
        }
    }

    private static void Move(FocusState state, FocusScope scope, Vector2 direction)
    {
        if (scope.Focused is Slider slider && direction.Y == 0f)
        {
            slider.Nudge(direction.X * SliderStep);
            return;
        }
        var rects = state.Rects;
        rects.Clear();
        var from = 0;
        for (var i = 0; i < state.Controls.Count; i++)
        {
            rects.Add(WorldRect(state.Controls[i]));
            if (state.Controls[i] == scope.Focused)
            {
                from = i;
            }
        }
        scope.Focused = state.Controls[FocusGeometry.Move(rects, from, direction)];
    }

    private static Component FirstControl(FocusState state, FocusScope scope)
    {
        foreach (var wanted in scope.First)
        {
            if (wanted != null && state.Controls.Contains(wanted))
            {
                return wanted;
            }
        }
        var rects = state.Rects;
        rects.Clear();
        for (var i = 0; i < state.Controls.Count; i++)
        {
            rects.Add(WorldRect(state.Controls[i]));
        }
        return state.Controls[FocusGeometry.First(rects)];
    }

    /// <summary>The open scope opened last; among scopes opened in the same frame the innermost, then the one made
    /// last.</summary>
    private static FocusScope? Topmost(List<FocusScope> scopes)
    {
        FocusScope? best = null;
        for (var i = 0; i < scopes.Count; i++)
        {
            var s = scopes[i];
            if (s.OpenedAt == 0)
            {
                continue;
            }
            if (best == null || Above(s, best))
            {
                best = s;
            }
        }
        return best;
    }

    private static bool Above(FocusScope a, FocusScope b)
    {
        if (a.OpenedAt != b.OpenedAt)
        {
            return a.OpenedAt > b.OpenedAt;
        }
        var depthA = Depth(a.SceneObject);
        var depthB = Depth(b.SceneObject);
        return depthA != depthB ? depthA > depthB : a.Sequence > b.Sequence;
    }

    private static int Depth(SceneObject o)
    {
        var depth = 0;
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            depth++;
        }
        return depth;
    }

    /// <summary>A new push of the stick past <see cref="Input.StickPush"/>, along its stronger axis; a stick held
    /// over moves once, and must come back (or turn) to move again.</summary>
    private static Vector2 StickEdge(FocusState state)
    {
        var stick = Input.Stick;
        var direction = Vector2.Zero;
        if (MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) >= Input.StickPush)
        {
            direction = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
        }
        var edge = direction != state.StickDirection ? direction : Vector2.Zero;
        state.StickDirection = direction;
        return edge;
    }

    /// <summary>The control's rectangle as it shows, in world space.</summary>
    public static RectF WorldRect(Component control)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        control.GetComponent<UIRect>()!.GetWorldCorners(corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}

/// <summary>One game's focus (see <see cref="FocusNavigator"/>): the scopes made, the active one and its controls,
/// and the stick's last push.</summary>
internal sealed class FocusState
{
    public readonly List<FocusScope> Scopes = [];
    public readonly List<Component> Controls = [];
    public readonly List<RectF> Rects = [];
    public FocusScope? Active;
    public long Openings;
    public long Registered;
    public Vector2 StickDirection;
    public bool ShownBefore;
}
