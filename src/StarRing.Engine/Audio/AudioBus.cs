namespace StarRing.Engine.Audio;

/// <summary>The mixer's two groups of voices, each with its own volume: the music, and every short effect.</summary>
public enum AudioBus
{
    Music,
    Effects,
}
