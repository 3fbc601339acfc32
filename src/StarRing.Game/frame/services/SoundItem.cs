using StarRing.Engine.Audio;
using StarRing.Engine.Scene;

namespace StarRing.Frame.Services;

/// <summary>One pooled sound player: plays clips on the audio player of its object.</summary>
public sealed class SoundItem : Component
{
    public AudioPlayer? audioSource;

    protected override void OnCreate() => audioSource = GetComponent<AudioPlayer>();

    /// <summary>Plays a loaded clip; a missing clip starts the player with nothing to play.</summary>
    public void Play(AudioClip? audioClip, bool isLoop) => Play(audioClip, isLoop, 1f, 1f);

    /// <summary>As <see cref="Play(AudioClip?, bool)"/>, at a volume from 0 to 1 and a pitch (1 as made).</summary>
    public void Play(AudioClip? audioClip, bool isLoop, float volume, float pitch)
    {
        if (audioSource == null)
        {
            return;
        }
        audioSource.Clip = audioClip;
        audioSource.Volume = volume;
        audioSource.Pitch = pitch;
        // The engine's player takes the loop flag when it starts, so it is set just before.
        audioSource.Loop = isLoop;
        audioSource.Play();
    }

    /// <summary>Plays the clip catalogued under a short name.</summary>
    public void Play(string name, bool isLoop) => Play(name, isLoop, 1f, 1f);

    public void Play(string name, bool isLoop, float volume, float pitch) =>
        Play(ResourcesManager.instance.Load(name) as AudioClip, isLoop, volume, pitch);

    public void Stop() => audioSource?.Stop();

    public bool CheckIsPlaying() => audioSource?.IsPlaying ?? false;
}
