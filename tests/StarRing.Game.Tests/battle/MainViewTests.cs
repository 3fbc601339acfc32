/*
 * Checks the battle view: the four map tiles that wrap around a moving player, the screen layer
 * that stays in place, dropped chests, settings read on opening, restarted animations and the
 * saved achievements. OpenBattle enters through the home page's start button, and PlaceAndStep
 * moves the player and runs the frame in which the view scrolls and wraps. Names and At then read
 * the tiles in list order. The tiles keep their places in the list while their names change with
 * the quadrant they lie in, and Middle holds the negated point where the four meet.
 */
using System.Numerics;
using StarRing.Battle;
using StarRing.Effects;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Persistence;
using StarRing.Screens;
using StarRing.Testing;

namespace StarRing.Game.Tests.Battle;

public sealed class MainViewTests : HostTest
{
    private const string ViewPath = "MainCanvas/MainView(Clone)";

    /// <summary>
    /// Opens the battle by way of the home page and runs one frame before looking the view up. A
    /// view that is missing fails here, with a null reference, and not in the test's own
    /// assertions.
    /// </summary>
    private static MainView OpenBattle(GameHost host)
    {
        host.Click(host.Find<HomePage>()!.StartGameBtn);
        host.Step();
        return host.Find(ViewPath)!.GetComponent<MainView>()!;
    }

    /// <summary>
    /// Joins the names in list order and not by position. "MapRT MapLT MapRD MapLD" therefore means
    /// that the tile that began at the left top is now the right top one.
    /// </summary>
    private static string Names(MainView view) => string.Join(" ", view.Maps.Select(t => t.Name));

    /// <summary>
    /// Drops Z so that tiles can be compared as plain map positions; the depth is checked
    /// separately where it matters.
    /// </summary>
    private static Vector2 At(SceneObject tile) => new(tile.LocalPosition.X, tile.LocalPosition.Y);

    /// <summary>Puts the player at (x, y) and runs one frame, whose late tick scrolls and wraps.</summary>
    private static void PlaceAndStep(GameHost host, MainView view, float x, float y)
    {
        view._Role.LocalPosition = new Vector3(x, y, 0f);
        host.Step();
    }

    /// <summary>
    /// Tiles are 3000 wide and high and placed by their centres, so centres at plus and minus 1500
    /// make the four corners meet exactly at the origin, under the player.
    /// </summary>
    [Fact]
    public void The_view_is_laid_out_around_the_player_at_the_origin()
    {
        using var host = StartHost();
        var view = OpenBattle(host);

        Assert.Equal("MapLT MapRT MapLD MapRD", Names(view));
        Assert.Equal(new Vector2(3000f, 3000f), view.MapsSize);
        Assert.Equal(Vector2.Zero, view.Middle);
        Assert.Equal([new(-1500f, 1500f), new(1500f, 1500f), new(-1500f, -1500f), new(1500f, -1500f)], view.Maps.Select(At));
        Assert.Same(host.Find(ViewPath + "/Battle/Role"), view._Role);
        Assert.Same(host.Find(ViewPath + "/UI"), view.UI);
        // The starting skill is granted.
        Assert.True(host.Find(ViewPath + "/Battle/Role/Darts")!.ActiveSelf);
    }

    /// <summary>
    /// The whole view moves by the opposite of the player's position, and the UI inside it moves by
    /// the same amount back. The two cancel, -321 + 321 = 0, which keeps the UI's world position at
    /// zero.
    /// </summary>
    [Fact]
    public void The_battle_scrolls_under_the_player_and_the_screen_layer_stays_put()
    {
        using var host = StartHost();
        var view = OpenBattle(host);

        PlaceAndStep(host, view, 321f, -77f);

        Assert.Equal(new Vector3(-321f, 77f, 0f), view.SceneObject.LocalPosition);
        Assert.Equal(new Vector3(321f, -77f, 0f), view.UI.LocalPosition);
        Assert.Equal(Vector3.Zero, view.UI.Position);
    }

