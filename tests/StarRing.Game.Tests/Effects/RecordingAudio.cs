/*
 * Hands out voice numbers and keeps a list of Call records that tests read back. Play ties a new
 * number to its clip's name, and stop, pause, resume and volume calls find the name again through
 * that number. Bus volumes, updates and fade times leave no trace in the list.
 */
using StarRing.Engine.Audio;
using StarRing.Engine.Time;

namespace StarRing.Game.Tests.Effects;

/// <summary>An audio backend that writes down every call, with the frame it came in and the clip a voice plays.</summary>
internal sealed class RecordingAudio : IAudioBackend
{
    /// <summary>
    /// Entries stay after a stop, so a late call still finds its clip; a number that Play never
    /// gave out throws KeyNotFoundException.
    /// </summary>
    private readonly Dictionary<int, string> _clipOf = [];
    private int _next;

    /// <summary>
    /// The defaults fill in what a call does not carry: a "stop" record says Effects and volume 1
    /// however the voice was started.
    /// </summary>
    public sealed record Call(int Frame, string Kind, string Clip, int Voice, AudioBus Bus = AudioBus.Effects, bool Loop = false,
        float Volume = 1f, float Pitch = 1f);

    public List<Call> Calls { get; } = [];

    public int Play(AudioClip clip, AudioBus bus, bool loop, float volume, float pitch, float fadeIn)
    {
        // Counts up before use, so the first voice is 1 and 0 is never a voice.
        _next++;
        _clipOf[_next] = clip.Name;
        Calls.Add(new Call(GameTime.FrameCount, "play", clip.Name, _next, bus, loop, volume, pitch));
        return _next;
    }

    public void Stop(int voice, float fadeOut) => Add("stop", voice);

    public void Pause(int voice, float fadeOut) => Add("pause", voice);

    public void Resume(int voice, float fadeIn) => Add("resume", voice);

    public void SetVolume(int voice, float volume) => Calls.Add(new Call(GameTime.FrameCount, "volume", _clipOf[voice], voice, Volume: volume));

    public void SetBusVolume(AudioBus bus, float volume)
    {
    }

    public void Update()
    {
    }

    /// <summary>The clips started since call number <paramref name="from"/>, in order.</summary>
    public List<string> PlayedSince(int from) => [.. Calls.Skip(from).Where(c => c.Kind == "play").Select(c => c.Clip)];

    private void Add(string kind, int voice) => Calls.Add(new Call(GameTime.FrameCount, kind, _clipOf[voice], voice));
}
