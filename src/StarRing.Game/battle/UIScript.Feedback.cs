using StarRing.Engine.Render;
using StarRing.Engine.UI;

namespace StarRing.Battle;

// The HUD's feel: the hurt flash on the HP bar and the level-up flash over the offer panel.
public sealed partial class UIScript
{
    /// <summary>Fades the hurt flash out of the HP bar and the level-up flash off the screen while the offer panel
    /// fades in under it, so the stop reads as a reward.</summary>
    private void Feedback(float dt)
    {
        DeathMoment(dt);
        if (HpFill != null && (_hurtFlash > 0f || dt == 0f))
        {
            _hurtFlash = MathF.Max(0f, _hurtFlash - dt);
            HpFill.Color = Mix(HpFillColor, HurtRed, _hurtFlash / HurtFlashSeconds);
        }
        if (_levelFlash > 0f || dt == 0f)
        {
            _levelFlash = MathF.Max(0f, _levelFlash - dt);
            var t = _levelFlash / LevelFlashSeconds;
            if (LevelFlash != null)
            {
                LevelFlash.SceneObject.SetActive(t > 0f);
                LevelFlash.Color = LevelFlash.Color.WithAlpha(LevelFlashPeak * t);
            }
            if ((_panelGroup ??= AddSkill.GetComponent<CanvasGroup>()) != null)
            {
                _panelGroup!.Alpha = 1f - t;
            }
        }
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
}
