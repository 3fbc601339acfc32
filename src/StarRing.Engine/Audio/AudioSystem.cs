namespace StarRing.Engine.Audio;

/// <summary>The audio backend in use: silent unless the desktop found a device.</summary>
public static class AudioSystem
{
    public static IAudioBackend Backend { get; set; } = new SilentAudioBackend();

    internal static void Update() => Backend.Update();

    internal static void Reset()
    {
        // A real device outlives a game reset (the desktop opens it once); only the silent one is per game.
        if (Backend is SilentAudioBackend)
        {
            Backend = new SilentAudioBackend();
        }
    }
}
