/*
 * Renders short synthetic clips through AudioMixer and checks the samples that come out, with no
 * sound device involved. Ramps reveal which clip position is being heard, and constants reveal the
 * gain applied. Clips and mixer share one rate, so at pitch 1 one output sample uses one clip
 * sample and expected values can be indexed directly.
 */
using StarRing.Engine.Audio;

namespace StarRing.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    private const int Rate = 8000;

    // Long enough that no fade or smoothing is still running when the checks look.
    private const int Settle = 200;

    /// <summary>
    /// Rises from 0 to just under 20000, so a sample's value tells its position: 500 samples climb
    /// in steps of 40.
    /// </summary>
    private static AudioClip Ramp(string name, int length)
    {
        var samples = new short[length];
        for (var i = 0; i < length; i++)
        {
            samples[i] = (short)(i * 20000 / length);
        }
        return new AudioClip(name, samples, Rate);
    }

    private static AudioClip Constant(string name, short value, int length = Rate) => new(name, Enumerable.Repeat(value, length).ToArray(), Rate);

    /// <summary>
    /// Renders in blocks as an audio device would. With 97 samples a block, the loop point of a
    /// 500-sample clip falls inside a block, and the last block is cut to what remains.
    /// </summary>
    private static float[] Render(AudioMixer mixer, int length, int block = 97)
    {
        var all = new float[length];
        for (var at = 0; at < length; at += block)
        {
            mixer.Render(all.AsSpan(at, Math.Min(block, length - at)));
        }
        return all;
    }

    [Fact]
    public void A_loop_wraps_inside_the_mix_without_a_gap_whatever_the_block_size()
    {
        var mixer = new AudioMixer(Rate);
        var clip = Ramp("loop", 500);
        mixer.Play(clip, AudioBus.Music, loop: true, volume: 1f, pitch: 1f, fadeIn: 0f);

        var mix = Render(mixer, 2600);

        for (var i = Settle; i < mix.Length; i++)
        {
            // One ramp step is 40 / 32768, about 0.0012, so four decimals catch a loop that slips
            // by a single sample.
            Assert.Equal(clip.Samples[i % 500] / 32768f, mix[i], 4);
        }
    }

    [Fact]
    public void A_paused_voice_falls_silent_and_goes_on_from_the_same_sample()
    {
        var mixer = new AudioMixer(Rate);
        var clip = Ramp("music", 4000);
        var voice = mixer.Play(clip, AudioBus.Music, loop: true, volume: 1f, pitch: 1f, fadeIn: 0f);
        Render(mixer, 1000);

        mixer.Pause(voice, 0f);
        var paused = Render(mixer, 2000);
        // The pause's short fade (5 ms, 40 samples) still moves on through the clip.
        var pausedAt = 1000 + 40;
        mixer.Resume(voice, 0f);
        var resumed = Render(mixer, 500);

        Assert.All(paused[Settle..], s => Assert.Equal(0f, s));
        // 300 samples after resuming, past the fade in, the voice should be at clip sample 1340.
        // Had it kept running while silent, it would be 2000 samples further on.
        Assert.Equal(clip.Samples[pausedAt + 300] / 32768f, resumed[300], 3);
        // A paused voice still counts, as it must keep its place.
        Assert.Equal(1, mixer.VoiceCount);
    }

    [Fact]
    public void A_crowd_of_loud_voices_never_passes_the_ceiling_and_a_lone_quiet_one_is_left_alone()
    {
        var mixer = new AudioMixer(Rate);
        var clips = Enumerable.Range(0, 5).Select(i => Constant("hit" + i, 30000)).ToArray();
        for (var i = 0; i < 40; i++)
        {
            // Eight starts for each of five clips. The highest pitch, 1.39, uses up 8000 samples
            // in about 5755, longer than the 4000 rendered, so no voice has ended by itself when
            // they are counted.
            mixer.Play(clips[i % 5], AudioBus.Effects, loop: false, volume: 1f, pitch: 1f + (i * 0.01f), fadeIn: 0f);
        }
        var crowd = Render(mixer, Rate / 2);

        var quiet = new AudioMixer(Rate);
        quiet.Play(Constant("tick", 8000), AudioBus.Effects, loop: false, volume: 1f, pitch: 1f, fadeIn: 0f);
        var alone = Render(quiet, Rate / 2);

        // Float rounding may land the odd sample a hair over the ceiling, never a step over it.
        Assert.InRange(crowd.Max(MathF.Abs), 0.85f, AudioMixer.Ceiling + 1e-6f);
        Assert.Equal(5 * AudioMixer.VoicesPerClip, mixer.VoiceCount);
        Assert.Equal(8000 / 32768f, alone[Rate / 4], 4);
    }

    [Theory]
    [InlineData(AudioBus.Music, 0.5f, 0.375f)]
    [InlineData(AudioBus.Effects, 0f, 0.25f)]
    public void Each_bus_has_its_own_volume(AudioBus quietened, float volume, float expected)
    {
        // Each clip plays at 8192 / 32768 = 0.25. Halving the music gives 0.125 + 0.25 = 0.375,
        // and silencing the effects leaves 0.25. The volume is set after both voices started, so
        // it has to reach voices already playing.
        var mixer = new AudioMixer(Rate);
        mixer.Play(Constant("music", 8192), AudioBus.Music, loop: true, volume: 1f, pitch: 1f, fadeIn: 0f);
        mixer.Play(Constant("sfx", 8192), AudioBus.Effects, loop: true, volume: 1f, pitch: 1f, fadeIn: 0f);

        mixer.SetBusVolume(quietened, volume);
        var mix = Render(mixer, 1000);

        Assert.Equal(expected, mix[^1], 4);
    }

    [Fact]
    public void A_stop_fades_over_its_time_a_higher_pitch_ends_sooner_and_ended_voices_are_let_go()
    {
        var mixer = new AudioMixer(Rate);
        var fading = mixer.Play(Constant("music", 16384), AudioBus.Music, loop: true, volume: 1f, pitch: 1f, fadeIn: 0f);
        // Silent, so it counts as a voice without disturbing the mix; at pitch 2 its 1000 samples
        // last only 500.
        mixer.Play(Constant("sfx", 0, 1000), AudioBus.Effects, loop: false, volume: 1f, pitch: 2f, fadeIn: 0f);
        Render(mixer, 100);

        mixer.Stop(fading, 0.1f);
        var mix = Render(mixer, 900);

        // The fade takes 0.1 s, or 800 samples, so index 399 is halfway: half of 16384 / 32768 is
        // 0.25.
        Assert.Equal(0.25f, mix[399], 2);
        Assert.Equal(0f, mix[^1]);
        Assert.Equal(0, mixer.VoiceCount);
    }
}
