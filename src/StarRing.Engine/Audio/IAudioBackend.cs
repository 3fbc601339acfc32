namespace StarRing.Engine.Audio;

/// <summary>
/// What makes sound. The engine keeps its own notion of playing (a voice runs for its clip's length), so the
/// game behaves the same with the silent backend; a real backend only has to follow these calls.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice and returns its handle.</summary>
    int Play(AudioClip clip, bool loop, float volume);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>Called once a frame, for streaming or restarting loops.</summary>
    void Update();
}

/// <summary>No device: every call is accepted and nothing is heard.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private int _next;

    public int Play(AudioClip clip, bool loop, float volume) => ++_next;

    public void Stop(int voice)
    {
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public void Update()
    {
    }
}
