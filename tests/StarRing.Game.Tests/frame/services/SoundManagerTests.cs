/*
 * Drives the sound manager's list of one-shot players and its one player per track, reading the
 * outcome from the players' playing state or from a recording audio backend. The constructor
 * fetches and initialises the manager; tests that need sounds then call OfferSounds, which writes
 * the player template and two clips straight into the catalogue's cache. Stepping frames lets
 * clips run out, so most checks weigh a clip's length against the frames stepped.
 */
using StarRing.Engine.Audio;
using StarRing.Engine.Scene;
using StarRing.Frame.Services;

namespace StarRing.Game.Tests.Frame.Services;

public sealed class SoundManagerTests : FrameTest
{
    private readonly SoundManager _sound;

    public SoundManagerTests()
    {
        _sound = SoundManager.instance;
        _sound.Init();
    }

    /// <summary>The catalogue offers no player template; a build that plays sounds puts one (and its clips) in the cache.</summary>
    private void OfferSounds()
    {
        var cache = ResourcesManager.instance.resourcesDic;
        cache["SoundItem"] = new Template("SoundItem", root =>
        {
            root.AddComponent<AudioPlayer>();
            root.AddComponent<SoundItem>();
        });
        // At 1/60 s a frame, this clip lasts 30 frames and the music 120; the frame counts in the
        // tests rely on that.
        cache["hit"] = Clip("hit", 0.5f);
        cache["music"] = Clip("music", 2f);
    }

    /// <summary>
    /// The samples are all zero and only their number matters: 0.5 s at 8000 per second gives 4000.
    /// </summary>
    private static StarRing.Engine.Audio.AudioClip Clip(string name, float seconds) => new(name, new short[(int)(8000 * seconds)], 8000);

    [Fact]
    public void As_catalogued_nothing_plays_and_nothing_breaks()
    {
        // OfferSounds has not run, so there is no player template. Playing must then add no
        // player, and stopping must accept a track that has none.
        _sound.PlaySound("hit");
        _sound.PlayOnlyOneSound("music", TrackType.BGM, true);
        _sound.StopAllSound();
        _sound.StopOnlyOneSound(TrackType.Voice);

        Assert.Empty(_sound.Sounds);
        Assert.Empty(_sound.OnlyOneSound);
    }

    [Fact]
    public void One_shot_players_are_reused_once_silent_and_added_only_when_all_are_busy()
    {
        OfferSounds();
        _sound.PlaySound("hit");
        // The first player is still busy in this same frame, so a second one has to be added.
        _sound.PlaySound("hit");
        Assert.Equal(2, _sound.Sounds.Count);
        Assert.All(_sound.Sounds, s => Assert.Same(SoundRoot, s.SceneObject.Parent));

        // 40 frames are about 0.67 s, past the 0.5 s clip, so both players are silent and the next
        // call takes the first in the list.
        Frames(40);
        _sound.PlaySound("hit");
        Assert.Equal(2, _sound.Sounds.Count);
        Assert.True(_sound.Sounds[0].CheckIsPlaying());
        Assert.False(_sound.Sounds[1].CheckIsPlaying());
    }

    [Fact]
    public void A_track_cuts_off_its_own_sound_and_leaves_the_other_tracks_playing()
    {
        OfferSounds();
        _sound.PlayOnlyOneSound("music", TrackType.BGM, true);
        _sound.PlayOnlyOneSound("hit", TrackType.Voice, false);
        var bgm = _sound.OnlyOneSound[(int)TrackType.BGM];

        // 200 frames are about 3.3 s. The 2 s music can still be playing only because it loops,
        // while the 0.5 s voice clip has ended.
        Frames(200);
        Assert.True(bgm.CheckIsPlaying());
        Assert.False(_sound.OnlyOneSound[(int)TrackType.Voice].CheckIsPlaying());

        // The track keeps its player but takes the new clip and loop flag; silence 40 frames later
        // shows that the looping music did not carry on.
        _sound.PlayOnlyOneSound("hit", TrackType.BGM, false);
        Assert.Same(bgm, _sound.OnlyOneSound[(int)TrackType.BGM]);
        Frames(40);
        Assert.False(bgm.CheckIsPlaying());
    }

    [Fact]
    public void Stopping_everything_silences_all_players_and_keeps_them_for_reuse()
    {
        OfferSounds();
        _sound.PlaySound("music");
        _sound.PlayOnlyOneSound("music", TrackType.Talk, true);

        _sound.StopAllSound();

        Assert.False(_sound.Sounds[0].CheckIsPlaying());
        Assert.False(_sound.OnlyOneSound[(int)TrackType.Talk].CheckIsPlaying());
        var first = _sound.Sounds[0];
        _sound.PlaySound("hit");
        Assert.Same(first, Assert.Single(_sound.Sounds));
    }

    [Fact]
    public void The_music_track_crossfades_on_the_music_bus_and_one_shots_play_as_asked_on_the_effects_bus()
    {
        OfferSounds();
        var audio = new RecordingAudio();
        // The backend is static, so the finally block has to put a silent one back or later tests
        // would go on using this recorder.
        AudioSystem.Backend = audio;
        try
        {
            _sound.PlayOnlyOneSound("music", TrackType.BGM, true);
            _sound.PlayOnlyOneSound("hit", TrackType.BGM, false);
            _sound.PlaySound("hit", 0.3f, 1.05f);

            // The second request on the track stops the old clip before starting the new one, both
            // with the crossfade time. The one-shot gets no fade and carries its volume and pitch
            // through unchanged.
            Assert.Equal(
                [
                    ("play", "music", AudioBus.Music, 1f, 1f, SoundManager.MusicCrossfade),
                    ("stop", "music", AudioBus.Music, 1f, 1f, SoundManager.MusicCrossfade),
                    ("play", "hit", AudioBus.Music, 1f, 1f, SoundManager.MusicCrossfade),
                    ("play", "hit", AudioBus.Effects, 0.3f, 1.05f, 0f),
                ],
                audio.Calls.Select(c => (c.Kind, c.Clip, c.Bus, c.Volume, c.Pitch, c.Fade)));
        }
        finally
        {
            AudioSystem.Backend = new SilentAudioBackend();
        }
    }
}
