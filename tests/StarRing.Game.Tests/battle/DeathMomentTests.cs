/*
 * Checks the battle's clock and the sequence that follows the player's death, with the spawner off
 * so that the score comes from the test's own calls. The first test scores, survives two seconds,
 * takes a fatal blow and follows saving, veil, end panel and restart in that order; the second
 * lets the clock run and then opens an offer.
 */
using StarRing.Battle;

namespace StarRing.Game.Tests.Battle;

/// <summary>The moment after the fatal hit, and the clock of a battle survived.</summary>
public sealed class DeathMomentTests : HostTest
{
    [Fact]
    public void The_fatal_hit_dims_the_world_for_a_second_before_the_end_panel_rises_with_the_score_frozen_and_saved_at_once()
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        b.Spawner.Enabled = false;
        b.Hud.AddScore(300);
        b.Hud.AddRold(5);
        host.RunSeconds(2f);

        b.Hud.BloodLoss(1f);
        // Saved at the fatal hit, as always: the energy and the score on the board.
        Assert.Contains("\"Energy\":\"1\"", File.ReadAllText(Path.Combine(DataDir, "MainStats.txt")));
        Assert.Contains("\"1\":300", File.ReadAllText(Path.Combine(DataDir, "Achievement.txt")));
        Assert.True(b.Hud.IsOver);
        // Kept from the moment of the hit, to show later that the clock did not run on while the
        // veil was up.
        var survived = b.Hud.Survived;

        host.RunSeconds(UIScript.DeathSeconds * 0.9f);
        Assert.False(b.Hud.End.ActiveSelf);
        Assert.True(b.Hud.DeathVeil!.SceneObject.ActiveSelf);
        // Kills landing in the moment change nothing.
        b.Hud.AddScore(50);
        Assert.Equal("300", b.Hud.ScoreText.Text);

        // 0.9 and 0.2 of DeathSeconds make 1.1, so the two looks at the end panel fall just before
        // and just after it rises.
        host.RunSeconds(UIScript.DeathSeconds * 0.2f);
        Assert.True(b.Hud.End.ActiveSelf);
        Assert.Equal("300", b.Hud.EndScore!.Text);
        Assert.Equal(survived, b.Hud.Survived);
        Assert.Equal("坚持  0:02    等级  1", b.Hud.EndRun!.Text);

        host.Click(b.Hud.Restart);
        Assert.False(b.Hud.IsOver);
        Assert.False(b.Hud.DeathVeil.SceneObject.ActiveSelf);
        Assert.Equal(0f, b.Hud.Survived);
    }

    [Fact]
    public void The_clock_counts_the_seconds_the_world_runs_and_stands_while_an_offer_is_open()
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        b.Spawner.Enabled = false;
        host.RunSeconds(65f);
        Assert.Equal("1:05", b.Hud.Clock!.Text);

        b.Hud.MoveUp();
        host.RunSeconds(10f);
        Assert.Equal("1:05", b.Hud.Clock.Text);
    }
}
