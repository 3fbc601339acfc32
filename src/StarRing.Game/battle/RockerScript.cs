using System.Numerics;
using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;

namespace StarRing.Battle;

/// <summary>
/// The floating joystick: a base with a knob that a drag pulls up to 100 units from the centre. The knob's
/// offset is the steering vector the player, the skills and the tree knock-back read. The HUD's pointer handlers
/// bring it up under a touch, feed it drags and release it; it lives on the screen-fixed layer, so its units are
/// screen pixels.
/// </summary>
public sealed class RockerScript : Component
{
    /// <summary>Longest knob offset, in units (one unit per pixel of pointer travel).</summary>
    public const float Radius = 100f;

    /// <summary>The base's alpha when the joystick is shown: 134 of 255.</summary>
    public const float BaseAlpha = 134f / 255f;

    public UIRect bigRect = null!;
    public UIRect smallRect = null!;

    /// <summary>The knob offset after the last drag sample, clamped.</summary>
    public Vector3 dis;

    /// <summary>The pointer position that anchors the current drag; zero until the first drag after a release.</summary>
    public Vector3 locat;

    private UIScript? _hud;

    /// <summary>The steering vector: the knob's offset, or the held keys while no touch holds the joystick.</summary>
    public Vector2 SmallRectVector
    {
        get
        {
            if (!PointerHeld)
            {
                var keys = KeyboardSteering.Read();
                if (keys != Vector2.Zero)
                {
                    return keys;
                }
            }
            var knob = smallRect.SceneObject.LocalPosition;
            return new Vector2(knob.X, knob.Y);
        }
    }

    /// <summary>A touch that brought the joystick up is still held. A touch ended on the knob leaves the HUD's flag
    /// set, so the real pointer state decides too.</summary>
    public bool PointerHeld
    {
        get
        {
            _hud ??= SceneObject.GetComponentInParent<UIScript>();
            return _hud != null && _hud.IsRocker && Input.IsPointerHeld;
        }
    }

    public void Drag(Vector3 Mouseposition)
    {
        if (Vector3.DistanceSquared(locat, Vector3.Zero) < 1e-10f)
        {
            locat = Mouseposition;
        }
        var offset = new Vector2(Mouseposition.X - locat.X, Mouseposition.Y - locat.Y);
        if (offset.Length() > Radius)
        {
            offset = Vector2.Normalize(offset) * Radius;
        }
        smallRect.AnchoredPosition = offset;
        dis = new Vector3(offset, 0f);
    }

    public void RockerOnPointerUp()
    {
        smallRect.AnchoredPosition = Vector2.Zero;
        locat = Vector3.Zero;
        SceneObject.SetActive(false);
    }

    /// <summary>The visibility setting: true makes the joystick fully transparent; it steers the same.</summary>
    public void IsRocker(bool type)
    {
        var baseImage = bigRect.GetComponent<Image>()!;
        var knobImage = smallRect.GetComponent<Image>()!;
        if (type)
        {
            baseImage.Color = baseImage.Color.WithAlpha(0f);
            knobImage.Color = knobImage.Color.WithAlpha(0f);
            return;
        }
        if (baseImage.Color.A == 0f)
        {
            baseImage.Color = baseImage.Color.WithAlpha(BaseAlpha);
        }
        knobImage.Color = knobImage.Color.WithAlpha(1f);
    }

    /// <summary>Puts the knob at <paramref name="offset"/> without a drag: how keys show on the joystick.</summary>
    internal void ShowKnob(Vector2 offset)
    {
        smallRect.AnchoredPosition = offset;
        dis = new Vector3(offset, 0f);
    }
}
