/*
 * Checks when, where and how many objects the battle's Generate creates. OpenBattle starts the
 * host, registers its own light templates over the enemy paths and only then enters the battle
 * from the home page, so that even the first spawn uses them. Tests set the spawner's timers,
 * switches and counters directly, run frames up to either side of a limit, and read the counters
 * and the created objects back. The number alive is never stored: it is EnemyNum less PerishNum,
 * and tests move it by changing PerishNum.
 */
using System.Numerics;
using StarRing.Battle;
using StarRing.Engine.Scene;
using StarRing.Screens;
using StarRing.Testing;

namespace StarRing.Game.Tests.Battle;

/// <summary>
/// The spawner inside the real battle. Enemies are small stand-ins registered over the enemy templates: an
/// <see cref="Enemy"/> with no body and a mark of its tier, so nothing walks, fights or dies and every count
/// below is the spawner's own.
/// </summary>
public sealed class SpawnerTests : HostTest
{
    /// <summary>
    /// One frame at the host's usual rate: the amount by which a running timer must grow in a
    /// single step.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Names carry the running number of the enemy, not its tier, so this mark is the only way for
    /// a test to tell which template an object came from.
    /// </summary>
    private sealed class TierMark : Component
    {
        public int Tier;
    }

    private static void RegisterStandIns()
    {
        for (var t = 1; t <= Generate.TierCount; t++)
        {
            // The template's delegate runs later, at each spawn. A for loop has a single t for all
            // its rounds, so without this copy every template would mark its enemies with the
            // value t has after the loop, TierCount + 1.
            var tier = t;
            Resources.Register(Generate.EnemyPathPrefix + t, new Template("Enemy" + t, root =>
            {
                root.AddComponent<Enemy>();
                root.AddComponent<TierMark>().Tier = tier;
            }));
        }
        Resources.Register(Generate.TreePath, new Template("Enemys", root => root.AddComponent<Enemy>().IsTree = true));
        Resources.Register(Generate.ParentBodyPath, new Template("ParentBody", root => root.AddComponent<Enemy>().IsParent = true));
    }

    /// <summary>
    /// The order matters: registering needs the started host, and must come before the click that
    /// opens the battle. One frame has already run on return, so the first enemy is there. The
    /// caller disposes the host.
    /// </summary>
    private GameHost OpenBattle(out Generate spawner)
    {
        var host = StartHost();
        RegisterStandIns();
        host.Click(host.Find<HomePage>()!.StartGameBtn);
        host.Step();
        spawner = host.Find<Generate>()!;
        return host;
    }

    private static int Alive(Generate s) => s.EnemyNum - s.PerishNum;

    private static SceneObject Battle(Generate s) => s.BattleCanvas;

    private static SceneObject Hinder(Generate s) => s.SceneObject.FindChild("Hinder")!;

    /// <summary>
    /// Finds the part anywhere in the name and returns a copy, so later spawns do not change a list
    /// already taken.
    /// </summary>
    private static List<SceneObject> ChildrenNamed(SceneObject parent, string part) =>
        parent.Children.Where(c => c.Name.Contains(part, StringComparison.Ordinal)).ToList();

    /// <summary>Puts the player at (x, y); the view's late tick scrolls the root to minus that.</summary>
    private static void PlacePlayer(GameHost host, Generate s, float x, float y)
    {
        // The scroll follows only at the end of this frame, so what depends on the view, such as
        // the release of the trees, needs one more step after this call.
        s._Role!.LocalPosition = new Vector3(x, y, 0f);
        host.Step();
    }

    [Fact]
    public void The_first_battle_spawns_on_its_first_frame_and_a_restarted_one_after_one_and_a_half_seconds()
    {
        using var host = OpenBattle(out var spawner);

        Assert.Equal(1, Alive(spawner));
        var first = Assert.Single(ChildrenNamed(Battle(spawner), "Enemy"));
        Assert.Equal("Enemy1(Clone)", first.Name);
        Assert.Equal(1, first.GetComponent<TierMark>()!.Tier);

        host.Find<UIScript>()!.RestartClick();
        // 88 frames are 1.47 s and four more make 1.53 s, so the spawn must fall in the few frames
        // around 1.5 s.
        host.Step(88);
        Assert.Equal(0, Alive(spawner));
        host.Step(4);
        Assert.Equal(1, Alive(spawner));
    }

