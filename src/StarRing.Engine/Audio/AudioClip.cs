namespace StarRing.Engine.Audio;

/// <summary>
/// A sound: mono 16-bit PCM samples held in memory (the game synthesises its sounds), with the length
/// that decides how long a player counts as playing, device or not.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => SampleRate <= 0 ? 0f : Samples.Length / (float)SampleRate;

    /// <summary>Owned by the audio backend.</summary>
    public object? BackendHandle { get; set; }
}
