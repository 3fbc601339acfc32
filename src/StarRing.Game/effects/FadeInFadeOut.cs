using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Engine.UI;
using StarRing.Frame;
using StarRing.Frame.Util;

namespace StarRing.Effects;

/// <summary>
/// A floating label that drifts up 10 units a second while its canvas group eases towards <see cref="UI_Alpha"/>,
/// and is destroyed once it gets there. The damage numbers are made of it; <see cref="num"/> is the label the
/// enemy writes its damage into.
/// <para>A crowd fight shows a few hundred numbers at once and makes new ones every frame, so labels taken with
/// <see cref="Rent"/> are not destroyed when they have faded: they hide and wait under their parent for the next
/// hit, which spares the battle an object tree per hit.</para>
/// </summary>
public sealed class FadeInFadeOut : Component
{
    private const float Arrived = 0.01f;

    private static readonly Reserve<FadeInFadeOut> s_faded = new();
    private static int s_showing;

    internal static void Reset()
    {
        s_faded.Clear();
        s_showing = 0;
    }

    private bool _rented;

    /// <summary>Units a second the label rises.</summary>
    public float Rise = 10f;

    /// <summary>The fading rate <see cref="alphaSpeed"/> takes on the first tick.</summary>
    public float FadeRate = 2f;

    /// <summary>Rented labels on the screen now, so a crowd's numbers can be held to a few.</summary>
    public static int Showing => s_showing;

    /// <summary>Counts the times this label was rented, so whoever wrote into it can tell whether it is still theirs.</summary>
    public int Rentals { get; private set; }

    public float UI_Alpha;

    public float alphaSpeed = 1000f;

    public CanvasGroup? canvasGroup;

    public Label? num;

    protected override void FirstTick()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        UI_Alpha = 0f;
        alphaSpeed = FadeRate;
    }

    protected override void Frame()
    {
        var dt = GameTime.DeltaTime;
        SceneObject.Translate(0f, Rise * dt);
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
            if (_rented)
            {
                Retire();
            }
            else
            {
                SceneObject.Destroy();
            }
        }
        canvasGroup.Alpha = a;
    }

    /// <summary>Shows the label at full strength again, as if just made; it rises on from where it is put.</summary>
    public void Renew()
    {
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 1f;
        }
    }

    private void Retire()
    {
        SceneObject.SetActive(false);
        s_faded.Put(this);
        s_showing--;
    }

    /// <summary>Takes every label still showing under <paramref name="parent"/> off the screen at once: rented ones
    /// hide and wait for the next hit, others go.</summary>
    public static void Clear(SceneObject parent)
    {
        var children = parent.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var o = children[i];
            if (!o.ActiveSelf || o.GetComponent<FadeInFadeOut>() is not { } label)
            {
                continue;
            }
            if (label._rented)
            {
                label.Retire();
            }
            else
            {
                o.DestroyNow();
            }
        }
    }

    /// <summary>
    /// A label of <paramref name="template"/> under <paramref name="parent"/>, fully visible and drawn over the
    /// others: one that has faded there if there is one, else a new one. Callers set its name, text and place.
    /// </summary>
    public static SceneObject Rent(Template template, SceneObject parent)
    {
        if (s_faded.Take(parent) is { } faded)
        {
            if (faded.canvasGroup != null)
            {
                faded.canvasGroup.Alpha = 1f;
            }
            var o = faded.SceneObject;
            o.SetAsLastSibling();
            o.SetActive(true);
            faded.Rentals++;
            s_showing++;
            return o;
        }
        var made = template.Instantiate(parent);
        var fade = made.GetComponent<FadeInFadeOut>();
        if (fade != null)
        {
            fade._rented = true;
            fade.Rentals++;
            s_showing++;
        }
        return made;
    }
}
