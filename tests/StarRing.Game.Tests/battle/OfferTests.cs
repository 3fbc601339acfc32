/*
 * Checks skill offers from opening to picking: what is drawn and how it is captioned, what one
 * pick or all three apply, how a second offer waits, and when a skill's achievement is reached.
 * MoveUp opens an offer and stops the battle, and a pick applies its entry, empties sikllValues
 * and lets the battle go on unless another offer is waiting. Tests that need known offers open the
 * panel first and then replace the drawn entries by hand, keeping their order, because the buttons
 * go by position.
 */
using StarRing.Battle;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Persistence;

namespace StarRing.Game.Tests.Battle;

public sealed class OfferTests : HostTest
{
    [Fact]
    public void An_offer_stops_the_battle_and_shows_three_different_entries_captioned_by_what_a_pick_does()
    {
        // The seed makes the 40 draws repeatable, which the count of 18 at the end relies on.
        using var host = StartHost(seed: 7);
        var b = BattleFixture.Open(host);
        var upgrade = b.View.GetComponent<Upgrade>()!;
        // Five upgrades bring Bull to the top grade, where its card can only offer damage whatever
        // value was drawn.
        for (var i = 0; i < 5; i++)
        {
            upgrade.UpgradeAdd(4, 0);
        }
        // Gathers each skill name with its drawn value. 40 rounds of three offers give 120 draws
        // to meet all 18 pairs, nine entries with two values each.
        var seen = new HashSet<(string, int)>();

        for (var round = 0; round < 40; round++)
        {
            b.Hud.MoveUp();

            Assert.True(b.Hud.AddSkill.ActiveSelf);
            Assert.False(b.Player.IsMove);
            Assert.All(b.Player.SkillGames.Where(o => o.ActiveSelf), o => Assert.False(o.GetComponent<Skill>()!.IsMove));
            Assert.Equal(3, b.Hud.sikllValues.Count);
            Assert.Equal(3, b.Hud.sikllValues.Keys.Distinct().Count());
            for (var j = 0; j < 3; j++)
            {
                var (e, v) = b.Hud.sikllValues.GetAt(j);
                seen.Add((e.SkillsName, v));
                // Darts is owned at grade 1, Bull at grade 5; every other passive skill is not owned yet.
                var word = e.SkillsName switch
                {
                    "Bull" => "伤害",
                    "Darts" => v == 1 ? "伤害" : "技能",
                    _ => "技能",
                };
                // An entry of type 1 shows its bare code, while a passive skill adds the word for
                // grade or damage and the step.
                Assert.Equal(e.SkillsType == 1 ? e.SkillsCode : e.SkillsCode + word + "Lv+1", b.Hud.texts[j].Text);
                Assert.Same(Resources.Load<Texture>("Image/Material/" + e.ImageName), b.Hud.images[j].Sprite!.Texture);
            }

            // A position beyond the offers applies nothing, but closes the panel.
            b.Hud.Upgradeskills(3, true);
            Assert.False(b.Hud.AddSkill.ActiveSelf);
            Assert.True(b.Player.IsMove);
            Assert.Empty(b.Hud.sikllValues);
        }

        // Every entry comes up, active skills and maxed skills alike, with either type.
        Assert.Equal(18, seen.Count);
        // Bull still at 5 and Halo still inactive confirm that closing with an out-of-range
        // position applied nothing in any round.
        Assert.Equal(5, b.SkillObject("Bull").GetComponent<Skill>()!.Grade);
        Assert.False(b.SkillObject("Halo").ActiveSelf);
    }

    /// <summary>
    /// Bull is offered with the value 1, which would mean damage for an owned skill. As it is not
    /// owned yet, the pick grants it at grade 1 and leaves HurtNum at 0. Darts and the ring charge,
    /// on either side of it, must stay as they were.
    /// </summary>
    [Fact]
    public void A_pick_applies_only_the_offer_at_its_place()
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        b.Hud.MoveUp();
        b.Hud.sikllValues.Clear();
        b.Hud.sikllValues.Add(b.Entry("Darts"), 0);
        b.Hud.sikllValues.Add(b.Entry("Bull"), 1);
        b.Hud.sikllValues.Add(b.Entry("Ring"), 0);
        var sword = b.View.Sword;

        host.Click(b.Hud.buttons[1]);

