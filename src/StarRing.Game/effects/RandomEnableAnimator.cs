using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;

namespace StarRing.Effects;

/// <summary>
/// Holds its object's animator still for a random 1 to 5 seconds before letting it run, so that objects placed
/// together do not all move in step. An object without an animator is left alone.
/// </summary>
public sealed class RandomEnableAnimator : Component
{
    public Animator? am;

    protected override void FirstTick()
    {
        am = GetComponent<Animator>();
        if (am == null)
        {
            return;
        }
        am.Enabled = false;
        var f = Rng.Range(1f, 5f);
        StartRoutine(Show(f));
    }

    private IEnumerator<float> Show(float f)
    {
        yield return f;
        am!.Enabled = true;
    }
}
