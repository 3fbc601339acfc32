using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using StarRing.Engine.Audio;
using static Raylib_cs.Raylib;

namespace StarRing.Raylib;

/// <summary>
/// Sound through raylib's audio device. The game's own <see cref="AudioMixer"/> does all the mixing (buses, fades,
/// pitch, the limiter, seamless loops); the device plays one stream that is fed the mix on the game's thread (once
/// a frame, from the engine's audio update), a buffer ahead, so a loop never waits for a frame to restart it.
/// raylib's audio keeps its own lock and no window, so it needs no call on the window's thread.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>The rate of every clip the game makes, so the mix needs no resampling but for pitch.</summary>
    public const int SampleRate = 22050;

    // Two halves of about 46 ms each: a hit sounds within a frame or three, and a frame stall of that length is
    // covered by the other half.
    private const int BlockFrames = 1024;

    private readonly AudioMixer _mixer = new(SampleRate);
    private readonly float[] _block = new float[BlockFrames];
    private readonly AudioStream _stream;

    private RaylibAudio()
    {
        SetAudioStreamBufferSizeDefault(BlockFrames);
        _stream = LoadAudioStream(SampleRate, 32, 1);
        PlayAudioStream(_stream);
    }

    /// <summary>Opens the default audio device; null when there is none, and the game goes on silent.</summary>
    public static RaylibAudio? TryOpen()
    {
        // On a machine without a sound card ALSA writes two dozen lines about each device it tried; raylib's
        // own warning says all that matters.
        var alsa = QuietAlsa();
        InitAudioDevice();
        alsa?.Invoke();
        if (!IsAudioDeviceReady())
        {
            return null;
        }
        return new RaylibAudio();
    }

    public int Play(AudioClip clip, AudioBus bus, bool loop, float volume, float pitch, float fadeIn) =>
        _mixer.Play(clip, bus, loop, volume, pitch, fadeIn);

    public void Stop(int voice, float fadeOut) => _mixer.Stop(voice, fadeOut);

    public void Pause(int voice, float fadeOut) => _mixer.Pause(voice, fadeOut);

    public void Resume(int voice, float fadeIn) => _mixer.Resume(voice, fadeIn);

    public void SetVolume(int voice, float volume) => _mixer.SetVolume(voice, volume);

    public void SetBusVolume(AudioBus bus, float volume) => _mixer.SetBusVolume(bus, volume);

    /// <summary>Refills every half of the stream the device has finished with.</summary>
    public void Update()
    {
        while (IsAudioStreamProcessed(_stream))
        {
            _mixer.Render(_block);
            fixed (float* block = _block)
            {
                UpdateAudioStream(_stream, block, BlockFrames);
            }
        }
    }

    public void Dispose()
    {
        StopAudioStream(_stream);
        UnloadAudioStream(_stream);
        CloseAudioDevice();
    }

    /// <summary>Silences ALSA's error printing; returns how to restore it, or null where there is no ALSA.</summary>
    private static Action? QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()
            || !NativeLibrary.TryLoad("libasound.so.2", out var library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export))
        {
            return null;
        }
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)export;
        setHandler(&IgnoreAlsaError);
        // A null handler puts ALSA's default printing back.
        return () => setHandler(null);
    }

    // ALSA's handler is variadic; the arguments after the format are never read, which every C calling
    // convention allows.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format)
    {
    }
}
