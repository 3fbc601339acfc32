namespace StarRing.Engine.Audio;

/// <summary>The audio backend in use (silent unless the desktop found a device) and the volume of each bus.</summary>
public static class AudioSystem
{
    private static readonly float[] s_busVolumes = [1f, 1f];
    private static IAudioBackend s_backend = new SilentAudioBackend();

    /// <summary>A backend put in place takes the bus volumes as they stand.</summary>
    public static IAudioBackend Backend
    {
        get => s_backend;
        set
        {
            s_backend = value;
            for (var bus = 0; bus < s_busVolumes.Length; bus++)
            {
                value.SetBusVolume((AudioBus)bus, s_busVolumes[bus]);
            }
        }
    }

    public static float BusVolume(AudioBus bus) => s_busVolumes[(int)bus];

    /// <summary>From 0 to 1; the playing voices of the bus follow smoothly.</summary>
    public static void SetBusVolume(AudioBus bus, float volume)
    {
        s_busVolumes[(int)bus] = Math.Clamp(volume, 0f, 1f);
        s_backend.SetBusVolume(bus, s_busVolumes[(int)bus]);
    }

    internal static void Update() => s_backend.Update();

    internal static void Reset()
    {
        // A new game starts at full volume; whoever keeps the player's volumes sets them again at start-up.
        Array.Fill(s_busVolumes, 1f);
        // A real device outlives a game reset (the desktop opens it once); only the silent one is per game.
        Backend = s_backend is SilentAudioBackend ? new SilentAudioBackend() : s_backend;
    }
}
