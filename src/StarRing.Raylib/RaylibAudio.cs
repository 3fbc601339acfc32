using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using StarRing.Engine.Audio;
using static Raylib_cs.Raylib;

namespace StarRing.Raylib;

/// <summary>
/// Sound through raylib's audio device. Each clip is uploaded once; every voice playing it is an alias of
/// that sound (sharing its samples), so one clip can sound several times at once. Voices that finished are
/// reused, and a clip never has more than <see cref="VoicesPerClip"/> at once: a frame with a hundred hits
/// plays the hit sound a few times, not a hundred.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    public const int VoicesPerClip = 6;

    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<Voice> _playing = [];
    private readonly List<ClipSound> _clips = [];
    private int _nextHandle;

    private RaylibAudio()
    {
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

    public int Play(AudioClip clip, bool loop, float volume)
    {
        var handle = ++_nextHandle;
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0)
        {
            return handle;
        }
        var sound = SoundOf(clip);
        var voice = sound.TakeVoice();
        if (voice == null)
        {
            return handle;
        }
        voice.Handle = handle;
        voice.Loop = loop;
        SetSoundVolume(voice.Sound, Math.Clamp(volume, 0f, 1f));
        PlaySound(voice.Sound);
        _voices[handle] = voice;
        _playing.Add(voice);
        return handle;
    }

    public void Stop(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            StopSound(v.Sound);
            Release(v);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
        }
    }

    public void Update()
    {
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var voice = _playing[i];
            if (IsSoundPlaying(voice.Sound))
            {
                continue;
            }
            if (voice.Loop)
            {
                PlaySound(voice.Sound);
            }
            else
            {
                Release(voice);
            }
        }
    }

    public void Dispose()
    {
        foreach (var clip in _clips)
        {
            clip.Unload();
        }
        _clips.Clear();
        _voices.Clear();
        _playing.Clear();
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

    private void Release(Voice voice)
    {
        _voices.Remove(voice.Handle);
        _playing.Remove(voice);
        voice.Owner.Return(voice);
    }

    private ClipSound SoundOf(AudioClip clip)
    {
        if (clip.BackendHandle is ClipSound sound)
        {
            return sound;
        }
        fixed (short* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = samples,
            };
            // raylib converts and copies the samples into its own buffer here.
            sound = new ClipSound(LoadSoundFromWave(wave));
        }
        clip.BackendHandle = sound;
        _clips.Add(sound);
        return sound;
    }

    private sealed class Voice(ClipSound owner, Sound sound, bool alias)
    {
        public ClipSound Owner { get; } = owner;
        public Sound Sound { get; } = sound;
        public bool IsAlias { get; } = alias;
        public int Handle { get; set; }
        public bool Loop { get; set; }
    }

    private sealed class ClipSound(Sound source)
    {
        private readonly Stack<Voice> _idle = new();
        private readonly List<Voice> _all = [];

        public Voice? TakeVoice()
        {
            if (_idle.TryPop(out var voice))
            {
                return voice;
            }
            if (_all.Count >= VoicesPerClip)
            {
                return null;
            }
            // The first voice plays the source itself; the others share its samples.
            voice = _all.Count == 0 ? new Voice(this, source, alias: false) : new Voice(this, LoadSoundAlias(source), alias: true);
            _all.Add(voice);
            return voice;
        }

        public void Return(Voice voice) => _idle.Push(voice);

        public void Unload()
        {
            foreach (var voice in _all)
            {
                if (voice.IsAlias)
                {
                    UnloadSoundAlias(voice.Sound);
                }
            }
            UnloadSound(source);
        }
    }
}