    /// <summary>
    /// The threshold is strict: at exactly 1500 nothing moves, at 1500.5 a column or row does.
    /// Middle then changes by a whole tile in the direction opposite to the player's, so moving
    /// right gives -3000. The second row stands on the limit of both axes at once.
    /// </summary>
    [Theory]
    [InlineData(1500f, 0f, "MapLT MapRT MapLD MapRD", 0f, 0f)]
    [InlineData(-1500f, 1500f, "MapLT MapRT MapLD MapRD", 0f, 0f)]
    [InlineData(1500.5f, 0f, "MapRT MapLT MapRD MapLD", -3000f, 0f)]
    [InlineData(-1500.5f, 0f, "MapRT MapLT MapRD MapLD", 3000f, 0f)]
    [InlineData(0f, 1500.5f, "MapLD MapRD MapLT MapRT", 0f, -3000f)]
    [InlineData(0f, -1500.5f, "MapLD MapRD MapLT MapRT", 0f, 3000f)]
    public void A_tile_column_or_row_jumps_only_once_the_player_is_beyond_half_a_tile(float x, float y, string names, float middleX, float middleY)
    {
        using var host = StartHost();
        var view = OpenBattle(host);

        PlaceAndStep(host, view, x, y);

        Assert.Equal(names, Names(view));
        Assert.Equal(new Vector2(middleX, middleY), view.Middle);
    }

    /// <summary>
    /// The left column goes from x = -1500 to 4500, two tiles or 6000 further, while the right
    /// column stays at 1500. What was right of the old meeting point is left of the new one, so the
    /// names swap although half of the tiles never moved.
    /// </summary>
    [Fact]
    public void Moving_right_the_left_column_jumps_two_tiles_and_the_names_follow_the_quadrants()
    {
        using var host = StartHost();
        var view = OpenBattle(host);

        PlaceAndStep(host, view, 1600f, 0f);

        // The old left tiles now lie right of the new meeting point at x = 3000.
        Assert.Equal([new(4500f, 1500f), new(1500f, 1500f), new(4500f, -1500f), new(1500f, -1500f)], view.Maps.Select(At));
        Assert.Equal("MapRT MapLT MapRD MapLD", Names(view));
        Assert.All(view.Maps, t => Assert.Equal(0f, t.LocalPosition.Z));
    }

    /// <summary>
    /// 1600 is past the limit of 1500 on both axes, and one frame has to settle both; a wrap that
    /// handled one axis per tick would leave Middle with a zero here.
    /// </summary>
    [Fact]
    public void A_diagonal_move_shifts_a_column_and_a_row_in_the_same_late_tick()
    {
        using var host = StartHost();
        var view = OpenBattle(host);

        PlaceAndStep(host, view, 1600f, 1600f);

        Assert.Equal(new Vector2(-3000f, -3000f), view.Middle);
        // Horizontal first: the old LT jumped right and is now below the new meeting point at (3000, 3000), so it
        // is RD; the old bottom row jumped up over it.
        Assert.Equal("MapRD MapLD MapRT MapLT", Names(view));
        Assert.Equal([new(4500f, 1500f), new(1500f, 1500f), new(4500f, 4500f), new(1500f, 4500f)], view.Maps.Select(At));
    }

    /// <summary>
    /// Each late tick shifts by one tile at most. With the player at 7600 the distance to the
    /// meeting point goes 7600, 4600, 1600 and then 1400 on the other side, which is within 1500,
    /// so the fourth tick changes nothing. The tiles are sorted by name before comparing, since
    /// three shifts have swapped the names in the list.
    /// </summary>
    [Fact]
    public void A_jump_of_more_than_a_tile_and_a_half_is_caught_up_one_tile_per_late_tick()
    {
        using var host = StartHost();
        var view = OpenBattle(host);

        PlaceAndStep(host, view, 7600f, 0f);
        Assert.Equal(new Vector2(-3000f, 0f), view.Middle);
        host.Step();
        Assert.Equal(new Vector2(-6000f, 0f), view.Middle);
        host.Step();
        Assert.Equal(new Vector2(-9000f, 0f), view.Middle);
        host.Step();
        Assert.Equal(new Vector2(-9000f, 0f), view.Middle);

        // The meeting point is now at x = 9000, 1400 left of the player: every tile is under the view again.
        Assert.Equal([new(7500f, 1500f), new(10500f, 1500f), new(7500f, -1500f), new(10500f, -1500f)],
            view.Maps.OrderBy(t => t.Name == "MapLT" ? 0 : t.Name == "MapRT" ? 1 : t.Name == "MapLD" ? 2 : 3).Select(At));
    }

