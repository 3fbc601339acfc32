/*
 * Plays battles through a hosted game, each test starting its own host and clicking the home
 * page's start button before it looks up the battle's Role and UIScript. Buttons and movement go
 * through the host's clicks and keys, while experience, score and damage are injected by direct
 * calls. Time passes only as the host is stepped or run, so results that need frames are checked
 * after that. The first test also reads the saved files back from DataDir.
 */
using StarRing.Battle;
using StarRing.Engine.UI;
using StarRing.Screens;

namespace StarRing.Game.Tests.Battle;

/// <summary>A whole battle as a player lives it, from the home view and back, through real clicks and keys.</summary>
public sealed class FullBattleTests : HostTest
{
    [Fact]
    public void Start_steer_with_the_keys_die_bank_the_energy_restart_and_return_home()
    {
        using var host = StartHost();
        var home = host.Find<HomePage>()!;
        host.Click(home.StartGameBtn);
        var battle = host.Find("MainCanvas/MainView(Clone)")!;
        Assert.True(battle.ActiveInHierarchy);
        Assert.False(home.SceneObject.ActiveSelf);

        var role = host.Find<Role>()!;
        var hud = host.Find<UIScript>()!;
        host.Key("D", true);
        // Two seconds of holding D must cover 70 to 90 units, roughly 35 to 45 per second.
        host.RunSeconds(2f);
        host.Key("D", false);
        Assert.InRange(role.SceneObject.LocalPosition.X, 70f, 90f);
        // The battle scrolls under the player: the view's root moves the other way.
        Assert.Equal(-role.SceneObject.LocalPosition.X, battle.LocalPosition.X, 3);

        // Three defeats' worth of experience, then a hit that empties the health bar.
        role.AddRold(10);
        role.AddRold(10);
        role.AddRold(10);
        hud.AddScore(120);
        // Two losses of 0.6 total 1.2, more than the full bar of 1, so the second one ends the
        // battle.
        role.Bloodloss(0.6f);
        role.Bloodloss(0.6f);
        // The extra 0.05 seconds carries the run just past the death delay, before the end panel
        // is checked.
        host.RunSeconds(UIScript.DeathSeconds + 0.05f);

        Assert.True(hud.End.ActiveInHierarchy);
        Assert.False(role.IsMove);
        // The whole text is compared, so key order and the quoting of numbers matter too.
        Assert.Equal("""{"Energy":"3","Move":"0","EXP":"0","Hurt":"0","Hp":"0"}""", File.ReadAllText(Path.Combine(DataDir, "MainStats.txt")));
        // Only the beginning is compared; whatever follows the scoreboard may change freely.
        Assert.StartsWith("""{"Scoreboard":{"1":120,"2":0,"3":0}""", File.ReadAllText(Path.Combine(DataDir, "Achievement.txt")), StringComparison.Ordinal);

        host.Click(hud.Restart);
        Assert.False(hud.End.ActiveSelf);
        Assert.True(role.IsMove);
        Assert.Equal(1f, hud.Hp.GetComponent<ProgressBar>()!.Value);
        Assert.Equal("1", hud.GoldNun.Text);
        Assert.Equal("0", hud.ScoreText.Text);

        // Leaving a running battle offers to continue it.
        host.Click(hud.Return);
        Assert.False(battle.ActiveSelf);
        Assert.True(home.SceneObject.ActiveSelf);
        Assert.True(home.ContinueBtn!.SceneObject.ActiveSelf);
        host.Click(home.ContinueBtn);
        Assert.True(battle.ActiveSelf);
    }

    [Fact]
    public void A_chest_touched_after_the_end_opens_no_offer()
    {
        using var host = StartHost();
        host.Click(host.Find<HomePage>()!.StartGameBtn);
        host.Step();
        var hud = host.Find<UIScript>()!;
        hud.BloodLoss(1f);

        hud.MoveUp();
        // Several frames pass so that an offer opened late would still be caught.
        host.Step(3);

        Assert.False(hud.AddSkill.ActiveSelf);
        Assert.Empty(hud.sikllValues);
        Assert.False(host.Find<Role>()!.IsMove);
    }

    [Fact]
    public void The_return_button_of_an_ended_battle_leads_home_with_continue_hidden()
    {
        using var host = StartHost();
        var home = host.Find<HomePage>()!;
        host.Click(home.StartGameBtn);
        var hud = host.Find<UIScript>()!;
        hud.BloodLoss(1f);
        host.Step();

        host.Click(hud.Return);

        Assert.True(home.SceneObject.ActiveSelf);
        // Unlike the running battle left in the first test, an ended one must not be resumable.
        Assert.False(home.ContinueBtn!.SceneObject.ActiveSelf);
    }
}