    [Fact]
    public void Open_intervals_shrink_by_five_percent_at_ten_seconds_then_eleven_later()
    {
        using var host = OpenBattle(out var spawner);
        // Opens the second channel beside the first, so the test can tell open channels, which
        // shrink, from the closed third one.
        spawner.Isenemytime[1] = true;

        host.RunSeconds(9.9f);
        Assert.Equal(1.5f, spawner.EnemyTime[0]);
        host.RunSeconds(0.2f);
        Assert.Equal(1.425f, spawner.EnemyTime[0], 5);
        Assert.Equal(1.9f, spawner.EnemyTime[1], 5);
        // A closed channel keeps its interval.
        Assert.Equal(3f, spawner.EnemyTime[2]);
        // The wait itself grows by a tenth each time: 10, 11, then 12.1 s. The second shrink is
        // therefore due at 21 s, between the checks at about 20.9 and 21.1 s.
        Assert.Equal(11f, spawner.RefreshTime, 4);

        host.RunSeconds(10.8f);
        Assert.Equal(1.425f, spawner.EnemyTime[0], 5);
        host.RunSeconds(0.2f);
        // The cut is taken from the value already cut: 1.5 × 0.95 × 0.95 = 1.35375.
        Assert.Equal(1.35375f, spawner.EnemyTime[0], 5);
        Assert.Equal(12.1f, spawner.RefreshTime, 4);
    }

    [Theory]
    [InlineData(999, true)]
    [InlineData(1000, false)]
    public void Nothing_timed_is_created_from_a_thousand_alive(int alive, bool spawns)
    {
        using var host = OpenBattle(out var spawner);
        // Gives the first ring of trees time to be built, since its 360 trees would otherwise add
        // to EnemyNum during the step being measured.
        host.RunSeconds(1.2f);
        // Solves alive = EnemyNum − PerishNum for PerishNum, so the wanted number is alive without
        // creating any enemy.
        spawner.PerishNum = spawner.EnemyNum - alive;
        spawner.Isenemytime[1] = true;
        // Both open channels are made due in the same frame, while the charge and the parent body
        // are left halfway through their waits.
        spawner.enemytime[0] = spawner.EnemyTime[0];
        spawner.enemytime[1] = spawner.EnemyTime[1];
        spawner.Charge = true;
        spawner.ChargeTime = 5f;
        spawner.BodyCharge = true;
        spawner.BodyChargeTime = 5f;
        var created = spawner.EnemyNum;

        host.Step();

        // The cap is looked at once, before the channels. From 999 both still spawn and leave 1001
        // alive, rather than stopping at the thousandth.
        if (spawns)
        {
            // Channels 0 and 1 each spawn once; the other timers go on.
            Assert.Equal(created + 2, spawner.EnemyNum);
            Assert.Equal(10f, spawner.RefreshTime);
            Assert.Equal(5f + Dt, spawner.ChargeTime, 5);
            Assert.Equal(5f + Dt, spawner.BodyChargeTime, 5);
        }
        else
        {
            Assert.Equal(created, spawner.EnemyNum);
            // At the cap the refresh wait and the channel timers are set to zero, whereas the
            // charge and body timers only stand still and keep their 5 s.
            Assert.Equal(0f, spawner.RefreshTime);
            Assert.All(spawner.enemytime, t => Assert.Equal(0f, t));
            Assert.Equal(5f, spawner.ChargeTime);
            Assert.Equal(5f, spawner.BodyChargeTime);
        }
    }

    [Fact]
    public void After_the_cap_every_frame_below_it_shrinks_the_open_intervals()
    {
        using var host = OpenBattle(out var spawner);
        // Puts exactly the cap alive, so the next step zeroes the refresh wait. Ten more counted
        // as gone then bring the number below the cap again.
        spawner.PerishNum = spawner.EnemyNum - Generate.AliveCap;
        host.Step();
        spawner.PerishNum += 10;

        host.Step(3);

        // A wait of zero is over in every frame, and a tenth more of zero is still zero. So each
        // of the three frames cuts the open interval once, from 1.5 to about 1.286.
        Assert.Equal(0f, spawner.RefreshTime);
        Assert.Equal(1.5f * 0.95f * 0.95f * 0.95f, spawner.EnemyTime[0], 5);
        Assert.Equal(2f, spawner.EnemyTime[1]);
    }

