using StarRing.Engine.Render;
using StarRing.Engine.Scene;

namespace StarRing.Engine.UI.Focus;

/// <summary>
/// Makes a screen, a panel or a dialog reachable by keyboard and pad: its buttons, sliders and
/// <see cref="IFocusable"/> controls take the focus (see <see cref="FocusNavigator"/>). One line registers a screen:
/// <c>FocusScope.Add(root, back: closeButton, first: okButton)</c>.
/// <para>The controls are found afresh from the object down whenever they are needed: those active, enabled and
/// interactable now, skipping what lies under another scope (a dialog inside a view is a scope of its own) and
/// under a canvas group that lets the pointer through. A scope is open while it is active and the centre of its
/// rectangle lies on the screen, so a sheet parked beside the screen is closed until it slides in.</para>
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>Pressed by Escape or the pad's B while this scope has the focus; without one (or while it is
    /// hidden or greyed) those keys are left to the screen's own code.</summary>
    public Button? Back;

    /// <summary>Where the focus starts each time the scope opens: the first of these that can take it, else the
    /// top control.</summary>
    public Component[] First = [];

    /// <summary>The control with the focus while the scope is open; forgotten when it closes.</summary>
    internal Component? Focused;

    /// <summary>When the scope last opened, in the navigator's count of openings; 0 while closed.</summary>
    internal long OpenedAt;

    internal long Sequence;

    /// <summary>False for a screen that takes no focus of its own (the battle, played with the keys directly) but
    /// covers the screens opened before it, so they lose the focus while it shows.</summary>
    public bool TakesFocus = true;

    /// <summary>Registers the screen under <paramref name="root"/>: adds its scope with the control Escape and B
    /// press and the controls to focus first.</summary>
    public static FocusScope Add(SceneObject root, Button? back = null, params Component[] first)
    {
        var scope = root.AddComponent<FocusScope>();
        scope.Back = back;
        scope.First = first;
        return scope;
    }

    /// <summary>Registers the screen under <paramref name="root"/> as one that covers what lies below it without
    /// taking the focus itself (see <see cref="TakesFocus"/>); scopes opened over it still do.</summary>
    public static FocusScope Cover(SceneObject root)
    {
        var scope = root.AddComponent<FocusScope>();
        scope.TakesFocus = false;
        return scope;
    }

    public bool IsOpen
    {
        get
        {
            if (!IsActiveAndEnabled)
            {
                return false;
            }
            var rect = GetComponent<UIRect>();
            if (rect == null)
            {
                return true;
            }
            var at = ScreenSpace.WorldToScreen(rect.WorldCenter);
            return at.X >= 0f && at.X <= Platform.Screen.Width && at.Y >= 0f && at.Y <= Platform.Screen.Height;
        }
    }

    /// <summary>Whether <paramref name="control"/> can take the focus now: active and enabled, a button only when
    /// interactable, and placed by a rectangle.</summary>
    internal static bool CanFocus(Component control) => control.IsActiveAndEnabled && !control.Destroyed
        && control is Button { Interactable: true } or Slider or IFocusable
        && control.GetComponent<UIRect>() != null;

    /// <summary>Adds the controls of this scope that can take the focus now to <paramref name="into"/>, in
    /// hierarchy order.</summary>
    internal void GatherControls(List<Component> into)
    {
        if (TakesFocus)
        {
            Gather(SceneObject, into);
        }
    }

    protected internal override void OnCreate() => FocusNavigator.Register(this);

    internal override void OnTeardown() => FocusNavigator.Unregister(this);

    private void Gather(SceneObject o, List<Component> into)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        var components = o.Components;
        for (var k = 0; k < components.Count; k++)
        {
            var c = components[k];
            if ((c is FocusScope && c != this) || c is CanvasGroup { Enabled: true, BlocksRaycasts: false })
            {
                return;
            }
        }
        for (var k = 0; k < components.Count; k++)
        {
            if (CanFocus(components[k]))
            {
                into.Add(components[k]);
            }
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            Gather(o.GetChild(i), into);
        }
    }
}
