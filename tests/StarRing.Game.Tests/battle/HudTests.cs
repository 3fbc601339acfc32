/*
 * Drives the battle HUD through a started host and checks levels, health, energy, skill charges,
 * freezing, pausing, leaving and restarting. Each test starts its own host, opens a battle with
 * BattleFixture.Open and then acts on the HUD, either by calling its methods or through host
 * clicks and keys. The results are read from the HUD, the player, the spawner and the files in
 * DataDir. Changes that need time show only after host.Step or host.RunSeconds, so the order of
 * acting, stepping and asserting matters.
 */
using System.Numerics;
using StarRing.Battle;
using StarRing.Content;
using StarRing.Engine.Physics;
using StarRing.Engine.UI;
using StarRing.Frame.Views;
using StarRing.Screens;

namespace StarRing.Game.Tests.Battle;

public sealed class HudTests : HostTest
{
    /// <summary>
    /// Each pass feeds in exactly the current limit, which is just enough for one level. The limits
    /// follow by multiplying by 1.5 and rounding: 500 gives 750, then 1125, then 1687.5, which
    /// becomes 1688.
    /// </summary>
    [Fact]
    public void Levels_raise_the_limit_by_half_and_open_the_spawner_channels_of_their_level()
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        var limits = new List<int>();
        var opened = new Dictionary<int, List<int>>();

        for (var level = 2; level <= 15; level++)
        {
            // The flags have to be copied before the level-up; holding the live collection would
            // compare it with itself and find no newly opened channel.
            var before = b.Spawner.Isenemytime.ToArray();
            b.Hud.AddRold(b.Hud.Lvlimit);
            Assert.Equal(level.ToString(), b.Hud.GoldNun.Text);
            limits.Add(b.Hud.Lvlimit);
            opened[level] = Enumerable.Range(0, before.Length).Where(i => !before[i] && b.Spawner.Isenemytime[i]).ToList();
            Assert.Equal(level >= 4, b.Spawner.BodyCharge);
            Assert.Equal(level >= 9, b.Spawner.Charge);
            // Closes the panel that the level-up opened. Left open, it would make the next level's
            // offer wait behind it.
            b.Hud.MoveUpClick1();
        }