    /// <summary>
    /// Both chests bear the same name, so they are gathered by filtering the children; a lookup by
    /// path could not tell them apart. The list also fixes their order, first dropped first.
    /// </summary>
    [Fact]
    public void Chests_dropped_together_are_each_named_chest_at_their_own_place()
    {
        using var host = StartHost();
        var view = OpenBattle(host);
        var battle = host.Find(ViewPath + "/Battle")!;

        view.InsertChest(new Vector2(400f, 300f));
        view.InsertChest(new Vector2(-250f, 90f));

        var chests = battle.Children.Where(c => c.Name == "Chest").ToList();
        Assert.Equal(2, chests.Count);
        Assert.Equal(new Vector3(400f, 300f, 0f), chests[0].LocalPosition);
        Assert.Equal(new Vector3(-250f, 90f, 0f), chests[1].LocalPosition);
        Assert.All(chests, c => Assert.NotNull(c.GetComponent<Chest>()));
    }

    /// <summary>
    /// Of the values tried, only "1" switches the damage numbers off or mutes the music; "5" and
    /// "2" behave like "0". Muting leaves the music playing and looping.
    /// </summary>
    [Theory]
    [InlineData("0", "0", true, false)]
    [InlineData("1", "1", false, true)]
    [InlineData("5", "2", true, false)]
    public void Opening_applies_the_damage_number_and_music_settings(string hurt, string music, bool isHurt, bool muted)
    {
        // The settings must be on disk before the host starts, because they are applied while the
        // battle opens.
        File.WriteAllText(Path.Combine(DataDir, "Config.txt"), $$"""{"Hurt":"{{hurt}}","Music":"{{music}}","Rocker":"0"}""");
        using var host = StartHost();
        var view = OpenBattle(host);

        Assert.Equal(isHurt, view.IsHurt);
        Assert.Equal(muted, view.BaseMusic.Mute);
        Assert.True(view.BaseMusic.IsPlaying);
        Assert.True(view.BaseMusic.Loop);
    }

    /// <summary>
    /// Covers both sides of the rule: an ordinary enemy and a Run obstacle start again, a tree and
    /// a Base obstacle stay still.
    /// </summary>
    [Fact]
    public void Continuing_restarts_the_animations_of_enemies_and_run_obstacles_but_not_of_trees()
    {
        using var host = StartHost();
        var view = OpenBattle(host);
        var battle = host.Find(ViewPath + "/Battle")!;
        var hinder = host.Find(ViewPath + "/Hinder")!;
        var chaser = Animated(battle, "Enemy1(Clone)", tree: false);
        var tree = Animated(battle, "Enemy2(Clone)", tree: true);
        var run = Animated(hinder, "Run1(Clone)", tree: null);
        var baseObstacle = Animated(hinder, "Base1(Clone)", tree: null);
        host.Step();
        foreach (var a in new[] { chaser, tree, run, baseObstacle })
        {
            // All four are stopped first, so an IsMove of true after OnOpen can only come from the
            // restart.
            a.StopAnimation();
        }

        // Calls OnOpen directly with 1, the value for continuing, so the objects placed by hand
        // are still there.
        view.OnOpen([1]);

        Assert.True(chaser.IsMove);
        Assert.True(run.IsMove);
        Assert.False(tree.IsMove);
        Assert.False(baseObstacle.IsMove);
    }

    [Fact]
    public void A_new_battle_restarts_the_hud_and_grants_the_starting_skill_again()
    {
        using var host = StartHost();
        var view = OpenBattle(host);
        var darts = host.Find(ViewPath + "/Battle/Role/Darts")!;
        // Takes the starting skill away by hand; finding it active after OnOpen with 0 shows that
        // it was granted anew.
        darts.SetActive(false);

        view.OnOpen([0]);

        Assert.True(darts.ActiveSelf);
    }

