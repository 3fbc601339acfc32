/*
 * Plays 3600 frames of battle under the pilot with an AudioMixer as the backend, renders after
 * each frame the samples that frame lasted, and then judges the peak of the mix and the loudness
 * of its buses. The backend is shared by the whole process, so the finally block puts a silent one
 * back even when a frame throws.
 */
using StarRing.Engine.Audio;
using StarRing.Screens;
using StarRing.Testing;

namespace StarRing.Game.Tests.Effects;

public sealed class BattleMixTests : HostTest
{
    private const int Rate = 22050;

    /// <summary>
    /// Root mean square, a measure of loudness; an empty list would give NaN.
    /// </summary>
    private static float Rms(List<float> samples) => MathF.Sqrt(samples.Sum(s => s * s) / samples.Count);

    /// <summary>
    /// A minute of battle played by the built-in pilot, mixed as the device would hear it. With
    /// STARRING_MIX_DIR set the mix and each bus alone are kept there as WAV files, to listen to or to measure.
    /// </summary>
    [Fact]
    public void A_minute_of_battle_never_clips_and_its_effects_sit_under_the_music()
    {
        using var host = StartHost();
        var mixer = new AudioMixer(Rate);
        AudioSystem.Backend = mixer;
        var mix = new List<float>();
        var music = new List<float>();
        var effects = new List<float>();
        try
        {
            // Holds a tenth of a second, 2205 samples; a longer frame would make AsSpan throw.
            var block = new float[Rate / 10];
            var owed = 0.0;
            host.Click(host.Find<HomePage>()!.StartGameBtn);
            Autopilot.Enable();
            for (var frame = 0; frame < 60 * 60; frame++)
            {
                host.Step();
                // Carries the fraction of a sample over: at 60 frames a second a frame is owed
                // 367.5 samples, so blocks of 367 and 368 take turns and the sound does not drift
                // from the game.
                owed += Rate * host.FrameTime;
                var n = (int)owed;
                owed -= n;
                mixer.Render(block.AsSpan(0, n));
                mix.AddRange(block.AsSpan(0, n));
                // The buses belong to the block just rendered, so these reads must follow Render
                // and use the same n.
                music.AddRange(mixer.LastBus(AudioBus.Music, n));
                effects.AddRange(mixer.LastBus(AudioBus.Effects, n));
            }
        }
        finally
        {
            AudioSystem.Backend = new SilentAudioBackend();
        }

        var keep = Environment.GetEnvironmentVariable("STARRING_MIX_DIR");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            WaveFile.Write(Path.Combine(keep, "battle-mix.wav"), mix.ToArray(), Rate);
            WaveFile.Write(Path.Combine(keep, "battle-music.wav"), music.ToArray(), Rate);
            WaveFile.Write(Path.Combine(keep, "battle-effects.wav"), effects.ToArray(), Rate);
        }
        // The lower bound keeps a silent mix from passing.
        Assert.InRange(mix.Max(MathF.Abs), 0.1f, AudioMixer.Ceiling + 1e-6f);
        Assert.InRange(Rms(effects), 0.01f, Rms(music) / 2f);
    }
}