        Assert.True(b.SkillObject("Bull").ActiveSelf);
        Assert.Equal((1, 0), (b.SkillObject("Bull").GetComponent<Skill>()!.Grade, b.SkillObject("Bull").GetComponent<Skill>()!.HurtNum));
        Assert.Equal(1, b.SkillObject("Darts").GetComponent<Skill>()!.Grade);
        Assert.Equal("1", b.Hud.Ringtext.Text);
        Assert.Equal(sword + 3, b.View.Sword);
        Assert.False(b.Hud.AddSkill.ActiveSelf);
        Assert.True(b.Player.IsMove);
        Assert.Empty(b.Hud.sikllValues);
    }

    /// <summary>
    /// The click only starts the advert wait and logs the expected error; nothing is applied until
    /// AllMove runs. Bull is owned here, so its value of 1 raises HurtNum and not the grade, and
    /// Freezing gains a charge, from 1 to 2.
    /// </summary>
    [Fact]
    [ExpectErrors("请先加载广告")]
    public void Taking_all_three_waits_for_the_advert_then_applies_them_in_display_order()
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        var upgrade = b.View.GetComponent<Upgrade>()!;
        // UpgradeAdd returns the gain in Sword and leaves adding it to the caller.
        b.View.Sword += upgrade.UpgradeAdd(4, 0);
        b.Hud.MoveUp();
        b.Hud.sikllValues.Clear();
        b.Hud.sikllValues.Add(b.Entry("Darts"), 0);
        b.Hud.sikllValues.Add(b.Entry("Bull"), 1);
        b.Hud.sikllValues.Add(b.Entry("Freezing"), 1);
        // Read after Bull's own gain has been added, so the sum below covers only the three
        // offers.
        var sword = b.View.Sword;

        host.Click(b.Hud.AllMoveUpBtn);
        host.RunSeconds(1f);

        // No advert plays yet: the offer stays open for as long as it takes.
        Assert.True(b.Hud.IsAd);
        Assert.True(b.Hud.AddSkill.ActiveSelf);
        Assert.False(b.Player.IsMove);

        // Called directly to stand for the end of the advert, which does not come by itself in
        // this test.
        b.Hud.AllMove();

        Assert.Equal(2, b.SkillObject("Darts").GetComponent<Skill>()!.Grade);
        Assert.Equal((1, 1), (b.SkillObject("Bull").GetComponent<Skill>()!.Grade, b.SkillObject("Bull").GetComponent<Skill>()!.HurtNum));
        Assert.Equal("2", b.Hud.Freezingtext.Text);
        Assert.Equal(sword + 6 + 2, b.View.Sword);
        Assert.False(b.Hud.AddSkill.ActiveSelf);
        Assert.True(b.Player.IsMove);
        Assert.Empty(b.Hud.sikllValues);
    }

    /// <summary>
    /// The second MoveUp must not touch the open offer, but is remembered and opens after the pick.
    /// Halo, just granted by that pick, is then active yet standing still, since the new offer has
    /// to stop skills that were not there when the first one opened.
    /// </summary>
    [Fact]
    public void An_offer_that_comes_while_one_is_open_waits_for_it_to_close_and_stops_what_the_pick_granted()
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        b.Hud.MoveUp();
        b.Hud.sikllValues.Clear();
        b.Hud.sikllValues.Add(b.Entry("Halo"), 0);
        b.Hud.sikllValues.Add(b.Entry("Ring"), 0);
        b.Hud.sikllValues.Add(b.Entry("File"), 0);
        // A copy is needed, because the live collection compared with itself would hide a redraw.
        var first = b.Hud.sikllValues.ToArray();

        // A chest touched while the panel is open.
        b.Hud.MoveUp();
        Assert.Equal(first, b.Hud.sikllValues.ToArray());

        host.Click(b.Hud.buttons[0]);
        host.Step();

        Assert.True(b.Hud.AddSkill.ActiveSelf);
        Assert.False(b.Player.IsMove);
        Assert.Equal(3, b.Hud.sikllValues.Count);
        var halo = b.SkillObject("Halo");
        Assert.True(halo.ActiveSelf);
        Assert.False(halo.GetComponent<Skill>()!.IsMove);

        // A player reads the new offer before picking: a click at once would be taken for a double click.
        host.RunSeconds((float)StarRing.Engine.UI.PointerRouter.RepeatSeconds);
        host.Click(b.Hud.buttons[0]);
        host.Step();
        Assert.False(b.Hud.AddSkill.ActiveSelf);
        Assert.True(b.Player.IsMove);
        Assert.Empty(b.Hud.sikllValues);
    }

    /// <summary>
    /// One offer is open and one waits. Death comes right after the first closes, before a frame
    /// has run, and the two frames that follow give the waiting offer its chance to appear; the
    /// panel must stay shut and the player stopped.
    /// </summary>
    [Fact]
    public void An_offer_still_waiting_when_the_battle_ends_is_dropped()
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        b.Hud.MoveUp();
        b.Hud.MoveUp();

        b.Hud.MoveUpClick1();
        b.Hud.BloodLoss(1f);
        host.Step(2);

        Assert.False(b.Hud.AddSkill.ActiveSelf);
        Assert.False(b.Player.IsMove);
        Assert.Empty(b.Hud.sikllValues);
    }

    /// <summary>
    /// Index 6 is Crescent. Four upgrades leave it at grade 4 and the record untouched; the fifth
    /// reaches grade 5, and the achievement is at once both in memory and in the file. Bull, never
    /// upgraded here, stays unreached.
    /// </summary>
    [Fact]
    public void Reaching_grade_5_reaches_the_skills_achievement()
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        var upgrade = b.View.GetComponent<Upgrade>()!;

        for (var i = 0; i < 4; i++)
        {
            upgrade.UpgradeAdd(6, 0);
        }
        Assert.False(AchievementFile.Read().SkillMaxed["Crescent"]);

        upgrade.UpgradeAdd(6, 0);

        Assert.True(b.View.achievement.SkillMaxed["Crescent"]);
        Assert.True(AchievementFile.Read().SkillMaxed["Crescent"]);
        Assert.False(AchievementFile.Read().SkillMaxed["Bull"]);
    }
}