    /// <summary>
    /// The board keeps three places, so an insertion pushes the last score out: 250 turns 300, 200,
    /// 100 into 300, 250, 200. Equalling the last score is not enough, as 100 shows, while 101
    /// replaces it.
    /// </summary>
    [Theory]
    [InlineData(250, true, new[] { 300, 250, 200 })]
    [InlineData(301, true, new[] { 301, 300, 200 })]
    [InlineData(300, true, new[] { 300, 300, 200 })]
    [InlineData(101, true, new[] { 300, 200, 101 })]
    [InlineData(100, false, new[] { 300, 200, 100 })]
    [InlineData(50, false, new[] { 300, 200, 100 })]
    public void A_score_takes_its_place_below_equal_scores_and_only_a_change_is_saved(int score, bool changed, int[] board)
    {
        using var host = StartHost();
        var view = OpenBattle(host);
        // Only the board in memory is replaced. The file keeps its earlier content, so a needless
        // save of an unchanged board would show up as a difference.
        view.achievement.Scoreboard.Clear();
        view.achievement.Scoreboard.AddRange([300, 200, 100]);
        var file = Path.Combine(DataDir, "Achievement.txt");
        var before = File.ReadAllText(file);

        Assert.Equal(changed, view.RenewAchievement(0, score.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        Assert.Equal(board, view.achievement.Scoreboard);
        if (changed)
        {
            Assert.Equal(AchievementFile.ToJson(view.achievement), File.ReadAllText(file));
        }
        else
        {
            Assert.Equal(before, File.ReadAllText(file));
        }
    }

    /// <summary>
    /// A fresh board holds three zeros. A score of 0 ties with the last of them and finds no place,
    /// whereas 40 goes on top and is read back from the file.
    /// </summary>
    [Fact]
    public void The_first_battle_score_tops_a_fresh_scoreboard_and_0_changes_nothing()
    {
        using var host = StartHost();
        var view = OpenBattle(host);

        Assert.False(view.RenewAchievement(0, "0"));
        Assert.True(view.RenewAchievement(0, "40"));

        Assert.Equal([40, 0, 0], AchievementFile.Read().Scoreboard);
    }

    /// <summary>
    /// The first argument selects the kind of achievement, 0 for a score and 1 for a skill named by
    /// the second. The call returns true only when it changes the record, so both a repeat and an
    /// unknown name give false.
    /// </summary>
    [Fact]
    public void A_skill_achievement_is_reached_once_and_unknown_names_change_nothing()
    {
        using var host = StartHost();
        var view = OpenBattle(host);

        Assert.True(view.RenewAchievement(1, "Circle"));
        Assert.False(view.RenewAchievement(1, "Circle"));
        Assert.False(view.RenewAchievement(1, "Volley"));

        var saved = AchievementFile.Read();
        Assert.True(saved.SkillMaxed["Circle"]);
        // Counts the reached skills so that an unknown name that had slipped in as reached would
        // be noticed.
        Assert.Equal(1, saved.SkillMaxed.Values.Count(v => v));

        // The record is reread at every opening, so a later battle sees it reached.
        UIManagerReopen(host);
        Assert.False(host.Find(ViewPath)!.GetComponent<MainView>()!.RenewAchievement(1, "Circle"));
    }

    /// <summary>
    /// Closes the view and opens it as a new battle, which makes it read the achievements again
    /// from the file.
    /// </summary>
    private static void UIManagerReopen(GameHost host)
    {
        var manager = StarRing.Frame.Views.UIManager.instance;
        manager.CloseView("MainView");
        manager.OpenView("MainView", [0]);
        host.Step();
    }

    /// <summary>An object with a running animation; <paramref name="tree"/> null for an obstacle.</summary>
    private static Animaiton Animated(SceneObject parent, string name, bool? tree)
    {
        var o = new SceneObject(name, parent) { LocalPosition = new Vector3(6000f, 6000f, 0f) };
        // The pattern matches any non-null value, false included, so an ordinary enemy gets its
        // component too and only null leaves a plain obstacle.
        if (tree is { } isTree)
        {
            o.AddComponent<Enemy>().IsTree = isTree;
            new SceneObject("frozen", o).SetActive(false);
        }
        return Animation(o);
    }

    /// <summary>
    /// Gives the animation two frames with the same sprite, since the tests look at whether it runs
    /// and not at what it draws. The renderer and the frames are set before the caller runs the
    /// next frame.
    /// </summary>
    private static Animaiton Animation(SceneObject o)
    {
        var sprite = new Sprite(Texture.WhitePixel);
        var animation = o.AddComponent<Animaiton>();
        animation.render = o.AddComponent<SpriteRenderer>();
        animation.animationSprites = [sprite, sprite];
        return animation;
    }
}
