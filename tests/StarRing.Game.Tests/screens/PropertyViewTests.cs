/*
 * Checks the upgrade page against its save file: what it shows for given stats, what a purchase
 * writes back and what a level does in the next battle. Most tests write MainStats.txt by hand,
 * start a host, open the page from the home page and compare labels, lit pips or the file's text.
 * Rows 0 to 3 are movement, experience, damage and health, and the same number indexes the page's
 * lists and the helpers WriteLevel and BuyButton. The file has to be written before the page is
 * opened, because opening is what reads it.
 */
using StarRing.Screens;
using StarRing.Testing;

namespace StarRing.Game.Tests.Screens;

public sealed class PropertyViewTests : HostTest
{
    /// <summary>Spaced out as the game never writes it: any rewrite of the file shows in its bytes.</summary>
    private static string HandWritten(int energy, string move = "0", string exp = "0", string hurt = "0", string hp = "0") =>
        $$"""{ "Energy": "{{energy}}", "Move": "{{move}}", "EXP": "{{exp}}", "Hurt": "{{hurt}}", "Hp": "{{hp}}" }""";

    [Fact]
    public void A_first_opening_without_a_file_writes_the_defaults_and_shows_every_upgrade_at_level_0()
    {
        using var host = StartHost();
        var view = Open(host);

        Assert.Equal("""{"Energy":"0","Move":"0","EXP":"0","Hurt":"0","Hp":"0"}""", File.ReadAllText(StatsPath));
        Assert.Equal("0", view.EnergyText.Text);
        Assert.All(view.BtnList, cost => Assert.Equal("100", cost.Text));
        Assert.Equal(["移动速度+0%·满级翻倍", "经验获取速度+0%", "基础伤害+0%", "受到伤害-0%"], view.TxtList.Select(t => t.Text));
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(0, LitPips(view, i)));
    }

    /// <summary>
    /// The next level costs 100 times its number: 100 from level 0, 200 from level 1, 1000 from
    /// level 9. At the top level the price gives way to 满级.
    /// </summary>
    [Theory]
    // Energy 150 at level 0 buys the first movement level.
    [InlineData(150, "0", 0, "100", "50", "200", "移动速度+0%·满级翻倍", 1, """{"Energy":"50","Move":"1","EXP":"0","Hurt":"0","Hp":"0"}""")]
    // Exactly the cost is enough: the tenth level for 1000.
    [InlineData(1000, "9", 3, "1000", "0", "满级", "受到伤害-50%", 10, """{"Energy":"0","Move":"0","EXP":"0","Hurt":"0","Hp":"10"}""")]
    // A hand-edited "11" reads as the top level: nothing is bought and the file stays as it was.
    [InlineData(1300, "11", 2, "满级", "1300", "满级", "基础伤害+100%", 10, """{ "Energy": "1300", "Move": "0", "EXP": "0", "Hurt": "11", "Hp": "0" }""")]
    public void A_purchase_pays_the_cost_raises_the_level_and_rewrites_the_whole_file(
        int energy, string level, int row, string costBefore, string energyAfter, string costAfter, string effectAfter, int pipsAfter, string fileAfter)
    {
        WriteLevel(energy, row, level);
        using var host = StartHost();
        var view = Open(host);
        Assert.Equal(costBefore, view.BtnList[row].Text);

        host.Click(BuyButton(view, row));

        Assert.Equal(energyAfter, view.EnergyText.Text);
        Assert.Equal(costAfter, view.BtnList[row].Text);
        Assert.Equal(effectAfter, view.TxtList[row].Text);
        Assert.Equal(pipsAfter, LitPips(view, row));
        Assert.Equal(fileAfter, File.ReadAllText(StatsPath));
    }

    /// <summary>
    /// The first two cases are one energy short, 99 against 100 and 199 against 200. The third has
    /// plenty of energy but is already at level 10, where nothing is left to buy.
    /// </summary>
    [Theory]
    [InlineData(99, "0", 0)]
    [InlineData(199, "1", 1)]
    [InlineData(50000, "10", 2)]
    public void A_refused_purchase_changes_nothing_on_screen_or_on_disk(int energy, string level, int row)
    {
        WriteLevel(energy, row, level);
        var before = File.ReadAllText(StatsPath);
        using var host = StartHost();
        var view = Open(host);
        // Takes in all four rows and the energy, so a change in a row that wasn't clicked fails
        // the test too. The hints in ShortList are not part of it.
        var shown = Shown(view);

        // Clicked twice, so that a refusal followed straight away by another click is covered as
        // well.
        host.Click(BuyButton(view, row));
        host.Click(BuyButton(view, row));

        Assert.Equal(shown, Shown(view));
        Assert.Equal(before, File.ReadAllText(StatsPath));
    }

    [Theory]
    // Speed changes only with the tenth level, where it doubles; a hand-edited 11 still doubles.
    [InlineData(0, 5, "移动速度+0%·满级翻倍")]
    [InlineData(0, 9, "移动速度+0%·满级翻倍")]
    [InlineData(0, 10, "移动速度+100%")]
    [InlineData(0, 11, "移动速度+100%")]
    // Experience and damage rise 10 % a level.
    [InlineData(1, 4, "经验获取速度+40%")]
    [InlineData(2, 7, "基础伤害+70%")]
    // The health stat takes 5 % a level off every hit.
    [InlineData(3, 1, "受到伤害-5%")]
    [InlineData(3, 10, "受到伤害-50%")]
    public void Each_effect_label_says_what_its_level_gives_in_battle(int row, int level, string effect)
    {
        // Energy is 0 because nothing is bought here; the level comes straight from the file,
        // which is how a value such as 11 can be tried.
        WriteLevel(0, row, level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var host = StartHost();
        var view = Open(host);

        Assert.Equal(effect, view.TxtList[row].Text);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(0, 10)]
    [InlineData(3, 4)]
    [InlineData(3, 10)]
    public void What_the_speed_and_health_labels_promise_is_what_the_next_battle_gives(int row, int level)
    {
        WriteLevel(0, row, level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var host = StartHost();
        var view = Open(host);
        // Takes the first signed percentage off the label as a fraction: 受到伤害-20% gives 20, then
        // 0.2. The sign stays outside the group, so the formulas below add the speed bonus and
        // subtract the health one. Movement at level 5 still reads +0%, which promises 0.
        var promised = int.Parse(System.Text.RegularExpressions.Regex.Match(view.TxtList[row].Text, @"[+-](\d+)%").Groups[1].Value,
            System.Globalization.CultureInfo.InvariantCulture) / 100f;
        // The battle is started from the home page, so the upgrade page has to be left first.
        host.Click(view.Rerturn);
        host.Click(host.Find<HomePage>()!.StartGameBtn);
        host.Step();
        var role = host.Find("MainCanvas/MainView(Clone)/Battle/Role")!.GetComponent<StarRing.Battle.Role>()!;

        if (row == 0)
        {
            var start = role.SceneObject.LocalPosition;
            host.Key("D", true);
            // Sixty steps make one second of travel, so the distance covered equals the speed:
            // BaseSpeed at level 5, twice that at level 10.
            host.Step(60);
            Assert.Equal(StarRing.Battle.Role.BaseSpeed * (1f + promised), role.SceneObject.LocalPosition.X - start.X, 2);
        }
        else
        {
            role.Bloodloss(0.1f);
            var hp = role.UI.GetComponent<StarRing.Battle.UIScript>()!.Hp.GetComponent<StarRing.Engine.UI.ProgressBar>()!;
            // A hit of 0.1 shrinks by the promised share. At level 4 it costs 0.1 * 0.8 = 0.08 and
            // leaves 0.92; at level 10 it costs 0.05 and leaves 0.95.
            Assert.Equal(1f - (0.1f * (1f - promised)), hp.Value, 5);
        }
    }

    [Fact]
    public void A_button_out_of_reach_looks_disabled_and_a_click_on_it_shakes_it_and_says_what_is_missing()
    {
        // 150 energy lies between two prices: movement at level 1 costs 200 and is 50 short, while
        // experience at level 0 costs 100 and can be bought.
        File.WriteAllText(StatsPath, HandWritten(150, move: "1"));
        using var host = StartHost();
        var view = Open(host);
        // The resting position, kept so that the shake and the return from it can both be told.
        var home = ButtonAt(view, 0);
        Assert.True(LooksDisabled(view, 0));
        Assert.False(LooksDisabled(view, 1));

        host.Click(view.MoveButton);
        // A few frames in, the shake has moved the button off its resting place and the hint is
        // up.
        host.Step(3);

        var shortBy = view.ShortList[0];
        Assert.True(shortBy.SceneObject.ActiveInHierarchy);
        Assert.Equal("还差50", shortBy.Text);
        Assert.NotEqual(home, ButtonAt(view, 0));
        Assert.Equal("150", view.EnergyText.Text);

        host.RunSeconds(PropertyView.RefusalSeconds);
        Assert.False(shortBy.SceneObject.ActiveInHierarchy);
        // The button must come back to exactly where it was, or repeated refusals would make it
        // drift.
        Assert.Equal(home, ButtonAt(view, 0));

        // Spending on one row puts the others out of reach too.
        host.Click(view.EXPButton);
        Assert.Equal("50", view.EnergyText.Text);
        // 150 - 100 leaves 50, below the lowest price of 100, so the whole page greys. The hints
        // stay hidden, since they answer a refused click and not the lack of energy itself.
        Assert.All([0, 1, 2, 3], row => Assert.True(LooksDisabled(view, row)));
        Assert.All(view.ShortList, s => Assert.False(s.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void A_maxed_row_says_so_and_hides_the_energy_mark_of_its_button()
    {
        // One level below the top with exactly its price of 1000, so the single click further down
        // maxes the row.
        WriteLevel(1000, 1, "9");
        using var host = StartHost();
        var view = Open(host);
        var bolt = view.EXPButton.SceneObject.FindChild("Icon")!;
        Assert.True(bolt.ActiveSelf);

        host.Click(view.EXPButton);

        Assert.Equal("满级", view.BtnList[1].Text);
        Assert.False(bolt.ActiveSelf);
        // Only the maxed row loses its mark; the movement row still has a price to show.
        Assert.True(view.MoveButton.SceneObject.FindChild("Icon")!.ActiveSelf);
    }

    [Fact]
    public void Every_opening_reads_the_file_again_and_return_goes_home()
    {
        using var host = StartHost();
        var view = Open(host);
        host.Click(view.Rerturn);
        Assert.False(view.SceneObject.ActiveSelf);
        var home = host.Find<HomePage>()!;
        Assert.True(home.SceneObject.ActiveSelf);

        // Written while the page is closed, to show that values read at the first opening aren't
        // kept.
        WriteLevel(640, 0, "3");
        host.Click(home.PropertyBtn);

        // The same view object is shown again, so its labels have to be refreshed at each opening
        // and not just when it is created.
        Assert.Same(view, host.Find<PropertyView>());
        Assert.Equal("640", view.EnergyText.Text);
        Assert.Equal("400", view.BtnList[0].Text);
        Assert.Equal("移动速度+0%·满级翻倍", view.TxtList[0].Text);
        Assert.Equal(3, LitPips(view, 0));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(10, 10)]
    [InlineData(12, 10)]
    [InlineData(-1, 0)]
    public void The_indicator_lights_the_first_pips_up_to_the_level(int level, int lit)
    {
        using var host = StartHost();
        var view = Open(host);
        var indicator = view.gameObjects[0].GetComponent<ClassScript>()!;

        indicator.Grade = level;

        // Grade gives back the value as set, 12 and -1 included; only the number of lit pips is
        // held between 0 and 10. For level 4, pips 0 to 3 are lit and the other six are dark.
        Assert.Equal(level, indicator.Grade);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i < lit), indicator.gameObjects.Select(p => p.ActiveSelf));
    }

    private string StatsPath => Path.Combine(DataDir, "MainStats.txt");

    /// <summary>
    /// Puts the level in one row and leaves the others at "0"; any row other than 0, 1 or 2 means
    /// health. The level is passed as text because the file stores its numbers as strings.
    /// </summary>
    private void WriteLevel(int energy, int row, string level) => File.WriteAllText(StatsPath, row switch
    {
        0 => HandWritten(energy, move: level),
        1 => HandWritten(energy, exp: level),
        2 => HandWritten(energy, hurt: level),
        _ => HandWritten(energy, hp: level),
    });

    /// <summary>
    /// Opens the page with the home page's button, so the game's own opening code runs and reads
    /// the file. The home page must be showing, and the view is looked up only after the click.
    /// </summary>
    private static PropertyView Open(GameHost host)
    {
        host.Click(host.Find<HomePage>()!.PropertyBtn);
        var view = host.Find<PropertyView>()!;
        Assert.True(view.SceneObject.ActiveInHierarchy);
        return view;
    }

    private static Engine.UI.Button BuyButton(PropertyView view, int row) =>
        row switch { 0 => view.MoveButton, 1 => view.EXPButton, 2 => view.HurtButton, _ => view.HpButton };

    /// <summary>
    /// The anchored position is what the refusal shake moves, so comparing it before and after
    /// shows the shake.
    /// </summary>
    private static System.Numerics.Vector2 ButtonAt(PropertyView view, int row) =>
        BuyButton(view, row).SceneObject.GetComponent<Engine.UI.UIRect>()!.AnchoredPosition;

    /// <summary>The greyed look: a faded face and a price no brighter than the hints.</summary>
    private static bool LooksDisabled(PropertyView view, int row) =>
        BuyButton(view, row).SceneObject.GetComponent<Engine.UI.Image>()!.Color.A < StarRing.Content.UiKit.ControlFill.A
        && view.BtnList[row].Color != StarRing.Content.UiKit.Text;

    /// <summary>
    /// Counts by ActiveInHierarchy, so a hidden page gives 0 whatever its level: call this only
    /// while the page is open.
    /// </summary>
    private static int LitPips(PropertyView view, int row) =>
        view.gameObjects[row].GetComponent<ClassScript>()!.gameObjects.Count(p => p.ActiveInHierarchy);

    /// <summary>
    /// Joins prices, effects, energy and the four pip counts into one string, so that two states of
    /// the page can be compared at once.
    /// </summary>
    private static string Shown(PropertyView view) => string.Join('|',
        view.BtnList.Select(c => c.Text).Concat(view.TxtList.Select(t => t.Text)).Append(view.EnergyText.Text)
            .Concat(Enumerable.Range(0, 4).Select(i => LitPips(view, i).ToString(System.Globalization.CultureInfo.InvariantCulture))));
}
