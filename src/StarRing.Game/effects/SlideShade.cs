using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;

namespace StarRing.Effects;

/// <summary>
/// Dims what lies behind a sliding panel as far as the panel has come in: clear while it rests at
/// <see cref="ClosedX"/>, <see cref="MaxAlpha"/> once it is a whole panel width in. It only reads the panel's
/// place, so whatever moves the panel keeps the shade in step. The shade's image should not be a raycast target:
/// it must not take clicks meant for the view below.
/// </summary>
public sealed class SlideShade : Component
{
    public UIRect? Panel;

    /// <summary>The panel's local x when it is closed.</summary>
    public float ClosedX;

    public float MaxAlpha = 0.55f;

    private Image? _image;

    protected override void FirstTick() => _image = GetComponent<Image>();

    protected override void Frame()
    {
        if (Panel == null || _image == null || Panel.Size.X <= 0f)
        {
            return;
        }
        var t = Math.Clamp((ClosedX - Panel.SceneObject.LocalPosition.X) / Panel.Size.X, 0f, 1f);
        _image.Color = Color.Black with { A = MaxAlpha * t };
    }
}
