using System.Numerics;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;

namespace StarRing.Engine.UI.Focus;

/// <summary>
/// Shows where the focus is: after everything else of the frame has moved (a sheet sliding, a panel rising), its
/// object takes the focused control's rectangle grown by <see cref="Padding"/>, and shows <see cref="Box"/> or, for
/// a square control (a round icon button), <see cref="Round"/>; both are hidden while the focus is not shown. The
/// game gives the two their look; the ring's object sits directly under a canvas with no transform of its own.
/// </summary>
[RunLate]
public sealed class FocusRing : Component
{
    public float Padding = 12f;

    /// <summary>The look around most controls, stretched over the ring's rectangle.</summary>
    public SceneObject? Box;

    /// <summary>The look around square controls.</summary>
    public SceneObject? Round;

    /// <summary>The control the ring is on, or null while hidden.</summary>
    public Component? Target { get; private set; }

    protected internal override void AfterFrame()
    {
        FocusNavigator.Refresh();
        var target = FocusNavigator.Shown;
        Target = target;
        if (target == null)
        {
            Box?.SetActive(false);
            Round?.SetActive(false);
            return;
        }
        var r = FocusNavigator.WorldRect(target);
        var rect = GetComponent<UIRect>()!;
        rect.Size = new Vector2(r.Width + (2f * Padding), r.Height + (2f * Padding));
        rect.AnchoredPosition = FocusGeometry.Centre(r);
        var round = MathF.Abs(r.Width - r.Height) < 2f && Round != null;
        Box?.SetActive(!round);
        Round?.SetActive(round);
    }
}
