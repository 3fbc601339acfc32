using StarRing.Engine.Render;
using StarRing.Engine.UI;

namespace StarRing.Battle;

// The HUD's feel: the hurt flash on the HP bar, the player and the screen's edges, the death moment, and the
// level-up flash over the offer panel.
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
            var hurt = _hurtFlash / HurtFlashSeconds;
            HpFill.Color = Mix(HpFillColor, HurtRed, hurt);
            if (HurtVignette != null)
            {
                HurtVignette.SceneObject.SetActive(hurt > 0f);
                HurtVignette.Color = HurtRed.WithAlpha(HurtVignettePeak * hurt);
            }
            // The player itself flashes white-red for the first part of the flash.
            if ((_playerLook ??= Role.GetComponent<SpriteRenderer>()) != null)
            {
                _playerLook!.Color = Mix(Color.White, PlayerHurtTint, MathF.Min(1f, hurt * 1.6f));
            }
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

    private const float HurtVignettePeak = 0.75f;
    private static readonly Color PlayerHurtTint = Color.FromHex("#FF8A8A");

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
}