        Assert.Equal([750, 1125, 1688, 2532, 3798, 5697, 8546, 12819, 19228, 28842, 43263, 64894, 97341, 146012], limits);
        var expected = new Dictionary<int, int[]> { [2] = [1], [4] = [2], [6] = [3], [8] = [4], [10] = [5], [12] = [6], [15] = [9] };
        for (var level = 2; level <= 15; level++)
        {
            // Levels missing from the table fall back to an empty list, so the loop also proves
            // that level 3, for example, opens no channel.
            Assert.Equal(expected.GetValueOrDefault(level, []), opened[level]);
        }
    }

    /// <summary>
    /// The fourth row is the smallest step past the range: 1431655765 times 1.5 is 2147483647.5,
    /// whose even neighbour is one above int.MaxValue, so the result is held at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(500, 750)]
    [InlineData(1125, 1688)] // 1687.5 goes up to the even neighbour
    [InlineData(12819, 19228)] // 19228.5 goes down to the even neighbour
    [InlineData(1431655765, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void The_next_limit_rounds_halves_to_even_and_never_overflows(int limit, int next) =>
        Assert.Equal(next, UIScript.NextLimit(limit));

    /// <summary>
    /// Energy grows by one per AddRold call whatever the amount, so the call with 0 counts too. The
    /// bar shows progress over the limit, 490 / 500 = 0.98. Adding 30 makes 520, and the 20 above
    /// the limit are thrown away rather than carried into level 2.
    /// </summary>
    [Fact]
    public void Experience_counts_one_energy_per_report_and_a_level_drops_the_surplus()
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);

        b.Hud.AddRold(0);
        b.Hud.AddRold(490);
        Assert.Equal(2, b.Hud.Energy);
        Assert.Equal(0.98f, b.EnvBar.Value, 5);
        Assert.False(b.Hud.AddSkill.ActiveSelf);

        b.Hud.AddRold(30);

        Assert.Equal(3, b.Hud.Energy);
        Assert.Equal(0, b.Hud.LvDetail);
        Assert.Equal(750, b.Hud.Lvlimit);
        Assert.Equal("2", b.Hud.GoldNun.Text);
        Assert.Equal(0f, b.EnvBar.Value);
        Assert.True(b.Hud.AddSkill.ActiveSelf);
        Assert.False(b.Player.IsMove);
    }

    /// <summary>
    /// The two rows sit on either side of the boundary: a bar at exactly 0 ends the battle, while
    /// 0.01 left does not. Only the ending writes the energy and the score, so the surviving row
    /// must still find energy 0 in the file and 0 on the scoreboard.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f, true, 0f)]
    [InlineData(0.3f, 0.29f, false, 0.01f)]
    public void Health_must_stay_above_zero_to_survive(float start, float loss, bool ends, float left)
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        b.HpBar.Value = start;
        b.Hud.AddScore(1234);
        // One report is worth one energy, which is the "1" expected in the stats file when the
        // battle ends.
        b.Hud.AddRold(5);

        b.Hud.BloodLoss(loss);

        Assert.Equal(left, b.HpBar.Value, 5);
        Assert.Equal(ends, b.Hud.IsOver);
        Assert.Equal(!ends, b.Player.IsMove);
        Assert.Equal(!ends, b.Spawner.IsEnemy);
        var saved = File.ReadAllText(Path.Combine(DataDir, "MainStats.txt"));
        Assert.Equal(ends ? """{"Energy":"1","Move":"0","EXP":"0","Hurt":"0","Hp":"0"}""" : """{"Energy":"0","Move":"0","EXP":"0","Hurt":"0","Hp":"0"}""", saved);
        Assert.Equal(ends ? 1234 : 0, b.View.achievement.Scoreboard[0]);
    }

    [Fact]
    public void A_hit_flashes_the_hp_bar_red_and_a_level_up_flashes_before_the_panel_shows_in_full()
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        var fill = b.Hud.Hp.FindChild("Fill")!.GetComponent<Image>()!;
        var flash = host.Find(BattleFixture.ViewPath + "/UI/LevelFlash")!;
        var panel = b.Hud.AddSkill.GetComponent<CanvasGroup>()!;

        b.Hud.BloodLoss(0.1f);
        b.Hud.AddRold(b.Hud.Lvlimit);
        // A single frame is enough to start the effects but not to finish them, so the assertions
        // below see them half way.
        host.Step();

        // Any shade with more red than green passes, which keeps the check independent of how far
        // the flash has faded after one frame.
        Assert.True(fill.Color.R > fill.Color.G);
        Assert.True(flash.ActiveSelf);
        Assert.True(panel.Alpha < 1f);

        host.RunSeconds(0.5f);

        Assert.Equal(BattleHud.HpColor, fill.Color);
        Assert.False(flash.ActiveSelf);
        Assert.Equal(1f, panel.Alpha);
        Assert.True(b.Hud.AddSkill.ActiveSelf);
    }

    /// <summary>
    /// 0.85 + 0.2 would be 1.05 and is cut to 1, while 0.5 + 0.2 stays below the top and gives the
    /// plain sum.
    /// </summary>
    [Theory]
    [InlineData(0.85f, 1f)]
    [InlineData(0.5f, 0.7f)]
    public void Healing_fills_the_bar_at_most_to_full(float start, float healed)
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        b.HpBar.Value = start;

        b.Hud.ReturnBlood(0.2f);

        Assert.Equal(healed, b.HpBar.Value, 5);
    }

    /// <summary>
    /// With a file present only the energy changes, 100 + 12 = 112; the key order stays and absent
    /// keys such as "EXP" are not added. Without one, all five stats are written, with 0 for the
    /// rest.
    /// </summary>
    [Theory]
    [InlineData("""{"Hp":"1","Energy":"100","Move":"4"}""", """{"Hp":"1","Energy":"112","Move":"4"}""")]
    [InlineData(null, """{"Energy":"12","Move":"0","EXP":"0","Hurt":"0","Hp":"0"}""")]
    public void Saving_adds_the_energy_to_the_stats_file_keeping_its_order_or_writes_a_new_one(string? existing, string written)
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        var path = Path.Combine(DataDir, "MainStats.txt");
        if (existing == null)
        {
            // The deletion comes after the battle has opened, so the save itself meets a missing
            // file.
            File.Delete(path);
        }
        else
        {
            File.WriteAllText(path, existing);
        }
        b.Hud.Energy = 12;

        b.Hud.SaveEnergy();

        Assert.Equal(written, File.ReadAllText(path));
    }

    /// <summary>
    /// Spending the last charge hides the button but leaves "1" in its label. The next pick must
    /// therefore start again at 1 instead of adding to that leftover figure, and only later picks
    /// count up to 2 and 3.
    /// </summary>
    [Fact]
    public void The_last_charge_hides_its_button_and_picking_the_skill_brings_it_back_then_adds_charges()
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        var ring = b.Hud.Skills.Find(s => s.SkillsName == "Ring")!;

        host.Click(b.Hud.RingBtn);
        Assert.False(b.Hud.RingBtn.SceneObject.ActiveSelf);
        Assert.Equal("1", b.Hud.Ringtext.Text);

        var charges = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // The same entry can be added in each round because the pick that follows empties the
            // offers; a key still present would be rejected as a duplicate.
            b.Hud.sikllValues.Add(ring, 0);
            b.Hud.Upgradeskills(0, true);
            Assert.True(b.Hud.RingBtn.SceneObject.ActiveSelf);
            charges.Add(b.Hud.Ringtext.Text);
        }
        Assert.Equal(["1", "2", "3"], charges);
    }

    [Theory]
    [InlineData("Ring")]
    [InlineData("File")]
    public void A_skill_already_under_way_spends_nothing(string skill)
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        // The player is moved off the origin so that the ring's position below shows it was placed
        // at the player, which a default position of zero could not prove.
        b.Player.SceneObject.LocalPosition = new Vector3(120f, -40f, 0f);
        var (button, charges, effect) = skill == "Ring"
            ? (b.Hud.RingBtn, b.Hud.Ringtext, b.Hud.Ring)
            : (b.Hud.FileBtn, b.Hud.Filetext, b.Hud.Role.FindChild("Fire")!);
        // With three charges the button stays visible after the first click, so the second click
        // has something to hit. One spent charge leaves "2".
        charges.Text = "3";

        host.Click(button);
        host.Click(button);

        Assert.True(effect.ActiveSelf);
        Assert.Equal("2", charges.Text);
        if (skill == "Ring")
        {
            Assert.Equal(new Vector3(120f, -40f, 0f), effect.LocalPosition);
            Assert.Equal(20f, effect.GetComponent<CircleCollider2D>()!.Radius, 3);
        }
        else
        {
            Assert.Equal(0f, effect.GetComponent<Skill>()!.FireTime);
        }
    }

    /// <summary>
    /// The second click lands 3 s into the freeze and spends a charge without extending it. At 3 +
    /// 1.9 = 4.9 s the freeze still holds; at 5.1 s it is over, the enemies come again and
    /// frozenTime is back at 5. Two charges of three are gone, leaving "1".
    /// </summary>
    [Fact]
    public void Two_freezes_three_seconds_apart_end_five_seconds_after_the_first_and_spend_two_charges()
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        b.Hud.Freezingtext.Text = "3";

        host.Click(b.Hud.FreezingBtn);
        host.RunSeconds(3f);
        host.Click(b.Hud.FreezingBtn);
        host.RunSeconds(1.9f);
        Assert.True(b.Hud.Isfrozen);
        Assert.False(b.Spawner.IsEnemy);

        host.RunSeconds(0.2f);

        Assert.False(b.Hud.Isfrozen);
        Assert.Equal(5f, b.Hud.frozenTime);
        Assert.True(b.Spawner.IsEnemy);
        Assert.Equal("1", b.Hud.Freezingtext.Text);
    }

    /// <summary>
    /// An open offer counts as a battle in progress, so it can still be continued; only a death
    /// removes the continue button, whichever of the two return buttons is used.
    /// </summary>
    [Theory]
    [InlineData("playing", "Return", true)]
    [InlineData("offer", "Return", true)]
    [InlineData("ended", "Return", false)]
    [InlineData("ended", "Return1", false)]
    public void Returning_home_offers_to_continue_only_a_battle_that_is_not_over(string state, string button, bool continueOffered)
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        if (state == "offer")
        {
            b.Hud.MoveUp();
        }
        if (state == "ended")
        {
            b.Hud.BloodLoss(1f);
            // Runs just past the death delay, since the buttons are to be tried after the ending
            // has played out.
            host.RunSeconds(UIScript.DeathSeconds + 0.05f);
        }

        host.Click(button == "Return" ? b.Hud.Return : b.Hud.Return1);

        Assert.False(b.View.SceneObject.ActiveSelf);
        var home = host.Find<HomePage>()!;
        Assert.True(home.SceneObject.ActiveSelf);
        Assert.Equal(continueOffered, home.ContinueBtn.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Pausing reacts to a press and not to a key being down. Escape stays held from the first
    /// pause through the trip home and back, and only its release and a second press may pause
    /// again.
    /// </summary>
    [Fact]
    public void Escape_pauses_and_a_key_still_held_when_the_battle_comes_back_from_home_is_no_new_press()
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        var pause = b.Hud.SceneObject.GetComponent<PauseMenu>()!;

        host.Key("Escape", true);
        host.Step();
        Assert.True(pause.IsPaused);
        Assert.True(b.View.SceneObject.ActiveSelf);
        host.Click(pause.Home);
        host.Step(3);
        Assert.False(b.View.SceneObject.ActiveSelf);

        // Escape and 1 held as the battle is continued: neither pauses it nor sets off the ring.
        host.Key("1", true);
        // The argument 1 continues the battle left behind, where 0 would start a new one.
        UIManager.instance.OpenView("MainView", [1]);
        host.Step(3);
        Assert.True(b.View.SceneObject.ActiveSelf);
        Assert.False(pause.IsPaused);
        Assert.False(b.Hud.Ring.ActiveSelf);

        // The release needs a frame of its own; without it the HUD would see the key down
        // throughout and no new press.
        host.Key("Escape", false);
        host.Step();
        host.Key("Escape", true);
        host.Step();
        Assert.True(pause.IsPaused);
        host.Key("Escape", false);
        host.Key("1", false);
    }

    /// <summary>
    /// Builds up each kind of leftover state before restarting: a freeze, an active ring, a score,
    /// an open offer with another queued behind it, an advert wait and a death. The restart is
    /// called directly, and the assertions follow without a frame in between, so the reset has to
    /// be complete when the call returns.
    /// </summary>
    [Fact]
    public void A_restart_ends_a_freeze_an_advert_wait_and_pending_offers_and_resets_the_battle()
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        host.Click(b.Hud.FreezingBtn);
        host.Click(b.Hud.RingBtn);
        b.Hud.AddScore(50);
        b.Hud.AddRold(b.Hud.Lvlimit);
        // The level-up above already opened an offer, so this one is queued.
        b.Hud.MoveUp();
        host.Click(b.Hud.AllMoveUpBtn);
        host.Step(5);
        b.Hud.BloodLoss(1f);

        b.Hud.RestartClick();

        Assert.False(b.Hud.Isfrozen);
        Assert.Equal(5f, b.Hud.frozenTime);
        Assert.False(b.Hud.IsAd);
        Assert.Equal(0f, b.Hud.IsAdTime);
        Assert.Empty(b.Hud.sikllValues);
        Assert.False(b.Hud.AddSkill.ActiveSelf);
        Assert.False(b.Hud.End.ActiveSelf);
        Assert.False(b.Hud.Ring.ActiveSelf);
        Assert.True(b.Player.IsMove);
        Assert.True(b.Spawner.IsEnemy);
        Assert.Equal(1f, b.HpBar.Value);
        Assert.Equal(("1", "0", 500, 0, 0), (b.Hud.GoldNun.Text, b.Hud.ScoreText.Text, b.Hud.Lvlimit, b.Hud.LvDetail, b.Hud.Energy));
        // Spending its only charge hid the ring button earlier, so the restart has to show it
        // again as well as reset the label.
        Assert.All(new[] { b.Hud.RingBtn, b.Hud.FileBtn, b.Hud.FreezingBtn }, button => Assert.True(button.SceneObject.ActiveSelf));
        Assert.All(new[] { b.Hud.Ringtext, b.Hud.Filetext, b.Hud.Freezingtext }, label => Assert.Equal("1", label.Text));

        // The queued offer went with the rest: the next level-up opens a fresh one, and one pick closes it.
        b.Hud.AddRold(500);
        Assert.Equal(3, b.Hud.sikllValues.Count);
        // If the queued offer had survived the restart, this pick would not be the end of it and
        // the queue would not be empty.
        b.Hud.MoveUpClick1();
        Assert.False(b.Hud.AddSkill.ActiveSelf);
    }
}
