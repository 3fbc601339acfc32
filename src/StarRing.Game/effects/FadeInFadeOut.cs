using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Engine.UI;

namespace StarRing.Effects;

/// <summary>
/// A floating label that drifts up 10 units a second while its canvas group eases towards <see cref="UI_Alpha"/>,
/// and is destroyed once it gets there. The damage numbers are made of it; <see cref="num"/> is the label the
/// enemy writes its damage into.
/// </summary>
public sealed class FadeInFadeOut : Component
{
    private const float RiseSpeed = 10f;
    private const float Arrived = 0.01f;

    public float UI_Alpha;

    public float alphaSpeed = 1000f;

    public CanvasGroup? canvasGroup;

    public Label? num;

    protected override void FirstTick()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        UI_Alpha = 0f;
        alphaSpeed = 2f;
    }

    protected override void Frame()
    {
        var dt = GameTime.DeltaTime;
        SceneObject.Translate(0f, RiseSpeed * dt);
        if (canvasGroup == null)
        {
            return;
        }
        var a = canvasGroup.Alpha;
        if (a == UI_Alpha)
        {
            return;
        }
        // Easing by a share of what remains: fast at first, slower as it nears the target.
        a += (UI_Alpha - a) * MathF.Min(1f, alphaSpeed * dt);
        if (MathF.Abs(UI_Alpha - a) <= Arrived)
        {
            a = UI_Alpha;
            SceneObject.Destroy();
        }
        canvasGroup.Alpha = a;
    }
}
