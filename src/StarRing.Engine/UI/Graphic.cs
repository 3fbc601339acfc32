using StarRing.Engine.Render;
using StarRing.Engine.Scene;

namespace StarRing.Engine.UI;

/// <summary>
/// Something drawn in its object's <see cref="UIRect"/>: the base of <see cref="Image"/> and <see cref="Label"/>.
/// An object without a rectangle gets a 100 × 100 one the first time its graphic's <see cref="Rect"/> is needed
/// (at the latest when it is drawn or hit-tested); a rectangle added by the builder before then is the one used.
/// </summary>
public abstract class Graphic : Component
{
    private UIRect? _rect;

    private protected Graphic(bool raycastTarget)
    {
        RaycastTarget = raycastTarget;
    }

    /// <summary>Multiplies the look; the alpha of enclosing <see cref="CanvasGroup"/>s multiplies in too.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic. A hit goes to the topmost raycast target, even a fully
    /// transparent one; see <see cref="PointerRouter"/>.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>Sorting order. Everything drawn (graphics and sprite renderers alike) is sorted by order first, then
    /// by hierarchy order, later siblings on top. The order belongs to this graphic alone: children do not inherit it.</summary>
    public int Order { get; set; }

    public UIRect Rect => _rect ??= SceneObject.GetComponent<UIRect>() ?? SceneObject.AddComponent<UIRect>();

    /// <summary>A multiplier set by controls on top of <see cref="Color"/>, such as a button's pressed look, so the
    /// colour the game set is never lost.</summary>
    internal Color Tint { get; set; } = Color.White;

    /// <summary>Adds this graphic's draw items; <paramref name="alpha"/> is the product of the enclosing groups'
    /// alphas.</summary>
    internal abstract void Emit(DrawList list, float alpha);

    /// <summary>The colour to draw with, or false when it would draw nothing.</summary>
    private protected bool TryDrawColor(float alpha, out Color color)
    {
        color = Color * Tint;
        color = color with { A = color.A * alpha };
        return color.A > 0f;
    }
}
