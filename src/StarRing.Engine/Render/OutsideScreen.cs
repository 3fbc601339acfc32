using StarRing.Engine.Scene;

namespace StarRing.Engine.Render;

/// <summary>
/// Lets everything its object and the objects below it draw fall in the window's side margins, beyond the logical
/// screen's left and right edges (see <see cref="Platform.Screen.SideMargin"/>): it is culled against the window's
/// whole width instead of the screen's, and its items are marked <see cref="DrawItem.Outside"/> so the backend
/// draws them after the letterboxed screen, unclipped. Everything else stays inside the screen as before, so a
/// world that reaches past the screen's edges never shows in the margins. Up and down the screen still clips.
/// </summary>
public sealed class OutsideScreen : Component
{
    /// <summary>The narrowest margin, in logical pixels, it draws in at all; in a narrower one (and headless) the
    /// subtree is not drawn, rather than cut off by the window's edge.</summary>
    public float MinMargin { get; set; }
}
