namespace StarRing.Engine.Audio;

/// <summary>The audio backend in use (silent unless the desktop found a device) and the volume of each bus.</summary>
public static class AudioSystem
{
    private static AudioState State => EngineState.Current.Audio;

    private static float[] BusVolumes => State.BusVolumes;

    /// <summary>A backend put in place takes the bus volumes as they stand.</summary>
    public static IAudioBackend Backend
    {
        get => State.Backend;
        set
        {
            State.Backend = value;
            for (var bus = 0; bus < BusVolumes.Length; bus++)
            {
                value.SetBusVolume((AudioBus)bus, BusVolumes[bus]);
            }
        }
    }

    public static float BusVolume(AudioBus bus) => BusVolumes[(int)bus];

    /// <summary>From 0 to 1; the playing voices of the bus follow smoothly.</summary>
    public static void SetBusVolume(AudioBus bus, float volume)
    {
        BusVolumes[(int)bus] = Math.Clamp(volume, 0f, 1f);
        State.Backend.SetBusVolume(bus, BusVolumes[(int)bus]);
    }

    internal static void Update() => State.Backend.Update();

    /// <summary>Carries the audio device over from the previous game: a real device outlives a game reset (the
    /// desktop opens it once); only the silent one is per game. The new game's buses start at full volume;
    /// whoever keeps the player's volumes sets them again at start-up.</summary>
    internal static void CarryOver(EngineState previous)
    {
        var device = previous.Audio.Backend;
        if (device is not SilentAudioBackend)
        {
            Backend = device;
        }
    }
}

/// <summary>One game's audio: its backend and bus volumes (see <see cref="AudioSystem"/>).</summary>
internal sealed class AudioState
{
    public readonly float[] BusVolumes = [1f, 1f];
    public IAudioBackend Backend = new SilentAudioBackend();
}
