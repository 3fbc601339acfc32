/*
 * Loads the registered sound effects one path at a time and checks the length, peak and last
 * sample. There is no host here, so the test resets the game loop and registers the sounds itself
 * before loading.
 */
using StarRing.Audio;
using StarRing.Engine;
using StarRing.Engine.Audio;
using StarRing.Engine.Scene;

namespace StarRing.Game.Tests.Audio;

[Collection("Game")]
public sealed class SoundEffectsTests
{
    public static TheoryData<string> Paths => new(SoundEffects.Paths);

    [Theory]
    [MemberData(nameof(Paths))]
    public void Each_sound_is_short_quiet_and_ends_without_a_click(string path)
    {
        GameLoop.Reset(1);
        SoundEffects.RegisterAll();

        var clip = Resources.Load<AudioClip>(path);

        Assert.NotNull(clip);
        Assert.InRange(clip.Length, 0.03f, 1f);
        var peak = clip.Samples.Max(s => Math.Abs((int)s));
        // Between 8191 and 19660 of 32767.
        Assert.InRange(peak, short.MaxValue / 4, short.MaxValue * 6 / 10);
        // A last sample far from zero would be heard as a click when the clip stops.
        Assert.InRange(Math.Abs((int)clip.Samples[^1]), 0, short.MaxValue / 100);
    }
}
