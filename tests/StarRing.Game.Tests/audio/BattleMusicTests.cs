/*
 * Checks the battle music in two ways: as a loaded clip that a looping player carries past its
 * end, and as raw samples bar by bar. The first needs a running host to move the player on; the
 * second calls Make directly.
 */
using StarRing.Audio;
using StarRing.Engine.Audio;
using StarRing.Engine.Scene;

namespace StarRing.Game.Tests.Audio;

public sealed class BattleMusicTests : HostTest
{
    [Fact]
    public void The_battle_music_is_a_one_to_two_minute_loop_that_keeps_playing()
    {
        using var host = StartHost();
        var clip = Resources.Load<AudioClip>(BattleMusic.Path);
        Assert.NotNull(clip);
        Assert.InRange(clip.Length, 60f, 120f);

        var player = new SceneObject("Music").AddComponent<AudioPlayer>();
        player.Clip = clip;
        player.Loop = true;
        player.Play();
        host.FrameTime = 0.1f;
        // Ten seconds beyond the clip's length, so a player that did not loop would have stopped.
        host.RunSeconds(clip.Length + 10f);

        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void Every_bar_sounds_and_nothing_clips()
    {
        var samples = BattleMusic.Make().Samples;
        var bar = samples.Length / BattleMusic.Bars;

        for (var b = 0; b < BattleMusic.Bars; b++)
        {
            var peak = 0;
            for (var i = b * bar; i < (b + 1) * bar; i++)
            {
                // Widened to int first, because Math.Abs throws on the lowest short.
                peak = Math.Max(peak, Math.Abs((int)samples[i]));
            }
            Assert.InRange(peak, short.MaxValue / 8, short.MaxValue - 1000);
        }
    }
}
