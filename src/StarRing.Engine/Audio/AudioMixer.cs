namespace StarRing.Engine.Audio;

/// <summary>
/// The game's own software mixer: every voice is resampled (for pitch), faded and summed into its bus, each bus
/// scaled by its volume, and the sum passed through a peak limiter so that a crowd of effects never clips. A
/// looping voice wraps inside the mix, sample for sample, so a loop has no gap. A device backend pulls blocks of
/// mono float samples from <see cref="Render"/>; so can a tool writing the mix to a file. Main thread only.
/// </summary>
public sealed class AudioMixer : IAudioBackend
{
    /// <summary>One clip never sounds more than this many times at once; a further start is dropped.</summary>
    public const int VoicesPerClip = 6;

    /// <summary>The mix never exceeds this (about −1 dBFS).</summary>
    public const float Ceiling = 0.89f;

    // Every change of gain takes at least this long, so no start, stop or volume step clicks.
    private const float MinRamp = 0.005f;

    // The limiter lets go over about a quarter of a second, slow enough not to pump on every hit.
    private const float ReleaseSeconds = 0.25f;

    private readonly List<Voice> _voices = [];
    private readonly Stack<Voice> _idle = new();
    private readonly Dictionary<int, Voice> _byHandle = [];
    private readonly float[] _busTarget = [1f, 1f];
    private readonly float[] _busGain = [1f, 1f];
    private readonly float[][] _busMix = [[], []];
    private readonly float _release;
    private float _limiterGain = 1f;
    private int _next;

    public AudioMixer(int sampleRate)
    {
        SampleRate = sampleRate;
        _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    public int SampleRate { get; }

    /// <summary>Voices sounding or paused.</summary>
    public int VoiceCount => _voices.Count;

    public int Play(AudioClip clip, AudioBus bus, bool loop, float volume, float pitch, float fadeIn)
    {
        var handle = ++_next;
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0 || CountOf(clip) >= VoicesPerClip)
        {
            return handle;
        }
        if (!_idle.TryPop(out var voice))
        {
            voice = new Voice();
        }
        voice.Handle = handle;
        voice.Clip = clip;
        voice.Bus = (int)bus;
        voice.Loop = loop;
        voice.Position = 0;
        voice.Step = clip.SampleRate * (double)pitch / SampleRate;
        voice.Volume = Math.Clamp(volume, 0f, 1f);
        voice.Gain = 0f;
        voice.Paused = false;
        voice.Ending = End.None;
        RampTo(voice, voice.Volume, fadeIn);
        _voices.Add(voice);
        _byHandle[handle] = voice;
        return handle;
    }

    public void Stop(int voice, float fadeOut)
    {
        if (_byHandle.TryGetValue(voice, out var v))
        {
            v.Ending = End.Stop;
            v.Paused = false;
            RampTo(v, 0f, fadeOut);
        }
    }

    public void Pause(int voice, float fadeOut)
    {
        if (_byHandle.TryGetValue(voice, out var v) && v.Ending != End.Stop)
        {
            v.Ending = End.Pause;
            RampTo(v, 0f, fadeOut);
        }
    }

    public void Resume(int voice, float fadeIn)
    {
        if (_byHandle.TryGetValue(voice, out var v) && v.Ending != End.Stop)
        {
            v.Paused = false;
            v.Ending = End.None;
            RampTo(v, v.Volume, fadeIn);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (_byHandle.TryGetValue(voice, out var v))
        {
            v.Volume = Math.Clamp(volume, 0f, 1f);
            if (v.Ending == End.None)
            {
                RampTo(v, v.Volume, 0f);
            }
        }
    }

    public void SetBusVolume(AudioBus bus, float volume) => _busTarget[(int)bus] = Math.Clamp(volume, 0f, 1f);

    public void Update()
    {
    }

    /// <summary>Mixes the next <paramref name="output"/>.Length samples of every voice into it.</summary>
    public void Render(Span<float> output)
    {
        var n = output.Length;
        for (var bus = 0; bus < _busMix.Length; bus++)
        {
            if (_busMix[bus].Length < n)
            {
                _busMix[bus] = new float[n];
            }
            Array.Clear(_busMix[bus], 0, n);
        }
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            if (!voice.Paused && Mix(voice, _busMix[voice.Bus].AsSpan(0, n)))
            {
                Retire(i);
            }
        }
        var busStep = 1f / (MinRamp * 4f * SampleRate);
        for (var bus = 0; bus < _busMix.Length; bus++)
        {
            var mix = _busMix[bus];
            var gain = _busGain[bus];
            var target = _busTarget[bus];
            for (var i = 0; i < n; i++)
            {
                gain = gain < target ? MathF.Min(target, gain + busStep) : MathF.Max(target, gain - busStep);
                mix[i] *= gain;
            }
            _busGain[bus] = gain;
        }
        Limit(output);
    }

