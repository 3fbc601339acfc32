using System.Numerics;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;

namespace StarRing.Engine.UI;

/// <summary>
/// A value from 0 to 1 set along a track: a press anywhere on the object's <see cref="UIRect"/> jumps the value to
/// that point and dragging from there follows the pointer, clamped to the track's ends. <see cref="Fill"/> shows
/// the part up to the value and <see cref="Knob"/> sits at it. Listeners hear every change, so a volume follows the
/// drag as it goes rather than only on release.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    private readonly List<Action<float>> _listeners = [];
    private float _value;

    /// <summary>The filled part of the track, anchored at its left edge; only its width moves.</summary>
    public UIRect? Fill;

    /// <summary>The handle, moved along the track to the value.</summary>
    public UIRect? Knob;

    /// <summary>From 0 to 1. Setting it from code shows it without telling the listeners; only the pointer does.</summary>
    public float Value
    {
        get => _value;
        set
        {
            _value = float.IsNaN(value) ? _value : Math.Clamp(value, 0f, 1f);
            Refresh();
        }
    }

    public void AddListener(Action<float> listener) => _listeners.Add(listener);

    public void OnPointerDown(PointerEvent e) => SetFromPointer(e.Position);

    public void OnDrag(PointerEvent e) => SetFromPointer(e.Position);

    /// <summary>Moves the value by <paramref name="delta"/> as a drag would, listeners told: the keyboard's and
    /// the pad's way to move it.</summary>
    public void Nudge(float delta) => Change(Math.Clamp(_value + delta, 0f, 1f));

    protected internal override void OnCreate() => Refresh();

    private void SetFromPointer(Vector2 screen)
    {
        var track = GetComponent<UIRect>();
        if (track == null || track.Size.X <= 0f
            || !Matrix3x2.Invert(ScreenSpace.Flatten(SceneObject.WorldMatrix), out var inverse))
        {
            return;
        }
        var local = Vector2.Transform(ScreenSpace.ScreenToWorld(screen), inverse);
        var r = track.LocalRect;
        Change(Math.Clamp((local.X - r.X) / r.Width, 0f, 1f));
    }

    private void Change(float value)
    {
        if (value == _value)
        {
            return;
        }
        Value = value;
        foreach (var listener in _listeners)
        {
            listener(value);
        }
    }

    private void Refresh()
    {
        var track = GetComponent<UIRect>();
        if (track == null)
        {
            return;
        }
        var width = track.Size.X;
        if (Fill != null)
        {
            Fill.Pivot = new Vector2(0f, Fill.Pivot.Y);
            Fill.Anchor = new Vector2(0f, Fill.Anchor.Y);
            Fill.AnchoredPosition = new Vector2(0f, Fill.AnchoredPosition.Y);
            Fill.Size = new Vector2(width * _value, Fill.Size.Y);
        }
        if (Knob != null)
        {
            Knob.Anchor = new Vector2(0f, Knob.Anchor.Y);
            Knob.AnchoredPosition = new Vector2(width * _value, Knob.AnchoredPosition.Y);
        }
    }
}
