/*
 * Checks the achievement view against the Achievement.txt it is filled from, and against what a
 * battle writes there. A test puts a file in the data folder before the host starts, or leaves it
 * out, then reaches the view through the home view's button with Open and reads its entries with
 * Items. The later tests also play a battle to its end, so they cover the way from score, skill
 * grade and energy to the files and back to the screen.
 */
using StarRing.Battle;
using StarRing.Engine.Render;
using StarRing.Persistence;
using StarRing.Screens;
using StarRing.Testing;

namespace StarRing.Game.Tests.Screens;

public sealed class AchievementViewTests : HostTest
{
    private static readonly Color Reached = Color.FromHex("#B6F6FF");
    private static readonly Color Grey = Color.FromHex("#808080");

    /// <summary>
    /// Circle and Bull are reached and the other four are not, so both looks appear side by side.
    /// The order of the skills is the order the items must come in.
    /// </summary>
    private const string Board =
        """{"Scoreboard":{"1":300,"2":200,"3":100},"SkillMaxed":{"Crescent":{"IsReach":false,"CodeName":"Crescent"},"Halo":{"IsReach":false,"CodeName":"Halo"},"Circle":{"IsReach":true,"CodeName":"Circle"},"Darts":{"IsReach":false,"CodeName":"Darts"},"Bull":{"IsReach":true,"CodeName":"Bull"},"AirRaid":{"IsReach":false,"CodeName":"AirRaid"}}}""";

    [Fact]
    public void Each_opening_shows_the_scores_and_six_items_in_the_file_order_none_selected()
    {
        File.WriteAllText(AchievementPath, Board);
        using var host = StartHost();
        var view = Open(host);
        // The view is used and left once, so that the checks below fall on a second opening.
        // Exactly six items then also means that none of the first opening's are still listed.
        view.DeselectAll("Halo(Clone)");
        host.Click(view.ReturnBtn);
        var home = host.Find<HomePage>()!;
        Assert.True(home.SceneObject.ActiveSelf);

        host.Click(home.AchievementBtn);

        Assert.Equal(["300", "200", "100"], view.Numbers.Select(n => n.Text));
        var items = Items(view);
        Assert.Equal(["Crescent(Clone)", "Halo(Clone)", "Circle(Clone)", "Darts(Clone)", "Bull(Clone)", "AirRaid(Clone)"], items.Select(i => i.Name));
        Assert.Equal(["斩月", "屏障", "星环", "射击", "导弹", "空援"], items.Select(i => i.text.Text));
        Assert.Equal([false, false, true, false, true, false], items.Select(i => i.IsReach));
        // The colours are tied to IsReach, which the line before has checked against the file, so
        // a wrong flag and a wrong colour fail apart.
        Assert.All(items, i => Assert.Equal(i.IsReach ? Reached : Grey, i.Image.Color));
        Assert.All(items, i => Assert.Equal(i.Image.Color, i.text.Color));
        Assert.All(items, i => Assert.Equal(i.IsReach, i.ReachedMark!.ActiveSelf));
        Assert.All(items, i => Assert.False(i.BgImage.ActiveSelf));
        // An item's Parent is the view's own object, not the Attainments object that holds it in
        // the scene.
        Assert.All(items, i => Assert.Same(view.SceneObject, i.Parent));
        Assert.Equal("", view.DetailText.Text);
        // With nothing selected there is no detail to show, so neither marker may be on, not even
        // the one for undone.
        Assert.False(view.Achieved.ActiveSelf || view.Undone.ActiveSelf);

        // The picture is the whole registered texture, centred.
        var picture = items[1].Image.Sprite!;
        var texture = Engine.Scene.Resources.Load<Texture>("Image/Material/circle1_White")!;
        Assert.Same(texture, picture.Texture);
        Assert.Equal(new RectF(0, 0, texture.Width, texture.Height), picture.Source);
    }

    [Theory]
    [InlineData("Bull", "导弹技能升级至顶级。", true)]
    [InlineData("Halo", "屏障技能升级至顶级。", false)]
    public void Clicking_an_item_selects_only_it_and_shows_its_detail_and_marker(string skill, string detail, bool reached)
    {
        File.WriteAllText(AchievementPath, Board);
        using var host = StartHost();
        var view = Open(host);
        var items = Items(view);
        // Another item is selected first, so that the next click has something to undo. Circle is
        // reached, so for Halo the marker must also change over from achieved to undone.
        host.Click(items.Single(i => i.Name == "Circle(Clone)"));

        var picked = items.Single(i => i.Name == skill + "(Clone)");
        host.Click(picked);

        Assert.Equal([picked], items.Where(i => i.IsSelect));
        Assert.All(items, i => Assert.Equal(i == picked, i.BgImage.ActiveSelf));
        Assert.Equal(detail, view.DetailText.Text);
        Assert.Equal(reached, view.Achieved.ActiveSelf);
        Assert.Equal(!reached, view.Undone.ActiveSelf);
    }

