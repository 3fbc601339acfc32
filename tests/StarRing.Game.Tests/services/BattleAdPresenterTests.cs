/*
 * Tests the advert behind the level-up panel's take-all-three button, which grants every offer as
 * a reward advert starts. BattleFixture opens a battle, OpenKnownOffer swaps the panel's offers
 * for three known ones, and a click on the button makes the HUD keep asking the presenter until an
 * advert has loaded. The tests then watch IsAd for the wait, the overlay for the advert itself,
 * and IsMove and IsEnemy for whether the battle runs. Showing before a load has answered logs an
 * error, so those tests declare it with ExpectErrors.
 */
using StarRing.Battle;
using StarRing.Engine.Platform;
using StarRing.Frame;
using StarRing.Game.Tests.Battle;
using StarRing.Sdk.Ads;
using StarRing.Services;

namespace StarRing.Game.Tests.Services;

/// <summary>The battle HUD's advert presenter, alone and driven by the level-up panel's take-all-three button.</summary>
public sealed class BattleAdPresenterTests : HostTest
{
    private static BattleAdPresenter Presenter(BattleFixture b) => b.Hud.Ad.GetComponent<BattleAdPresenter>()!;

    /// <summary>Opens an offer of a grade upgrade, a damage upgrade of a skill owned and an active skill's charge.</summary>
    private static void OpenKnownOffer(BattleFixture b)
    {
        b.View.Sword += b.View.GetComponent<Upgrade>()!.UpgradeAdd(4, 0);
        b.Hud.MoveUp();
        // MoveUp has put its own offers in, which the tests couldn't predict, so they are replaced
        // while the panel is open. The number beside an entry chooses the upgrade: 0 raises the
        // grade of Darts, 1 raises the damage of Bull and leaves its grade alone.
        b.Hud.sikllValues.Clear();
        b.Hud.sikllValues.Add(b.Entry("Darts"), 0);
        b.Hud.sikllValues.Add(b.Entry("Bull"), 1);
        b.Hud.sikllValues.Add(b.Entry("Freezing"), 1);
    }

    [Fact]
    [ExpectErrors("^请先加载广告$")]
    public void Showing_right_after_a_load_finds_nothing_and_says_so_then_the_first_answer_is_held_and_plays()
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        var presenter = Presenter(b);
        // The panel is opened by hand because this test calls the presenter directly, without the
        // HUD's button.
        b.Hud.AddSkill.SetActive(true);

        presenter.LoadExpressRewardAd();
        // No time has passed since the load was asked for, so there is nothing to show: the call
        // returns false and puts the same words in the log and on the panel.
        Assert.False(presenter.ShowExpressRewardAd());
        Assert.Equal(new LogEntry(LogLevel.Error, "请先加载广告"), Log.Entries[^1]);
        Assert.Equal("请先加载广告", presenter.information.Text);

        presenter.LoadExpressRewardAd();
        host.RunSeconds(AdSdk.LoadSeconds + 0.1f);
        var held = presenter.rewardAd!;
        // This slot carries no reward name or amount, unlike the one the first scene's controller
        // asks with.
        Assert.Null(held.Slot.RewardName);
        Assert.Null(held.Slot.RewardAmount);
        Assert.Equal("media_extra", held.Slot.MediaExtra);

        Assert.True(presenter.ShowExpressRewardAd());
        Assert.True(presenter.IsShowing);
        // Showing keeps the advert in rewardAd; it isn't dropped the moment it starts.
        Assert.Same(held, presenter.rewardAd);