    [Fact]
    public void A_ring_is_360_trees_round_the_player_counted_as_gone_with_obstacles_inside_and_a_second_ring_keeps_the_first_obstacles()
    {
        using var host = OpenBattle(out var spawner);
        // The player is moved before the first ring is due, so a centre off the origin shows that
        // the ring is built round him.
        PlacePlayer(host, spawner, 120f, -80f);
        host.RunSeconds(1.1f);

        Assert.False(spawner.IsCaeateTree);
        Assert.Equal(Generate.TreeCount, spawner.gameTree.Count);
        Assert.Equal(new Vector3(120f, -80f, 0f), spawner.centerPos);
        Assert.Equal(new Vector3(10120f, -80f, 0f), spawner.gameTree[0].LocalPosition);
        // The ring steps by 3.14 / 180 radians, not π / 180: tree 90 sits a few units right of straight up.
        var up = spawner.gameTree[90].LocalPosition;
        // 90 × 3.14 / 180 is 1.57, a little less than π / 2. Its cosine is about 0.0008, which
        // over the radius of 10000 gives 7.96 units.
        Assert.Equal(120f + (10000f * MathF.Cos(90f * 3.14f / 180f)), up.X, 2);
        Assert.InRange(up.X - 120f, 7f, 9f);
        Assert.All(spawner.gameTree, t =>
        {
            Assert.Same(Battle(spawner), t.Parent);
            Assert.Matches(@"^Enemy\d+\(Clone\)$", t.Name);
            Assert.True(t.GetComponent<Enemy>()!.IsTree);
        });
        // Every tree has a name of its own, as the trees take their numbers from the same running
        // count as the enemies.
        Assert.Equal(spawner.gameTree.Count, spawner.gameTree.Select(t => t.Name).Distinct().Count());
        // Only the first channel enemy is alive: the trees never count against the cap.
        Assert.Equal(1, Alive(spawner));

        var hinder = Hinder(spawner);
        Assert.Equal(["Base1(Clone)", "Base2(Clone)", "Base3(Clone)", "Base4(Clone)", "Base5(Clone)"], ChildrenNamed(hinder, "Base").Select(o => o.Name));
        Assert.Equal(Enumerable.Range(1, 12).Select(k => $"Run{k}(Clone)"), ChildrenNamed(hinder, "Run").Select(o => o.Name));
        Assert.All(hinder.Children, o =>
        {
            // Obstacles lie in a square reaching 5000 units each way from the ring's centre, half
            // the ring's radius.
            Assert.InRange(o.LocalPosition.X, 120f - 5000f, 120f + 5000f);
            Assert.InRange(o.LocalPosition.Y, -80f - 5000f, -80f + 5000f);
        });

        // A felled tree asks for a new ring; it comes five seconds later and replaces only the trees.
        var oldTrees = spawner.gameTree.ToList();
        var oldNames = oldTrees.Select(t => t.Name).ToHashSet();
        oldTrees[7].GetComponent<Enemy>()!.HpLoss(1e9f);
        // 4.95 s and then 0.1 s stand on either side of the five seconds: first the old ring is
        // still in place with its felled tree hidden, then the new one is up.
        host.RunSeconds(4.95f);
        Assert.Same(oldTrees[0], spawner.gameTree[0]);
        Assert.False(oldTrees[7].ActiveSelf);
        host.RunSeconds(0.1f);

        // The old ring's objects stand again as new trees round the player, felled ones too, under new names.
        Assert.Equal(Generate.TreeCount, spawner.gameTree.Count);
        // Compared as sets, because the same objects must return but their order round the ring
        // does not matter.
        Assert.Equal(oldTrees.ToHashSet(), spawner.gameTree.ToHashSet());
        Assert.All(spawner.gameTree, t =>
        {
            Assert.True(t.ActiveSelf);
            Assert.DoesNotContain(t.Name, oldNames);
            Assert.Equal(1, t.GetComponent<Enemy>()!.Life);
            // Passes both for a tree that has no health bar and for one whose bar is hidden; only
            // a visible bar fails.
            Assert.NotEqual(true, t.GetComponent<Enemy>()!.Hp?.ActiveSelf);
        });
        // Counts the trees in the whole battle, so a ring added beside the old one would show as
        // 720. The obstacles do add up: 5 and 5 bases, 12 and 12 runs.
        Assert.Equal(Generate.TreeCount, Battle(spawner).Children.Count(c => c.GetComponent<Enemy>() is { IsTree: true }));
        Assert.Equal(10, ChildrenNamed(hinder, "Base").Count);
        Assert.Equal(24, ChildrenNamed(hinder, "Run").Count);
    }

