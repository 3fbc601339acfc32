namespace StarRing.Engine.Audio;

/// <summary>
/// What makes sound. The engine keeps its own notion of playing (a voice runs for its clip's length), so the
/// game behaves the same with the silent backend; a real backend only has to follow these calls. Fades are in
/// seconds; 0 means at once (a backend still smooths the edge so it does not click).
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice on a bus and returns its handle. <paramref name="pitch"/> 1 plays the clip as made;
    /// higher plays it faster and higher.</summary>
    int Play(AudioClip clip, AudioBus bus, bool loop, float volume, float pitch, float fadeIn);

    /// <summary>Fades the voice out and ends it.</summary>
    void Stop(int voice, float fadeOut);

    /// <summary>Fades the voice out and holds its place.</summary>
    void Pause(int voice, float fadeOut);

    /// <summary>Goes on from where the voice was paused, fading in.</summary>
    void Resume(int voice, float fadeIn);

    void SetVolume(int voice, float volume);

    void SetBusVolume(AudioBus bus, float volume);

    /// <summary>Called once a frame, for feeding the device.</summary>
    void Update();
}

/// <summary>No device: every call is accepted and nothing is heard.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private int _next;

    public int Play(AudioClip clip, AudioBus bus, bool loop, float volume, float pitch, float fadeIn) => ++_next;

    public void Stop(int voice, float fadeOut)
    {
    }

    public void Pause(int voice, float fadeOut)
    {
    }

    public void Resume(int voice, float fadeIn)
    {
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public void SetBusVolume(AudioBus bus, float volume)
    {
    }

    public void Update()
    {
    }
}