    [Fact]
    public void A_hand_shortened_file_still_takes_the_end_of_a_battle_and_shows_six_items()
    {
        const string Short = """{"Scoreboard":{"1":90}}""";
        File.WriteAllText(AchievementPath, Short);
        using var host = StartHost();
        // Starting the game must not rewrite the file, even though entries are missing from it.
        Assert.Equal(Short, File.ReadAllText(AchievementPath));

        host.Click(host.Find<HomePage>()!.StartGameBtn);
        host.Find<UIScript>()!.AddScore(50);
        // More than the whole bar of 1, so this single hit ends the battle.
        host.Find<Role>()!.Bloodloss(1.5f);
        host.Step();
        host.Click(host.Find<UIScript>()!.Return);
        var view = Open(host);

        // The skills on the expected side come from the file itself, so this holds the scores and
        // the exact layout; the count of six below covers the skills. The new 50 goes in under the
        // old 90, and the missing third score becomes 0.
        Assert.Equal(AchievementFile.ToJson(new Achievement
        {
            Scoreboard = [90, 50, 0],
            SkillMaxed = AchievementFile.Read().SkillMaxed,
        }), File.ReadAllText(AchievementPath));
        Assert.Equal(["90", "50", "0"], view.Numbers.Select(n => n.Text));
        Assert.Equal(6, Items(view).Count);
        Assert.DoesNotContain(host.Log, line => line.Contains("corrupt", StringComparison.Ordinal));
    }

    [Fact]
    public void A_battle_banks_energy_for_a_level_its_score_and_a_maxed_skill_show_in_the_views()
    {
        // Three experience reports bring 97 up to the first level's 100.
        File.WriteAllText(Path.Combine(DataDir, "MainStats.txt"), """{"Energy":"97","Move":"0","EXP":"0","Hurt":"0","Hp":"0"}""");
        using var host = StartHost();
        var home = host.Find<HomePage>()!;
        host.Click(home.StartGameBtn);
        var role = host.Find<Role>()!;
        var hud = host.Find<UIScript>()!;
        var upgrade = host.Find<Upgrade>()!;
        // Skill 2 is Circle, as the end of the test shows, and these five calls take it to its top
        // grade.
        for (var i = 0; i < 5; i++)
        {
            upgrade.UpgradeAdd(2, 0);
        }
        role.AddRold(10);
        role.AddRold(10);
        role.AddRold(10);
        hud.AddScore(120);
        // One hit of 0.6 leaves the player alive with 0.4; the second empties the bar.
        role.Bloodloss(0.6f);
        role.Bloodloss(0.6f);
        // The end panel comes up only after DeathSeconds, so the run goes slightly past that.
        host.RunSeconds(UIScript.DeathSeconds + 0.05f);
        Assert.True(hud.End.ActiveInHierarchy);
        host.Click(hud.Return);

        host.Click(home.PropertyBtn);
        var property = host.Find<PropertyView>()!;
        Assert.Equal("100", property.EnergyText.Text);
        host.Click(property.MoveButton);
        // The purchase takes 100 - 100 = 0 energy and is on disk right after the click, before the
        // view is closed.
        Assert.Equal("""{"Energy":"0","Move":"1","EXP":"0","Hurt":"0","Hp":"0"}""", File.ReadAllText(Path.Combine(DataDir, "MainStats.txt")));
        host.Click(property.Rerturn);

        var view = Open(host);
        // There was no score file, so the 120 stands over two zeros.
        Assert.Equal(["120", "0", "0"], view.Numbers.Select(n => n.Text));
        var circle = Items(view).Single(i => i.Name == "Circle(Clone)");
        Assert.True(circle.IsReach);
        Assert.Equal(Reached, circle.Image.Color);
        Assert.Single(Items(view), i => i.IsReach);
    }

    private string AchievementPath => Path.Combine(DataDir, "Achievement.txt");

    /// <summary>
    /// The home view has to be showing, since its button is what gets clicked.
    /// </summary>
    private static AchievementView Open(GameHost host)
    {
        host.Click(host.Find<HomePage>()!.AchievementBtn);
        var view = host.Find<AchievementView>()!;
        Assert.True(view.SceneObject.ActiveInHierarchy);
        return view;
    }

    /// <summary>
    /// Gives the items in the order of the children, which is the order on screen. The list is
    /// taken at the time of the call, so call it again after the view is reopened.
    /// </summary>
    private static List<AttItem> Items(AchievementView view)
    {
        var items = new List<AttItem>();
        for (var i = 0; i < view.Attainments.ChildCount; i++)
        {
            items.Add(view.Attainments.GetChild(i).GetComponent<AttItem>()!);
        }
        return items;
    }
}
