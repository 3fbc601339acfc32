using StarRing.Engine.Scene;
using StarRing.Engine.Time;

namespace StarRing.Engine.Audio;

/// <summary>
/// Plays a clip through <see cref="AudioSystem.Backend"/>. Whether it is playing is the engine's own reckoning, in
/// game seconds: a clip plays for its length, a looping one until stopped, so the game behaves the same with or
/// without a sound device. Hiding or destroying the object stops it.
/// </summary>
public sealed class AudioPlayer : Component
{
    private float _volume = 1f;
    private bool _mute;
    private int _voice;
    private bool _playing;
    private bool _looping;
    private long _endsAt;

    public AudioClip? Clip { get; set; }

    /// <summary>Read when playing starts.</summary>
    public bool Loop { get; set; }

    /// <summary>Starts playing whenever the object becomes active, including when the player is created.</summary>
    public bool PlayOnCreate { get; set; }

    /// <summary>From 0 to 1; a playing voice follows at once.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Silences without stopping: the clip runs on (and counts as playing) at volume 0.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    public bool IsPlaying => _playing && (_looping || GameTime.Ticks < _endsAt);

    /// <summary>Plays the clip from its start, cutting off what this player was playing. Does nothing without a clip
    /// or on a hidden object.</summary>
    public void Play()
    {
        Stop();
        var clip = Clip;
        if (clip == null || !SceneObject.ActiveInHierarchy)
        {
            return;
        }
        _looping = Loop;
        _endsAt = GameTime.Ticks + GameTime.ToTicks(clip.Length);
        _voice = AudioSystem.Backend.Play(clip, _looping, EffectiveVolume);
        _playing = true;
    }

    public void Stop()
    {
        // A voice that has run out is the backend's to reclaim; only a live one is stopped.
        if (IsPlaying)
        {
            AudioSystem.Backend.Stop(_voice);
        }
        _playing = false;
    }

    protected internal override void OnCreate()
    {
        if (PlayOnCreate)
        {
            Play();
        }
    }

    internal override void OnActiveChanged(bool active)
    {
        if (!active)
        {
            Stop();
        }
        else if (PlayOnCreate && !IsPlaying)
        {
            Play();
        }
    }

    internal override void OnTeardown() => Stop();

    private float EffectiveVolume => _mute ? 0f : _volume;

    private void ApplyVolume()
    {
        if (IsPlaying)
        {
            AudioSystem.Backend.SetVolume(_voice, EffectiveVolume);
        }
    }
}