    /// <summary>
    /// Each axis is compared on its own. At (3400, −3400) the straight distance is about 4800, yet
    /// the trees stay, because neither axis alone passes 3500.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 3400f, 0f, false)]
    [InlineData(0f, 0f, 3600f, 0f, true)]
    [InlineData(0f, 0f, -3600f, 0f, true)]
    [InlineData(0f, 0f, 0f, 3600f, true)]
    [InlineData(0f, 0f, 3400f, -3400f, false)]
    // The view sits at minus the player, so a ring built far from the origin compares twice that distance.
    [InlineData(1700f, 0f, 1700f, 0f, false)]
    [InlineData(1800f, 0f, 1800f, 0f, true)]
    [InlineData(0f, -1800f, 0f, -1800f, true)]
    public void Trees_are_released_once_the_view_is_3500_from_where_the_ring_was_built(float builtX, float builtY, float nowX, float nowY, bool released)
    {
        using var host = OpenBattle(out var spawner);
        PlacePlayer(host, spawner, builtX, builtY);
        // Builds the ring at once, without waiting for its timer, so its centre is the place the
        // player has just been given.
        spawner.CreateCubeAngle();

        PlacePlayer(host, spawner, nowX, nowY);
        host.Step();

        Assert.All(spawner.gameTree, t => Assert.Equal(released, t.GetComponent<Enemy>()!.Move));
    }

    [Fact]
    public void While_spawning_is_off_the_timed_streams_stand_still_but_the_ring_and_the_release_go_on()
    {
        using var host = OpenBattle(out var spawner);
        spawner.Charge = true;
        spawner.BodyCharge = true;
        // Long enough for the timers to have moved off zero and for the first ring to be built, so
        // standing still can be told from never having started.
        host.RunSeconds(1.2f);
        var created = spawner.EnemyNum;
        var channel = spawner.enemytime[0];
        var reTime = spawner.ReTime;
        var charge = spawner.ChargeTime;
        var body = spawner.BodyChargeTime;

        spawner.IsEnemy = false;
        // Asks for a new ring while spawning is off; 5.1 s is just past the five seconds it waits.
        spawner.IsCaeateTree = true;
        host.RunSeconds(5.1f);

        Assert.Equal(channel, spawner.enemytime[0]);
        Assert.Equal(reTime, spawner.ReTime);
        Assert.Equal(charge, spawner.ChargeTime);
        Assert.Equal(body, spawner.BodyChargeTime);
        // The pending ring was built all the same, and only it was created.
        Assert.False(spawner.IsCaeateTree);
        Assert.Equal(created + Generate.TreeCount, spawner.EnemyNum);
        PlacePlayer(host, spawner, 3600f, 0f);
        host.Step();
        Assert.All(spawner.gameTree, t => Assert.True(t.GetComponent<Enemy>()!.Move));

        spawner.IsEnemy = true;
        host.Step();
        // The timers go on from where they stopped: one frame is added to the kept value, and the
        // time spent switched off is not made up.
        Assert.Equal(channel + Dt, spawner.enemytime[0], 5);
        Assert.Equal(charge + Dt, spawner.ChargeTime, 5);
    }

    [Fact]
    public void The_parent_body_comes_thirty_seconds_after_the_last_one_died()
    {
        using var host = OpenBattle(out var spawner);
        // Longer frames cover the minute and more of this test in a sixth of the steps. The checks
        // stay 0.15 s or so clear of the 30 s mark, more than one frame.
        host.FrameTime = 0.1f;
        var ui = host.Find<MainView>()!.UI;
        spawner.BodyCharge = true;

        host.RunSeconds(29.85f);
        Assert.Null(ui.FindChild("ParentBody(Clone)"));
        host.RunSeconds(0.2f);
        var body = ui.FindChild("ParentBody(Clone)");
        Assert.NotNull(body);
        Assert.True(spawner.IsBodyCharge);

        // While one lives the timer waits.
        host.RunSeconds(40f);
        Assert.Equal(0f, spawner.BodyChargeTime);
        Assert.Single(ChildrenNamed(ui, "ParentBody"));

        body.DestroyNow();
        // The body is removed outright, without dying in a fight, so the test itself clears the
        // flag that holds the timer back. The full thirty seconds then start from zero.
        spawner.IsBodyCharge = false;
        host.RunSeconds(29.85f);
        Assert.Null(ui.FindChild("ParentBody(Clone)"));
        host.RunSeconds(0.2f);
        Assert.NotNull(ui.FindChild("ParentBody(Clone)"));
    }

