using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Engine.UI;

namespace StarRing.Engine.Render;

/// <summary>
/// Frame-by-frame sprite animation: shows <see cref="Frames"/> one after another on its object's
/// <see cref="SpriteRenderer"/> (or, failing that, its <see cref="Image"/>). Turning <see cref="Component.Enabled"/>
/// off holds the current frame; on again, it carries on from there.
/// </summary>
public sealed class Animator : Component
{
    private float _clock;
    private int _shown = -1;
    private SpriteRenderer? _renderer;
    private Image? _image;

    public List<Sprite> Frames { get; } = [];

    public float FramesPerSecond { get; set; } = 8f;

    /// <summary>Starts over after the last frame; otherwise stays on it.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Index of the frame on show.</summary>
    public int CurrentFrame => Math.Max(0, _shown);

    /// <summary>Back to the first frame.</summary>
    public void Restart()
    {
        _clock = 0f;
        Show(0);
    }

    protected internal override void FirstTick() => Show(0);

    protected internal override void Frame()
    {
        if (Frames.Count == 0 || FramesPerSecond <= 0f)
        {
            return;
        }
        _clock += GameTime.DeltaTime;
        var index = (int)(_clock * FramesPerSecond);
        if (index >= Frames.Count)
        {
            if (Loop)
            {
                // Keep the clock small so float precision does not run out in a long battle.
                _clock %= Frames.Count / FramesPerSecond;
                index = (int)(_clock * FramesPerSecond) % Frames.Count;
            }
            else
            {
                index = Frames.Count - 1;
            }
        }
        Show(index);
    }

    private void Show(int index)
    {
        if (Frames.Count == 0)
        {
            return;
        }
        index = Math.Clamp(index, 0, Frames.Count - 1);
        _shown = index;
        var sprite = Frames[index];
        _renderer ??= SceneObject.GetComponent<SpriteRenderer>();
        if (_renderer != null)
        {
            _renderer.Sprite = sprite;
            return;
        }
        _image ??= SceneObject.GetComponent<Image>();
        if (_image != null)
        {
            _image.Sprite = sprite;
        }
    }
}