    /// <summary>The given bus's part of the last <see cref="Render"/>, after its volume and before the limiter;
    /// for meters and checks of the balance.</summary>
    public ReadOnlySpan<float> LastBus(AudioBus bus, int length) => _busMix[(int)bus].AsSpan(0, length);

    /// <summary>Sums the buses into <paramref name="output"/> and pulls any peak above <see cref="Ceiling"/> down at
    /// once, letting go slowly.</summary>
    private void Limit(Span<float> output)
    {
        var music = _busMix[(int)AudioBus.Music];
        var effects = _busMix[(int)AudioBus.Effects];
        var gain = _limiterGain;
        for (var i = 0; i < output.Length; i++)
        {
            var x = music[i] + effects[i];
            gain += (1f - gain) * _release;
            var a = MathF.Abs(x) * gain;
            if (a > Ceiling)
            {
                gain = Ceiling / MathF.Abs(x);
            }
            output[i] = x * gain;
        }
        _limiterGain = gain;
    }

    /// <summary>Adds the voice into <paramref name="mix"/>; true once it has ended.</summary>
    private bool Mix(Voice v, Span<float> mix)
    {
        var samples = v.Clip!.Samples;
        var length = samples.Length;
        const float scale = 1f / 32768f;
        for (var i = 0; i < mix.Length; i++)
        {
            if (v.RampLeft > 0)
            {
                v.Gain += v.RampStep;
                if (--v.RampLeft == 0)
                {
                    v.Gain = v.RampTarget;
                    if (v.Ending == End.Stop)
                    {
                        return true;
                    }
                    if (v.Ending == End.Pause)
                    {
                        v.Paused = true;
                        return false;
                    }
                }
            }
            var at = (int)v.Position;
            var frac = (float)(v.Position - at);
            var next = at + 1 < length ? samples[at + 1] : v.Loop ? samples[0] : 0;
            var s = (samples[at] + ((next - samples[at]) * frac)) * scale;
            mix[i] += s * v.Gain;
            v.Position += v.Step;
            if (v.Position >= length)
            {
                if (!v.Loop)
                {
                    return true;
                }
                v.Position -= length;
            }
        }
        return false;
    }

    private void RampTo(Voice v, float target, float seconds)
    {
        var steps = Math.Max(1, (int)(MathF.Max(seconds, MinRamp) * SampleRate));
        v.RampTarget = target;
        v.RampLeft = steps;
        v.RampStep = (target - v.Gain) / steps;
    }

    private int CountOf(AudioClip clip)
    {
        var count = 0;
        foreach (var v in _voices)
        {
            if (v.Clip == clip && v.Ending != End.Stop)
            {
                count++;
            }
        }
        return count;
    }

    private void Retire(int index)
    {
        var voice = _voices[index];
        _voices.RemoveAt(index);
        _byHandle.Remove(voice.Handle);
        voice.Clip = null;
        _idle.Push(voice);
    }

    private enum End
    {
        None,
        Pause,
        Stop,
    }

    private sealed class Voice
    {
        public int Handle;
        public AudioClip? Clip;
        public int Bus;
        public bool Loop;
        public double Position;
        public double Step;
        public float Volume;
        public float Gain;
        public float RampTarget;
        public float RampStep;
        public int RampLeft;
        public bool Paused;
        public End Ending;
    }
}
