using StarRing.Engine.Scene;
using StarRing.Engine.UI;

namespace StarRing.Battle;

// The parent body on the HUD: a warning banner as it starts to rise from below the screen, and its own health bar
// across the screen while it lives, since its own bar sits far down by its dome.
public sealed partial class UIScript
{
    /// <summary>Seconds the warning shows; it blinks so it is seen in the middle of a fight.</summary>
    public const float WarningSeconds = 3f;

    private const float WarningBlinks = 4f;

    /// <summary>The banner shown as the parent body starts to rise.</summary>
    internal SceneObject? ParentWarning;

    /// <summary>The parent body's health across the top of the screen, with its caption.</summary>
    internal SceneObject? ParentBar;

    private float _warning;
    private Enemy? _watched;
    private ProgressBar? _watchedBar;
    private ProgressBar? _parentBarFill;
    private CanvasGroup? _warningGroup;

    /// <summary>Called by the spawner as it makes a parent body.</summary>
    public void WarnParentBody() => _warning = WarningSeconds;

    private void WatchParentBody(float dt)
    {
        if (ParentWarning != null)
        {
            _warning = MathF.Max(0f, _warning - dt);
            ParentWarning.SetActive(_warning > 0f);
            if (_warning > 0f && (_warningGroup ??= ParentWarning.GetComponent<CanvasGroup>()) != null)
            {
                // Fades in and out WarningBlinks times over its life, never quite vanishing.
                var phase = (WarningSeconds - _warning) / WarningSeconds * WarningBlinks;
                _warningGroup!.Alpha = 0.8f + (0.2f * MathF.Cos(phase * 2f * MathF.PI));
            }
        }
        if (ParentBar == null)
        {
            return;
        }
        var parent = Spawner.LiveParent;
        if (parent != _watched)
        {
            _watched = parent;
            _watchedBar = parent?.Hp?.GetComponent<ProgressBar>();
        }
        var alive = parent != null && SceneObject.IsAlive(parent.SceneObject) && parent.SceneObject.ActiveInHierarchy
            && _watchedBar is { Value: > 0f };
        ParentBar.SetActive(alive);
        if (alive && (_parentBarFill ??= ParentBar.GetComponent<ProgressBar>()) != null)
        {
            _parentBarFill!.Value = _watchedBar!.Value;
        }
    }
}
