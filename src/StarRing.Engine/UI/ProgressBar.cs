using System.Numerics;
using StarRing.Engine.Scene;

namespace StarRing.Engine.UI;

/// <summary>
/// A bar filled from the left: <see cref="Fill"/>'s width is <see cref="Value"/> times the width of the bar's own
/// <see cref="UIRect"/>, and follows both.
/// </summary>
public sealed class ProgressBar : Component
{
    private float _value;
    private UIRect? _fill;

    /// <summary>From 0 to 1. Writes are clamped, and a write that is approximately the current value is ignored,
    /// so health bars fed the same value every frame do not resize their fill.</summary>
    public float Value
    {
        get => _value;
        set
        {
            if (float.IsNaN(value))
            {
                return;
            }
            var clamped = Math.Clamp(value, 0f, 1f);
            if (Approximately(clamped, _value))
            {
                return;
            }
            _value = clamped;
            Refresh();
        }
    }

    /// <summary>The rectangle that shows the filled part, normally a child of the bar. Its left edge is put on the
    /// bar's left edge (anchor and pivot at the left, keeping its vertical placement) so that only its width moves.</summary>
    public UIRect? Fill
    {
        get => _fill;
        set
        {
            _fill = value;
            if (value != null)
            {
                value.Pivot = new Vector2(0f, value.Pivot.Y);
                value.Anchor = new Vector2(0f, value.Anchor.Y);
                value.AnchoredPosition = new Vector2(0f, value.AnchoredPosition.Y);
            }
            Refresh();
        }
    }

    /// <summary>Equality up to float rounding: |a − b| below a millionth of the larger magnitude (or a few of the
    /// smallest floats near zero).</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    protected internal override void OnCreate() => Refresh();

    /// <summary>Fits the fill to the value and the bar's width.</summary>
    internal void Refresh()
    {
        var fill = _fill;
        if (fill == null || !SceneObject.IsAlive(fill.SceneObject))
        {
            return;
        }
        var bar = SceneObject.GetComponent<UIRect>();
        if (bar == null)
        {
            return;
        }
        fill.Size = new Vector2(_value * bar.Size.X, fill.Size.Y);
    }
}
