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
    private PlayLoop? _play;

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
        _play ??= new PlayLoop(this);
        _loop = RestartRoutine(_loop, _play.FromStart());
        if (_loop.IsFinished)
        {
            IsMove = false;
        }
    }

    /// <summary>Stops the animation on the frame it shows.</summary>
    public void StopAnimation()
    {
        IsMove = false;
        // The stopped handle is kept: the next start runs on it, so a freeze and thaw of the whole crowd makes
        // no new routines.
        StopRoutine(_loop);
    }

    /// <summary>
    /// The play loop, as a timed routine: frame index 0 and the object shown, then while <see cref="IsMove"/> holds,
    /// wrap the index, show its sprite, step it and wait <see cref="Playinterval"/>. A hand-made iterator rather than
    /// a <c>yield</c> method, so that restarting it (every freeze, thaw and returning enemy) allocates nothing.
    /// </summary>
    private sealed class PlayLoop(Animaiton owner) : IEnumerator<float>
    {
        private int _index;
        private bool _started;

        public float Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public PlayLoop FromStart()
        {
            _started = false;
            return this;
        }

        public bool MoveNext()
        {
            if (!_started)
            {
                _started = true;
                _index = 0;
                owner.SceneObject.SetActive(true);
            }
            if (!owner.IsMove)
            {
                return false;
            }
            if (owner.AnimationAmount == 0 || owner.render == null)
            {
                Log.Warning($"{owner.SceneObject.Path}: an animation needs a renderer and at least one frame");
                owner.IsMove = false;
                return false;
            }
            if (_index > owner.AnimationAmount - 1)
            {
                _index = 0;
            }
            owner.render.Sprite = owner.animationSprites[_index];
            _index++;
            Current = owner.Playinterval;
            return true;
        }

        public void Reset() => _started = false;

        public void Dispose()
        {
        }
    }
}