    [Fact]
    public void A_charge_wave_is_fifty_tier_one_enemies_in_two_lines_sharing_one_charge_vector()
    {
        using var host = OpenBattle(out var spawner);
        PlacePlayer(host, spawner, 300f, -200f);
        var before = spawner.EnemyNum;

        spawner.EnemyCharge();

        // Copied before the timer makes another wave, which would otherwise replace the members
        // being compared.
        var wave = spawner.gameCharge.ToList();
        Assert.Equal(Generate.ChargeCount, wave.Count);
        var start = wave[0].LocalPosition;
        // The wave starts at a corner picked at random, 700 across and 900 up or down from the
        // player at (300, −200): x is 1000 or −400, y is 700 or −1100.
        Assert.Contains(start.X, new[] { 1000f, -400f });
        Assert.Contains(start.Y, new[] { 700f, -1100f });
        Vector3 At(float dx, float dy) => start + new Vector3(dx, dy, 0f);
        // Member n of the first line stands at (10n, −2n) from the start, so member 25 is at (250,
        // −50). In the second line x begins again while y rises: (10(n − 25), 2n) gives (10, 52)
        // for 26 and (240, 98) for 49.
        Assert.Equal(At(250f, -50f), wave[25].LocalPosition);
        Assert.Equal(At(10f, 52f), wave[26].LocalPosition);
        Assert.Equal(At(240f, 98f), wave[49].LocalPosition);
        // From the first member to the player, who is at the centre of the screen.
        var charge = new Vector2(300f - start.X, -200f - start.Y);
        for (var n = 0; n < wave.Count; n++)
        {
            var enemy = wave[n].GetComponent<Enemy>()!;
            Assert.True(enemy.IsCharge);
            // All members share the vector of the first, though each stands elsewhere, so the wave
            // charges in parallel instead of closing in on one point. From (1000, 700) it is
            // (−700, −900).
            Assert.Equal(charge.X, enemy.ChargeZ.X, 3);
            Assert.Equal(charge.Y, enemy.ChargeZ.Y, 3);
            Assert.Equal($"Enemy{before + n + 1}(Clone)", wave[n].Name);
            Assert.Equal(1, wave[n].GetComponent<TierMark>()!.Tier);
        }

        // The timer's next wave replaces the list; the first wave stays in the battle.
        spawner.Charge = true;
        // 0.05 s is three frames, so four steps reach the wave with one to spare for rounding, and
        // the timer has hardly begun again when it is checked.
        spawner.ChargeTime = spawner.ChargeDateTime - 0.05f;
        host.Step(4);
        Assert.Equal(Generate.ChargeCount, spawner.gameCharge.Count);
        Assert.DoesNotContain(wave[0], spawner.gameCharge);
        Assert.True(wave[0].Exists);
        Assert.True(spawner.ChargeTime < 0.1f);
    }

    [Fact]
    public void Edge_spawns_lie_on_the_screen_rectangle_round_the_player_on_all_four_sides()
    {
        using var host = OpenBattle(out var spawner);
        PlacePlayer(host, spawner, 300f, -200f);
        var before = spawner.EnemyNum;
        var sides = new HashSet<string>();

        for (var i = 0; i < 200; i++)
        {
            // The argument counts channels from 0, so 3 makes enemies of tier 4. That tier sets
            // them apart from what the first channel spawns by itself.
            spawner.AddEnemy(3);
        }

        var made = ChildrenNamed(Battle(spawner), "Enemy").Where(o => o.GetComponent<TierMark>()!.Tier == 4).ToList();
        Assert.Equal(200, made.Count);
        Assert.Equal(before + 200, spawner.EnemyNum);
        Assert.Equal($"Enemy{before + 1}(Clone)", made[0].Name);
        foreach (var o in made)
        {
            var d = o.LocalPosition - new Vector3(300f, -200f, 0f);
            Assert.Equal(0f, d.Z);
            // Edge coordinates are exact, so they are compared without tolerance. A point on a
            // corner counts as top or bottom, which keeps every enemy on one side only.
            if (MathF.Abs(d.Y) == 960f)
            {
                Assert.InRange(d.X, -540f, 540f);
                sides.Add(d.Y < 0 ? "bottom" : "top");
            }
            else
            {
                Assert.Equal(540f, MathF.Abs(d.X));
                Assert.InRange(d.Y, -960f, 960f);
                sides.Add(d.X < 0 ? "left" : "right");
            }
            Assert.False(o.GetComponent<Enemy>()!.IsBodyEnemy);
        }
        // The side is picked at random; 200 enemies are enough for each of the four to come up.
        Assert.Equal(4, sides.Count);

        // A parent body's enemy comes where it says, marked as ejected.
        spawner.AddEnemy(2, new Vector2(-40f, 75f));
        // The newest enemy carries the current EnemyNum in its name. Its position is taken just as
        // given, without adding the player's (300, −200).
        var ejected = Battle(spawner).FindChild($"Enemy{spawner.EnemyNum}(Clone)")!;
        Assert.Equal(new Vector3(-40f, 75f, 0f), ejected.LocalPosition);
        Assert.True(ejected.GetComponent<Enemy>()!.IsBodyEnemy);
        Assert.Equal(3, ejected.GetComponent<TierMark>()!.Tier);
    }
}