        // The panel closing takes the stale message with it.
        b.Hud.AddSkill.SetActive(false);
        // The message is cleared by the next frame, not by hiding the panel itself, so one step
        // has to run.
        host.Step();
        Assert.Equal("", presenter.information.Text);
    }

    [Fact]
    [ExpectErrors("^请先加载广告$")]
    public void Taking_all_three_plays_the_advert_applies_all_three_and_holds_the_battle_until_it_closes()
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        OpenKnownOffer(b);
        var sword = b.View.Sword;

        host.Click(b.Hud.AllMoveUpBtn);
        // The half second beyond the load time gives the repeated asking a chance to find the
        // advert and start it.
        host.RunSeconds(AdSdk.LoadSeconds + 0.5f);

        var overlay = host.Find<AdOverlay>()!;
        Assert.True(overlay.SceneObject.ActiveInHierarchy);
        Assert.False(b.Hud.IsAd);
        Assert.False(b.Hud.AddSkill.ActiveSelf);
        Assert.Empty(b.Hud.sikllValues);
        // The effect of each offer is checked on its own: Darts stands at grade 2, Bull keeps
        // grade 1 with one damage step, and the freezing charge reads 2.
        Assert.Equal(2, b.SkillObject("Darts").GetComponent<Skill>()!.Grade);
        Assert.Equal((1, 1), (b.SkillObject("Bull").GetComponent<Skill>()!.Grade, b.SkillObject("Bull").GetComponent<Skill>()!.HurtNum));
        Assert.Equal("2", b.Hud.Freezingtext.Text);
        Assert.Equal(sword + 6 + 2, b.View.Sword);

        // Behind the advert the battle waits, the skill just granted included, and touches reach only the advert.
        Assert.False(b.Player.IsMove);
        Assert.All(b.Player.SkillGames.Where(o => o.ActiveSelf), o => Assert.False(o.GetComponent<Skill>()!.IsMove));
        Assert.False(b.Spawner.IsEnemy);
        // Return lies in the HUD behind the advert. Had the click got through, the battle view
        // would no longer be active.
        host.Click(b.Hud.Return);
        Assert.True(b.View.SceneObject.ActiveSelf);

        host.RunSeconds(AdSdk.PlaySeconds);
        // The advert has played to its end by now, yet the battle is still held: closing the
        // overlay is what lets it go on.
        Assert.False(b.Player.IsMove);
        host.Click(overlay.Close);
        host.Step(2);

        Assert.False(overlay.SceneObject.ActiveInHierarchy);
        Assert.True(b.Player.IsMove);
        Assert.True(b.Spawner.IsEnemy);
        Assert.All(b.Player.SkillGames.Where(o => o.ActiveSelf), o => Assert.True(o.GetComponent<Skill>()!.IsMove));
    }

    [Fact]
    [ExpectErrors("^请先加载广告$")]
    public void A_single_pick_while_waiting_for_the_advert_ends_the_wait_so_no_advert_plays_unasked()
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        OpenKnownOffer(b);
        host.Click(b.Hud.AllMoveUpBtn);
        // Enough frames for the first request to fail and put up its message, while the HUD is
        // still waiting.
        host.Step(20);
        Assert.Equal("请先加载广告", Presenter(b).information.Text);

        host.Click(b.Hud.buttons[0]);
        Assert.False(b.Hud.IsAd);
        // The load already asked for may still answer, so the test runs past it, opens a new offer
        // and waits again. A wait left over from before would start its advert in that time.
        host.RunSeconds(AdSdk.LoadSeconds + 1f);
        b.Hud.MoveUp();
        host.RunSeconds(1f);

        Assert.Null(host.Find<AdOverlay>());
        Assert.True(b.Hud.AddSkill.ActiveSelf);
        Assert.Equal(3, b.Hud.sikllValues.Count);
        Assert.Equal("", Presenter(b).information.Text);
    }

    [Fact]
    [ExpectErrors("^请先加载广告$|^BattleAd: load failed |^OnRewardError: ")]
    public void While_loads_fail_the_poll_asks_less_and_less_often_and_the_first_advert_to_arrive_still_plays()
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        OpenKnownOffer(b);
        // Set before the click, so that the very first load fails too.
        BuildSettings.Set(AdSdk.FailLoadKey, "true");

        host.Click(b.Hud.AllMoveUpBtn);
        host.RunSeconds(60f);
        // The log folds repeated lines into one entry that ends in " times: " and the line, with
        // the count as its third word; Written adds those counts up. Flushing first brings in
        // repeats that haven't been written out yet.
        Log.Flush();

        // Asking every 0.2 s would have failed about 300 times; the log shows a handful of lines for them.
        Assert.InRange(Written("BattleAd: load failed (20001): no advert to show right now"), 5, 25);
        Assert.InRange(host.Log.Count(l => l.Contains("BattleAd: load failed", StringComparison.Ordinal)), 1, 10);
        Assert.True(b.Hud.IsAd);

        BuildSettings.Set(AdSdk.FailLoadKey, "false");
        // After loads work again, the next try can be as far off as RetryCap, and its answer takes
        // LoadSeconds more.
        host.RunSeconds(BattleAdPresenter.RetryCap + AdSdk.LoadSeconds + 0.5f);
        Assert.True(host.Find<AdOverlay>()!.SceneObject.ActiveInHierarchy);
        Assert.False(b.Hud.IsAd);
    }

    /// <summary>How often a line was written, its folded repeats included.</summary>
    private static int Written(string line) => Log.Entries.Sum(e =>
        e.Message == line ? 1 : e.Message.EndsWith(" times: " + line, StringComparison.Ordinal) ? int.Parse(e.Message.Split(' ')[2]) : 0);

    [ExpectErrors("^请先加载广告$")]
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_advert_says_its_reward_is_given_and_a_double_click_on_its_way_out_stays_in_the_battle(bool watchToTheEnd)
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        OpenKnownOffer(b);
        var sword = b.View.Sword;
        host.Click(b.Hud.AllMoveUpBtn);
        host.RunSeconds(AdSdk.LoadSeconds + 0.5f);
        var overlay = host.Find<AdOverlay>()!;

        // The offers are applied as the advert starts, and the words say so.
        Assert.True(overlay.SceneObject.ActiveInHierarchy);
        Assert.Equal(sword + 6 + 2, b.View.Sword);
        Assert.Equal("奖励已发放，可随时跳过", overlay.RewardLine.Text);
        if (watchToTheEnd)
        {
            host.RunSeconds(AdSdk.PlaySeconds);
            // Once the advert is over, the part about skipping goes and only the notice that the
            // reward was given stays.
            Assert.Equal("奖励已发放", overlay.RewardLine.Text);
        }
        var leave = watchToTheEnd ? overlay.Close : overlay.Skip;
        Assert.True(leave.SceneObject.ActiveInHierarchy);
        // The second click of a double click may land on the same spot after the overlay has gone,
        // so no button of the game may lie there.
        Assert.Empty(ControlsUnder(host, leave.SceneObject.GetComponent<Engine.UI.UIRect>()!));

        // No step of the test's own runs between the clicks, and the battle must neither end nor
        // grant the offers again.
        host.Click(leave);
        host.Click(leave);
        host.Step(2);

        Assert.False(overlay.SceneObject.ActiveInHierarchy);
        Assert.True(b.View.SceneObject.ActiveInHierarchy);
        Assert.True(b.Player.IsMove);
        Assert.Equal(sword + 6 + 2, b.View.Sword);
    }

    /// <summary>The game's buttons, hidden ones included, whose area meets <paramref name="rect"/>.</summary>
    private static List<string> ControlsUnder(StarRing.Testing.GameHost host, Engine.UI.UIRect rect)
    {
        var buttons = new List<Engine.UI.Button>();
        foreach (var root in Engine.Scene.Scene.Current.Roots)
        {
            // Hidden buttons are gathered as well, since one that is hidden behind the advert may
            // be showing once it closes.
            root.GetComponentsInChildren(buttons, includeHidden: true);
        }
        var overlay = host.Find<AdOverlay>()!.SceneObject;
        var (min, max) = Bounds(rect);
        var under = new List<string>();
        foreach (var button in buttons)
        {
            var o = button.SceneObject;
            // Leaves out the overlay's own buttons. The added slash keeps out a path that merely
            // starts with the same letters.
            if (o.Path.StartsWith(overlay.Path + "/", StringComparison.Ordinal))
            {
                continue;
            }
            var (otherMin, otherMax) = Bounds(o.GetComponent<Engine.UI.UIRect>()!);
            // Two areas meet only if they overlap on both axes. The comparisons are strict, so
            // spans of 0 to 100 and 100 to 200 just touch and don't count, while 0 to 100 and 99
            // to 200 do.
            if (min.X < otherMax.X && otherMin.X < max.X && min.Y < otherMax.Y && otherMin.Y < max.Y)
            {
                under.Add(o.Path);
            }
        }
        return under;
    }

    private static (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) Bounds(Engine.UI.UIRect rect)
    {
        Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[4];
        rect.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so they are enough for an upright rectangle.
        // Min and Max sort them on each axis, whichever of the two is the lower.
        return (System.Numerics.Vector2.Min(corners[0], corners[2]), System.Numerics.Vector2.Max(corners[0], corners[2]));
    }
}
