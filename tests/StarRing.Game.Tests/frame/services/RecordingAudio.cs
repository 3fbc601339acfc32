/*
 * Stands in for a sound device: Play hands out a voice number and remembers its clip and bus, and
 * later calls on that voice look them up so that each entry in Calls names its clip. Tests read
 * Calls, or PlayedSince for the clips started after a given point.
 */
using StarRing.Engine.Audio;
using StarRing.Engine.Time;

namespace StarRing.Game.Tests.Frame.Services;

/// <summary>An audio backend that writes down every call, with the frame it came in and the clip and bus of its voice.</summary>
internal sealed class RecordingAudio : IAudioBackend
{
    /// <summary>
    /// Entries stay after Stop, so later calls on a stopped voice are still recorded; a number that
    /// Play never gave out throws.
    /// </summary>
    private readonly Dictionary<int, (string Clip, AudioBus Bus)> _voices = [];
    private int _next;

    public sealed record Call(int Frame, string Kind, string Clip, int Voice, AudioBus Bus = AudioBus.Effects, bool Loop = false,
        float Volume = 1f, float Pitch = 1f, float Fade = 0f);

    public List<Call> Calls { get; } = [];

    public int Play(AudioClip clip, AudioBus bus, bool loop, float volume, float pitch, float fadeIn)
    {
        // Counting up before use makes the first voice 1, and no number is used twice.
        _next++;
        _voices[_next] = (clip.Name, bus);
        Calls.Add(new Call(GameTime.FrameCount, "play", clip.Name, _next, bus, loop, volume, pitch, fadeIn));
        return _next;
    }

    public void Stop(int voice, float fadeOut) => Add("stop", voice, fadeOut);

    public void Pause(int voice, float fadeOut) => Add("pause", voice, fadeOut);

    public void Resume(int voice, float fadeIn) => Add("resume", voice, fadeIn);

    public void SetVolume(int voice, float volume) => Calls.Add(new Call(GameTime.FrameCount, "volume", _voices[voice].Clip, voice, _voices[voice].Bus, Volume: volume));

    /// <summary>
    /// Bus volumes leave no entry in Calls.
    /// </summary>
    public void SetBusVolume(AudioBus bus, float volume)
    {
    }

    public void Update()
    {
    }

    /// <summary>The clips started since call number <paramref name="from"/>, in order.</summary>
    public List<string> PlayedSince(int from) => [.. Calls.Skip(from).Where(c => c.Kind == "play").Select(c => c.Clip)];

    private void Add(string kind, int voice, float fade) => Calls.Add(new Call(GameTime.FrameCount, kind, _voices[voice].Clip, voice, _voices[voice].Bus, Fade: fade));
}
