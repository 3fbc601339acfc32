using StarRing.Engine.Scene;
using StarRing.Engine.Time;

namespace StarRing.Engine.Audio;

/// <summary>
/// Plays a clip through <see cref="AudioSystem.Backend"/>. Whether it is playing is the engine's own reckoning, in
/// game seconds: a clip plays for its length (shortened by a higher pitch), a looping one until stopped, so the game
/// behaves the same with or without a sound device. Hiding the object pauses it where it is and showing it again
/// goes on from there; destroying it stops it.
/// </summary>
public sealed class AudioPlayer : Component
{
    private float _volume = 1f;
    private bool _mute;
    private int _voice;
    private State _state;
    private bool _looping;
    private long _endsAt;
    private long _leftWhenPaused;

    private enum State
    {
        Idle,
        Playing,
        Paused,
    }

    public AudioClip? Clip { get; set; }

    /// <summary>Read when playing starts.</summary>
    public bool Loop { get; set; }

    /// <summary>Read when playing starts.</summary>
    public AudioBus Bus { get; set; } = AudioBus.Effects;

    /// <summary>Read when playing starts: 1 as made, above 1 faster and higher.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>Seconds over which this player fades in, out, and across when a new clip replaces the old one;
    /// 0 for short effects that should start at once.</summary>
    public float Fade { get; set; }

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

    public bool IsPlaying => _state == State.Playing && (_looping || GameTime.Ticks < _endsAt);

    /// <summary>Paused by <see cref="Pause"/> or by hiding, and not yet resumed or stopped.</summary>
    public bool IsPaused => _state == State.Paused;

    /// <summary>Plays the clip from its start; what this player was playing fades out across it. Does nothing
    /// without a clip or on a hidden object.</summary>
    public void Play()
    {
        Stop();
        var clip = Clip;
        if (clip == null || !SceneObject.ActiveInHierarchy)
        {
            return;
        }
        var pitch = Math.Clamp(Pitch, 0.25f, 4f);
        _looping = Loop;
        _endsAt = GameTime.Ticks + GameTime.ToTicks(clip.Length / pitch);
        _voice = AudioSystem.Backend.Play(clip, Bus, _looping, EffectiveVolume, pitch, Fade);
        _state = State.Playing;
    }

    public void Stop()
    {
        // A voice that has run out is the backend's to reclaim; only a live or held one is stopped.
        if (IsPlaying || IsPaused)
        {
            AudioSystem.Backend.Stop(_voice, Fade);
        }
        _state = State.Idle;
    }

    /// <summary>Holds the clip where it is (counting as not playing) until <see cref="Resume"/>.</summary>
    public void Pause()
    {
        if (!IsPlaying)
        {
            return;
        }
        _leftWhenPaused = _endsAt - GameTime.Ticks;
        AudioSystem.Backend.Pause(_voice, Fade);
        _state = State.Paused;
    }

    /// <summary>Goes on from where <see cref="Pause"/> held it; does nothing unless paused and shown.</summary>
    public void Resume()
    {
        if (!IsPaused || !SceneObject.ActiveInHierarchy)
        {
            return;
        }
        _endsAt = GameTime.Ticks + _leftWhenPaused;
        AudioSystem.Backend.Resume(_voice, Fade);
        _state = State.Playing;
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
            Pause();
        }
        else if (IsPaused)
        {
            Resume();
        }
        else if (PlayOnCreate && !IsPlaying)
        {
            Play();
        }
    }

    internal override void OnTeardown()
    {
        Fade = 0f;
        Stop();
    }

    private float EffectiveVolume => _mute ? 0f : _volume;

    private void ApplyVolume()
    {
        if (IsPlaying || IsPaused)
        {
            AudioSystem.Backend.SetVolume(_voice, EffectiveVolume);
        }
    }
}
