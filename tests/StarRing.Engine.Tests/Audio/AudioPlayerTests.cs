/*
 * Checks AudioPlayer from two sides: what it reports about itself as game frames pass, and which
 * calls it makes on the audio backend. Tests that look at calls install a RecordingAudioBackend,
 * which writes each call down as a short line, and then compare the whole list, so an extra,
 * missing or misplaced call fails. Whether a clip is still playing is judged by game time, so
 * running frames is enough to end one and no sound is needed.
 */
using StarRing.Engine.Audio;
using StarRing.Engine.Scene;

namespace StarRing.Engine.Tests.Audio;

public sealed class AudioPlayerTests : EngineTest, IDisposable
{
    /// <summary>
    /// 8000 samples at 8000 a second last one second, which is 60 frames of game time here.
    /// </summary>
    private static readonly AudioClip OneSecond = new("hit", new short[8000], 8000);

    // A backend that is not the silent one outlives engine resets, so each test puts the silent one back.
    public void Dispose() => AudioSystem.Backend = new SilentAudioBackend();

    private static AudioPlayer Player(string name = "Sfx", bool loop = false)
    {
        var player = new SceneObject(name).AddComponent<AudioPlayer>();
        player.Clip = OneSecond;
        player.Loop = loop;
        return player;
    }

    /// <summary>
    /// The boundary is exact: after 59 frames the clip still plays, after 60 it has ended, while a
    /// loop goes on well past its length.
    /// </summary>
    [Theory]
    [InlineData(false, 59, true)]
    [InlineData(false, 60, false)]
    [InlineData(true, 600, true)]
    public void A_clip_counts_as_playing_for_its_length_in_game_time_and_a_loop_for_ever(bool loop, int frames, bool playing)
    {
        var player = Player(loop: loop);
        player.Play();

        Frames(frames);

        Assert.Equal(playing, player.IsPlaying);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("stop")]
    public void Destroying_or_stopping_ends_it_on_the_backend_too(string how)
    {
        var backend = new RecordingAudioBackend();
        AudioSystem.Backend = backend;
        var parent = new SceneObject("Music");
        // Has no clip and is never started, so it must add no call of its own; voice 1 belongs to
        // the child.
        var player = parent.AddComponent<AudioPlayer>();
        var child = new SceneObject("Loop", parent).AddComponent<AudioPlayer>();
        child.Clip = OneSecond;
        child.Loop = true;
        child.Play();
        Frames(1);

        switch (how)
        {
            case "destroy":
                // Destroying the parent must also end the voice of the child. A frame is run
                // before the checks, while a plain Stop is expected to reach the backend at once.
                parent.Destroy();
                Frames(1);
                break;
            case "stop":
                child.Stop();
                break;
        }

        Assert.False(child.IsPlaying);
        Assert.False(player.IsPlaying);
        Assert.Equal(["play 1 loop 1", "stop 1"], backend.Calls);
    }

    [Fact]
    public void Hiding_pauses_it_where_it_is_and_showing_goes_on_with_the_time_it_had_left()
    {
        var backend = new RecordingAudioBackend();
        AudioSystem.Backend = backend;
        var view = new SceneObject("View");
        var player = new SceneObject("Sfx", view).AddComponent<AudioPlayer>();
        player.Clip = OneSecond;
        player.Play();
        Frames(30);

        // Hides the parent, so the pause has to reach players further down. 30 of the 60 frames
        // are used up, the 600 hidden ones must not count, and 29 more make 59, one short of the
        // end.
        view.SetActive(false);
        Frames(600);
        Assert.False(player.IsPlaying);
        Assert.True(player.IsPaused);
        view.SetActive(true);
        Frames(29);
        Assert.True(player.IsPlaying);
        Frames(1);

        Assert.False(player.IsPlaying);
        // A clip that runs out by itself brings no stop call.
        Assert.Equal(["play 1 once 1", "pause 1", "resume 1"], backend.Calls);
    }

