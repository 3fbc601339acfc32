using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;

namespace StarRing.Effects;

/// <summary>
/// Plays <see cref="animationSprites"/> one after another on <see cref="render"/>, <see cref="Playinterval"/> seconds
/// each, wrapping from the last frame to the first. Enemies and the moving obstacles carry it; the freeze stops it
/// on the frame it shows and the thaw starts it again from the first frame.
/// </summary>
public sealed class Animaiton : Component
{
    public SpriteRenderer? render;

    public List<Sprite> animationSprites = [];

    public float Playinterval = 0.12f;

    public bool IsMove = true;

    private Routine? _loop;

    public int AnimationAmount => animationSprites.Count;

    protected override void FirstTick()
    {
        // A template that puts the animation beside its renderer need not wire it by hand.
        render ??= GetComponent<SpriteRenderer>();
        PlayAnimation();
    }

    /// <summary>Starts the animation from its first frame. A loop already running is replaced, so a stop and a
    /// start within one interval never leave two loops racing each other. On a hidden object nothing starts (its
    /// routines cannot run) and the animation counts as stopped, so the next start begins cleanly.</summary>
    public void PlayAnimation()
    {
        StopRoutine(_loop);
        IsMove = true;
        _loop = StartRoutine(Play());
        if (_loop.IsFinished)
        {
            IsMove = false;
        }
    }

    /// <summary>Stops the animation on the frame it shows.</summary>
    public void StopAnimation()
    {
        IsMove = false;
        StopRoutine(_loop);
        _loop = null;
    }

    private IEnumerator<float> Play()
    {
        var index = 0;
        SceneObject.SetActive(true);
        while (IsMove)
        {
            if (AnimationAmount == 0 || render == null)
            {
                Log.Warning($"{SceneObject.Path}: an animation needs a renderer and at least one frame");
                IsMove = false;
                yield break;
            }
            if (index > AnimationAmount - 1)
            {
                index = 0;
            }
            render.Sprite = animationSprites[index];
            index++;
            yield return Playinterval;
        }
    }
}
