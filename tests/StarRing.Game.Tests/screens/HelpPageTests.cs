/*
 * Holds the help page to the game by measuring first and reading afterwards. A test plays through
 * a BattleFixture or the property view, turns the results into whole percents or rounded figures
 * with the helpers at the end, then opens the page with OpenHelp and looks for sentences built
 * from them in PageText. The measuring has to be done before OpenHelp, which leaves the battle. A
 * change to a figure in the game therefore fails here until the page's text says the same, and so
 * does a change to the wording.
 */
using System.Globalization;
using System.Numerics;
using StarRing.Battle;
using StarRing.Content;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Game.Tests.Battle;
using StarRing.Screens;
using StarRing.Testing;

namespace StarRing.Game.Tests.Screens;

/// <summary>
/// The help page opens from the home view and goes back, and what it says is what the game does: each figure is
/// measured here in the game itself (a battle, a chest, an enemy hit, a purchase) and looked for on the page.
/// </summary>
public sealed class HelpPageTests : HostTest
{
    /// <summary>
    /// These index help.Blocks and are passed to ShowPage, so they must follow the order of the
    /// pages.
    /// </summary>
    private const int Controls = 0;
    private const int LevelUps = 1;
    private const int SkillsPage = 2;
    private const int Energy = 3;

    [Theory]
    [InlineData("button")]
    [InlineData("Escape")]
    [InlineData("Pad.B")]
    public void The_help_button_opens_the_page_its_tabs_turn_the_pages_and_back_returns_home(string way)
    {
        using var host = StartHost();
        var home = host.Find<HomePage>()!;
        host.Click(home.HelpBtn);
        host.Step();
        var help = host.Find<HelpPage>()!;
        Assert.True(help.SceneObject.ActiveInHierarchy);
        Assert.False(home.SceneObject.ActiveInHierarchy);

        // Goes from the last tab to the first, so that the pages are turned against their order
        // and the first is open at the end.
        for (var i = help.Tabs.Count - 1; i >= 0; i--)
        {
            host.Click(help.Tabs[i]);
            // Exactly one page may show: for i = 1 the expected row is false, true, then false for
            // the rest. The next line asks the same of the tabs' highlight.
            Assert.Equal(Enumerable.Range(0, help.Tabs.Count).Select(k => k == i), help.PageObjects.Select(p => p.ActiveSelf));
            Assert.Equal(Enumerable.Range(0, help.Tabs.Count).Select(k => k == i), help.Tabs.Select(UiKit.IsPrimary));
        }
        Assert.Contains("Esc / P：暂停", PageText(help, Controls), StringComparison.Ordinal);

        if (way == "button")
        {
            host.Click(help.Back);
        }
        else
        {
            // The key is held for one step so that a frame sees it down, then let go.
            host.Key(way, true);
            host.Step();
            host.Key(way, false);
        }
        host.Step();
        Assert.False(help.SceneObject.ActiveInHierarchy);
        Assert.True(home.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_stats_on_the_energy_page_are_what_each_level_does_in_battle()
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        var role = b.Player;

        // Damage taken: a tenth of the bar at "Hp" levels 1 and 10.
        int Taken(string level)
        {
            role.MainJson["Hp"] = level;
            var before = b.HpBar.Value;
            role.Bloodloss(0.1f);
            return Percent((before - b.HpBar.Value) / 0.1f);
        }
        var taken = (Taken("1"), Taken("10"));

        // Experience: a kill worth 100 at "EXP" levels 1 and 10.
        int Gained(string level)
        {
            role.MainJson["EXP"] = level;
            var before = b.Hud.LvDetail;
            role.AddRold(100);
            return b.Hud.LvDetail - before - 100;
        }
        var gained = (Gained("1"), Gained("10"));

        // Damage dealt: a hit of 100 on an enemy made at "Hurt" levels 1 and 10.
        int Dealt(string level)
        {
            role.MainJson["Hurt"] = level;
            var enemy = EnemyTemplates.Tier(11).Instantiate(b.Spawner.BattleCanvas).GetComponent<Enemy>()!;
            // The level in the name keeps the two enemies apart, since both stay in the scene.
            enemy.SceneObject.Name = "Enemy99999" + level + "(Clone)";
            // Far from the player and standing still, so that nothing but the hit below should
            // touch it in the step it is given to start.
            enemy.SceneObject.LocalPosition = role.SceneObject.LocalPosition + new Vector3(2000f, 2000f, 0f);
            enemy.Move = false;
            host.Step();
            enemy.HpLoss(100f);
            // The damage is the product of LossNum and Dehp: 120 for a hit of 100 gives 1.2, so
            // 20.
            return Percent(enemy.LossNum * enemy.Dehp / 100f);
        }
        var dealt = (Dealt("1"), Dealt("10"));

        // Walking speed: a second of the D key held at "Move" levels 0, 9 and 10.
        float Speed(int level)
        {
            role.moveNum = level;
            host.Key("D", true);
            host.Step(5);
            var from = role.SceneObject.LocalPosition;
            host.RunSeconds(1f);
            host.Key("D", false);
            host.Step(2);
            return MathF.Round(Vector3.Distance(from, role.SceneObject.LocalPosition));
        }
        var speeds = (Speed(0), Speed(9), Speed(10));
        // The page gives a single figure for levels 0 to 9, which is only right if both ends of
        // that range are equally fast.
        Assert.Equal(speeds.Item1, speeds.Item2);

        var text = PageText(OpenHelp(host), Energy);
        Assert.Contains(FormattableString.Invariant($"迅捷  移动速度：0–9 级每秒 {speeds.Item1}，10 级每秒 {speeds.Item3}"), text, StringComparison.Ordinal);
        Assert.Contains($"悟性  经验：每级 +{gained.Item1}%，10 级 +{gained.Item2}%", text, StringComparison.Ordinal);
        Assert.Contains($"锋芒  伤害：每级 +{dealt.Item1}%，10 级 +{dealt.Item2}%", text, StringComparison.Ordinal);
        // The page writes its own minus sign, so the negative results are turned positive before
        // they go into the sentence.
        Assert.Contains($"体魄  受到伤害：每级 −{-taken.Item1}%，10 级 −{-taken.Item2}%", text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_energy_and_its_costs_on_the_energy_page_are_what_a_defeat_earns_and_a_purchase_costs()
    {
        // Enough energy for both purchases below: the first level of Move, and with Hp at 9, the
        // last level of Hp.
        File.WriteAllText(Path.Combine(DataDir, "MainStats.txt"), """{"Energy":"1100","Move":"0","EXP":"0","Hurt":"0","Hp":"9"}""");
        using var host = StartHost();
        var home = host.Find<HomePage>()!;
        host.Click(home.PropertyBtn);
        var property = host.Find<PropertyView>()!;
        host.Click(property.MoveButton);
        var first = 1100 - int.Parse(property.EnergyText.Text, CultureInfo.InvariantCulture);
        // After the first purchase the button shows the price of the second level. If the first
        // cost 100 and it now shows 200, each level costs 100 more.
        var step = int.Parse(property.BtnList[0].Text, CultureInfo.InvariantCulture) - first;
        host.Click(property.HpButton);
        Assert.Equal("满级", property.BtnList[3].Text);
        host.Click(property.Rerturn);

        var b = BattleFixture.Open(host);
        var energy = b.Hud.Energy;
        b.Player.AddRold(10);
        // One AddRold call stands for one defeated enemy, so the difference is what a single
        // defeat earns.
        var perDefeat = b.Hud.Energy - energy;

        var text = PageText(OpenHelp(host), Energy);
        Assert.Contains($"每击败一个敌人 +{perDefeat} 能量", text, StringComparison.Ordinal);
        Assert.Contains($"第 1 级 {first} 能量，每级多 {step}，满级为 10 级", text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_level_up_page_says_the_experience_curve_the_chest_drops_and_what_a_chest_gives()
    {
        // A chest's result is drawn by chance, so the seed is fixed to keep the number of tries
        // the same on each run.
        using var host = StartHost(seed: 2);
        var b = BattleFixture.Open(host);
        var first = b.Hud.Lvlimit;
        // Exactly the experience the first level needs, so Lvlimit is the second level's need
        // afterwards and the quotient is the growth. The click on the next lines takes the offer
        // that the level-up opened.
        b.Hud.AddRold(first);
        var growth = (float)b.Hud.Lvlimit / first;
        b.Hud.MoveUpClick1();

        // A hurt player is healed or offered a level-up by chance: chests until one heals.
        var healed = 0;
        // At most 30 chests. If none heals, healed stays 0 and the assertion after the loop fails.
        for (var tries = 0; tries < 30 && healed == 0; tries++)
        {
            // Set anew for each chest. Half a bar leaves room to heal, so the gain isn't cut off
            // at the top: 0.5 to 0.8 gives Percent(1.3), which is 30.
            b.HpBar.Value = 0.5f;
            TouchChest(host, b);
            if (b.Hud.AddSkill.ActiveSelf)
            {
                b.Hud.MoveUpClick1();
                host.Step(2);
                continue;
            }
            healed = Percent(1f + b.HpBar.Value - 0.5f);
        }
        Assert.NotEqual(0, healed);
        // With a full bar the chest must give a level-up for certain, so one try is enough.
        b.HpBar.Value = 1f;
        TouchChest(host, b);
        Assert.True(b.Hud.AddSkill.ActiveSelf);
        b.Hud.MoveUpClick1();

        // The page states one range for all enemies, so the lowest and highest chance over tiers 1
        // to 11 are what it must name.
        var chances = Enumerable.Range(1, 11).Select(n => ChanceOf(EnemyTemplates.Tier(n), b)).ToList();
        var text = PageText(OpenHelp(host), LevelUps);
        Assert.Contains($"第 1 级需 {first} 经验，之后每级 ×{growth.ToString(CultureInfo.InvariantCulture)}", text, StringComparison.Ordinal);
        Assert.Contains(FormattableString.Invariant($"敌人：{chances.Min()}%–{chances.Max()}%"), text, StringComparison.Ordinal);
        // Chasers spawned late take their tiers' grown chances (the enemy tests hold them to it).
        var late = EnemyTiers.All.Select(t => t.Chance.Grown).ToList();
        Assert.Contains(FormattableString.Invariant($"第 {EnemyTiers.FallFromMinute} 分钟起渐少，第 {EnemyTiers.FallToMinute} 分钟起 {late.Min()}%–{late.Max()}%"),
            text, StringComparison.Ordinal);
        Assert.Contains(FormattableString.Invariant($"外环的树：{ChanceOf(EnemyTemplates.Tree, b)}%"), text, StringComparison.Ordinal);
        Assert.Contains(FormattableString.Invariant($"母体：{ChanceOf(EnemyTemplates.ParentBody, b)}%"), text, StringComparison.Ordinal);
        Assert.Contains("满血时：必得一次升级", text, StringComparison.Ordinal);
        Assert.Contains($"回复 {healed}% 血量", text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_skills_page_says_what_each_skill_does_at_grade_1_and_what_its_grades_change()
    {
        using var host = StartHost();
        var b = BattleFixture.Open(host);
        var upgrade = b.View.GetComponent<Upgrade>()!;
        var one = new Dictionary<string, Skill>();
        var expected = new List<string>();
        for (var n = 1; n <= 6; n++)
        {
            var o = b.Player.SkillGames[n - 1];
            // A skill the player already has is left alone, because another call would raise it
            // past grade 1 before it is measured.
            if (!o.ActiveSelf)
            {
                upgrade.UpgradeAdd(n, 0);
            }
            var skill = o.GetComponent<Skill>()!;
            // Copied into locals now, because the loop below raises this same skill and its fields
            // then hold the top grade's values.
            var (interval, darts, lasers, scale) = (Seconds(skill.intervalTime), skill.DartNum, Lasers(skill), o.LocalScale.X);
            while (skill.Grade < SkillGrades.Top)
            {
                upgrade.UpgradeAdd(n, 0);
            }
            var top = (Seconds(skill.intervalTime), skill.DartNum, Lasers(skill), o.LocalScale.X);
            // What the grades change differs by skill: the size for Halo, the number of lasers for
            // Circle, interval and count for Darts, and only the interval for the rest. A Halo
            // scale going from 1 to 1.5 would read +50%.
            expected.AddRange(o.Name switch
            {
                "Halo" => [$"Lv 1 → 5：范围 +{Percent(top.Item4 / scale)}%"],
                "Circle" => [$"{lasers} 道激光环绕自身", $"Lv 1 → 5：激光 {lasers} → {top.Item3} 道"],
                "Darts" => [$"每 {interval} 秒射出 {darts} 支飞镖", $"Lv 1 → 5：间隔 {interval} → {top.Item1} 秒，飞镖 {darts} → {top.Item2} 支"],
                _ => [$"每 {interval} 秒", $"Lv 1 → 5：间隔 {interval} → {top.Item1} 秒"],
            });
        }

        var text = PageText(OpenHelp(host), SkillsPage);
        Assert.All(expected, line => Assert.Contains(line, text, StringComparison.Ordinal));
    }

    private static HelpPage OpenHelp(GameHost host)
    {
        // The help button is on the home view, so a battle that is showing is left first. Before
        // any battle there may be no UIScript to find.
        if (host.Find<UIScript>() is { } hud && hud.SceneObject.ActiveInHierarchy)
        {
            hud.ReturnClick();
        }
        host.Click(host.Find<HomePage>()!.HelpBtn);
        host.Step();
        return host.Find<HelpPage>()!;
    }

    /// <summary>Everything page <paramref name="page"/> shows, as its labels hold it after its tab is pressed.</summary>
    private static string PageText(HelpPage help, int page)
    {
        help.ShowPage(page);
        return string.Join('\n', help.Blocks[page].SelectMany(b => new[] { b.Heading.Text, b.Body.Text }));
    }

    /// <summary>
    /// Puts a chest 40 units from the player, and three steps let the touch and its effect happen.
    /// The caller sees the result in the bar or in AddSkill.
    /// </summary>
    private static void TouchChest(GameHost host, BattleFixture b)
    {
        var at = b.Player.SceneObject.LocalPosition;
        b.View.InsertChest(new Vector2(at.X, at.Y + 40f));
        host.Step(3);
    }

    /// <summary>The chest chance of an enemy as its template makes it.</summary>
    private static float ChanceOf(Template template, BattleFixture b)
    {
        var o = template.Instantiate(b.Spawner.BattleCanvas);
        var chance = o.GetComponent<Enemy>()!.Chance;
        // Removed at once, so that an enemy made only to be read takes no part in the battle.
        o.DestroyNow();
        return chance;
    }

    /// <summary>
    /// Counts only the active ones, as a skill may hold lasers its grade has not switched on.
    /// Without a list the count is 0.
    /// </summary>
    private static int Lasers(Skill skill) => skill.gameObjects?.Count(o => o.ActiveSelf) ?? 0;

    /// <summary>
    /// At least one decimal and at most two: 2 becomes 2.0 and 1.25 stays 1.25.
    /// </summary>
    private static string Seconds(float seconds) => seconds.ToString("0.0#", CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes a factor, not a difference: 1.2 gives 20 and 0.9 gives -10. Halves round away from
    /// zero, so 2.5 becomes 3, where the default rounding would give 2.
    /// </summary>
    private static int Percent(float factor) => (int)MathF.Round((factor - 1f) * 100f, MidpointRounding.AwayFromZero);
}