    [Fact]
    public void A_player_with_a_fade_crosses_into_its_next_clip_and_fades_out_when_stopped()
    {
        var backend = new RecordingAudioBackend();
        AudioSystem.Backend = backend;
        var player = Player(loop: true);
        player.Fade = 0.5f;

        player.Play();
        // A second Play during the first fades the old voice out and a new one in, even for the
        // same clip, and the stop is sent before the new start.
        player.Play();
        player.Stop();

        Assert.Equal(["play 1 loop 1 fade 0.5", "stop 1 fade 0.5", "play 2 loop 1 fade 0.5", "stop 2 fade 0.5"], backend.Calls);
    }

    [Fact]
    public void Bus_volumes_reach_a_backend_put_in_later_and_a_new_game_starts_at_full_volume()
    {
        AudioSystem.SetBusVolume(AudioBus.Music, 0.25f);
        // Above full volume, so it is expected to be held at 1.
        AudioSystem.SetBusVolume(AudioBus.Effects, 2f);
        var backend = new RecordingAudioBackend();

        // Installing a backend sends it the current volume of both buses; without that it would
        // miss what was set earlier. The reset keeps this backend and sends both volumes again at
        // 1.
        AudioSystem.Backend = backend;
        GameLoop.Reset(1);

        Assert.Equal(["Music 0.25", "Effects 1", "Music 1", "Effects 1"], backend.Buses);
        Assert.Equal(1f, AudioSystem.BusVolume(AudioBus.Music));
    }

    [Fact]
    public void Mute_and_volume_reach_the_playing_voice_and_a_replay_cuts_the_old_one()
    {
        var backend = new RecordingAudioBackend();
        AudioSystem.Backend = backend;
        var player = Player();
        player.Volume = 0.5f;
        // A muted player still starts its voice, at volume 0, so that unmuting can bring it in
        // partway through. Unmuting then sends the 0.5 set before, and 1.5 is held at 1.
        player.Mute = true;

        player.Play();
        player.Mute = false;
        player.Volume = 1.5f;
        player.Play();
        // 70 frames outlast the 60-frame clip, so the Stop after them finds nothing playing and no
        // "stop 2" is recorded.
        Frames(70);
        player.Stop();

        Assert.Equal(["play 1 once 0", "volume 1 0.5", "volume 1 1", "stop 1", "play 2 once 1"], backend.Calls);
    }

    [Fact]
    public void A_player_set_to_play_on_creation_starts_each_time_its_object_is_shown()
    {
        var template = new Template("Music", root =>
        {
            var p = root.AddComponent<AudioPlayer>();
            p.Clip = OneSecond;
            p.Loop = true;
            p.PlayOnCreate = true;
        });
        // No frame is run anywhere in this test, so creating, hiding and showing must each take
        // effect at once.
        var player = template.Instantiate().GetComponent<AudioPlayer>()!;
        Assert.True(player.IsPlaying);

        player.SceneObject.SetActive(false);
        Assert.False(player.IsPlaying);
        player.SceneObject.SetActive(true);
        Assert.True(player.IsPlaying);
    }

    /// <summary>
    /// Numbers voices from 1 in the order they start and never reuses a number, so the lists show
    /// which voice a later call is meant for. Fades are written only for Play and Stop, and only
    /// when above zero; those passed to Pause and Resume are left out.
    /// </summary>
    private sealed class RecordingAudioBackend : IAudioBackend
    {
        private int _next;

        public List<string> Calls { get; } = [];

        /// <summary>
        /// Kept apart from Calls because installing a backend already sends bus volumes, which
        /// would otherwise turn up in every list of voice calls.
        /// </summary>
        public List<string> Buses { get; } = [];

        public int Play(AudioClip clip, AudioBus bus, bool loop, float volume, float pitch, float fadeIn)
        {
            _next++;
            Calls.Add($"play {_next} {(loop ? "loop" : "once")} {volume}" + (fadeIn > 0 ? $" fade {fadeIn}" : ""));
            return _next;
        }

        public void Stop(int voice, float fadeOut) => Calls.Add($"stop {voice}" + (fadeOut > 0 ? $" fade {fadeOut}" : ""));

        public void Pause(int voice, float fadeOut) => Calls.Add($"pause {voice}");

        public void Resume(int voice, float fadeIn) => Calls.Add($"resume {voice}");

        public void SetVolume(int voice, float volume) => Calls.Add($"volume {voice} {volume}");

        public void SetBusVolume(AudioBus bus, float volume) => Buses.Add($"{bus} {volume}");

        public void Update()
        {
        }
    }
}
