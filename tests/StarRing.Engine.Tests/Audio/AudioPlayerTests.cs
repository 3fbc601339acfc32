using StarRing.Engine.Audio;
using StarRing.Engine.Scene;

namespace StarRing.Engine.Tests.Audio;

public sealed class AudioPlayerTests : EngineTest, IDisposable
{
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
    [InlineData("hide")]
    [InlineData("hide parent")]
    [InlineData("destroy")]
    [InlineData("stop")]
    public void Hiding_destroying_or_stopping_ends_it_on_the_backend_too(string how)
    {
        var backend = new RecordingAudioBackend();
        AudioSystem.Backend = backend;
        var parent = new SceneObject("Music");
        var player = parent.AddComponent<AudioPlayer>();
        var child = new SceneObject("Loop", parent).AddComponent<AudioPlayer>();
        child.Clip = OneSecond;
        child.Loop = true;
        child.Play();
        Frames(1);

        switch (how)
        {
            case "hide":
                child.SceneObject.SetActive(false);
                break;
            case "hide parent":
                parent.SetActive(false);
                break;
            case "destroy":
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
    public void Mute_and_volume_reach_the_playing_voice_and_a_replay_cuts_the_old_one()
    {
        var backend = new RecordingAudioBackend();
        AudioSystem.Backend = backend;
        var player = Player();
        player.Volume = 0.5f;
        player.Mute = true;

        player.Play();
        player.Mute = false;
        player.Volume = 1.5f;
        player.Play();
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
        var player = template.Instantiate().GetComponent<AudioPlayer>()!;
        Assert.True(player.IsPlaying);

        player.SceneObject.SetActive(false);
        Assert.False(player.IsPlaying);
        player.SceneObject.SetActive(true);
        Assert.True(player.IsPlaying);
    }

    private sealed class RecordingAudioBackend : IAudioBackend
    {
        private int _next;

        public List<string> Calls { get; } = [];

        public int Play(AudioClip clip, bool loop, float volume)
        {
            _next++;
            Calls.Add($"play {_next} {(loop ? "loop" : "once")} {volume}");
            return _next;
        }

        public void Stop(int voice) => Calls.Add($"stop {voice}");

        public void SetVolume(int voice, float volume) => Calls.Add($"volume {voice} {volume}");

        public void Update()
        {
        }
    }
}
