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

    private static readonly Vector2 RestSize = new(100f, 100f);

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
        var rect = GetComponent<UIRect>()!;
        if (target == null)
        {
            Box?.SetActive(false);
            Round?.SetActive(false);
            // At rest in one place, so nothing of where it was shown outlives the showing (a battle's fingerprint
            // is the same whether or not a menu was visited by keys).
            Place(rect, Vector2.Zero, RestSize);
            return;
        }
        var r = FocusNavigator.WorldRect(target);
        Place(rect, FocusGeometry.Centre(r), new Vector2(r.Width + (2f * Padding), r.Height + (2f * Padding)));
        var round = MathF.Abs(r.Width - r.Height) < 2f && Round != null;
        Box?.SetActive(!round);
        Round?.SetActive(round);
    }

    private static void Place(UIRect rect, Vector2 centre, Vector2 size)
    {
        rect.Size = size;
        if (rect.AnchoredPosition != centre)
        {
            rect.AnchoredPosition = centre;
        }
    }
}
