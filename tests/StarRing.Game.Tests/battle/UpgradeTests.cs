/*
 * Checks how skill upgrades change the battle's passive skills, and what the skill catalogue
 * holds. The constructor builds a small scene by hand: a role under a root, six skill objects
 * under the role, and an Upgrade component pointed at it. The tests then either call UpgradeAdd
 * with a skill number and an upgrade type, or set GradeNum and HurtNum on a Skill directly, and
 * read the results back through SkillOf. The last two tests leave that scene alone and check the
 * GlobalAttr list and the pictures it names.
 */
using StarRing.Art;
using StarRing.Battle;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Game.Tests.Frame;
using StarRing.Persistence;

namespace StarRing.Game.Tests.Battle;

public sealed class UpgradeTests : FrameTest
{
    /// <summary>
    /// The order matters: UpgradeAdd takes a one-based position in this list, so 1 is Halo, 3 is
    /// Darts and 4 is Bull. The catalogue test expects its first six entries in the same order.
    /// </summary>
    private static readonly string[] Passive = ["Halo", "Circle", "Darts", "Bull", "AirRaid", "Crescent"];

    private readonly Upgrade _upgrade;
    private readonly Role _role;

    /// <summary>A player with the six passive skill objects, hidden, and the ring's 16 lasers.</summary>
    public UpgradeTests()
    {
        // xUnit constructs the class anew for each test case, so no grade or damage level carries
        // over from one case to the next.
        var root = new SceneObject("Root", Canvas);
        var player = new SceneObject("Role", root);
        _role = player.AddComponent<Role>();
        foreach (var name in Passive)
        {
            var o = new SceneObject(name, player);
            o.AddComponent<Skill>();
            if (name == "Circle")
            {
                for (var i = 0; i < 16; i++)
                {
                    _ = new SceneObject("LaserCore", o);
                }
            }
            o.SetActive(false);
            _role.SkillGames.Add(o);
        }
        _upgrade = root.AddComponent<Upgrade>();
        // Upgrade is given the role's scene object, not the Role component.
        _upgrade._Role = player;
    }

    /// <summary>
    /// Looks the skill up by object name in the role's own list, so it also finds hidden skills. A
    /// name outside Passive ends in a null reference, which fails the test.
    /// </summary>
    private Skill SkillOf(string name) => _role.SkillGames.Find(o => o.Name == name)!.GetComponent<Skill>()!;

    [Fact]
    public void A_skill_is_granted_then_graded_up_to_5_then_only_its_damage_rises()
    {
        var points = new List<int>();
        for (var i = 0; i < 8; i++)
        {
            points.Add(_upgrade.UpgradeAdd(4, 0));
        }

        // The first call grants the skill at grade 1 and returns 3. The next four raise the grade
        // to 2, 3, 4 and 5 and return 2 × 3^(grade − 1): 6, 18, 54, 162. With the grade at its
        // top, the last three raise HurtNum from 0 to 3 and return 2 × 3^(HurtNum − 1): 2, 6, 18.
        Assert.Equal([3, 6, 18, 54, 162, 2, 6, 18], points);
        var bull = SkillOf("Bull");
        Assert.Equal(5, bull.Grade);
        Assert.Equal(3, bull.HurtNum);
        Assert.Equal(25f, bull.Hurt);
        Assert.Equal(8, _upgrade.UpgradeNum);
    }

    [Fact]
    public void The_upgrade_type_only_matters_for_an_owned_skill_below_grade_5()
    {
        // Type 1 asks for damage, but the skill is not owned yet, so the call only grants it: 3
        // points, grade 1, damage level still 0.
        Assert.Equal(3, _upgrade.UpgradeAdd(1, 1));
        Assert.Equal((1, 0), (SkillOf("Halo").Grade, SkillOf("Halo").HurtNum));

        // Now that Halo is owned the type counts: 1 raises the damage level and leaves the grade,
        // and 0 below does the reverse.
        Assert.Equal(2, _upgrade.UpgradeAdd(1, 1));
        Assert.Equal((1, 1), (SkillOf("Halo").Grade, SkillOf("Halo").HurtNum));

        Assert.Equal(6, _upgrade.UpgradeAdd(1, 0));
        Assert.Equal((2, 1), (SkillOf("Halo").Grade, SkillOf("Halo").HurtNum));
    }

    [Fact]
    public void A_reset_hides_every_skill_at_grade_1_and_its_base_damage()
    {
        // Leaves Darts at grade 2 and damage level 2, one above its starting level of 1, and
        // grants Circle, so the reset has a grade, a damage level, an interval and two shown
        // skills to undo.
        _upgrade.UpgradeAdd(3, 0);
        _upgrade.UpgradeAdd(3, 0);
        _upgrade.UpgradeAdd(3, 1);
        _upgrade.UpgradeAdd(2, 0);

        // Skill number 0 is the reset; it returns no points and also clears the upgrade count.
        Assert.Equal(0, _upgrade.UpgradeAdd(0, 0));

        Assert.All(_role.SkillGames, o => Assert.False(o.ActiveSelf));
        Assert.All(_role.SkillGames, o => Assert.Equal(1, o.GetComponent<Skill>()!.Grade));
        Assert.Equal(0, _upgrade.UpgradeNum);
        Assert.Equal(1, SkillOf("Darts").HurtNum);
        Assert.Equal(0.25f, SkillOf("Darts").intervalTime);
    }

    [Theory]
    [InlineData("Bull", 2.0f, 1.8f, 1.4f, 1.2f, 1.0f)]
    [InlineData("AirRaid", 4.0f, 3.5f, 3.0f, 2.5f, 2.0f)]
    [InlineData("Crescent", 3.0f, 2.5f, 2.0f, 1.5f, 1.0f)]
    [InlineData("Darts", 0.25f, 0.15f, 0.15f, 0.15f, 0.15f)]
    public void Each_grade_sets_the_shooting_interval(string name, params float[] intervals)
    {
        var skill = SkillOf(name);
        for (var g = 1; g <= 5; g++)
        {
            // Assigning GradeNum is enough to update intervalTime; no frame has to run. Grades
            // start at 1 and the array at 0, hence g − 1.
            skill.GradeNum = g;
            Assert.Equal(intervals[g - 1], skill.intervalTime);
        }
    }

    [Fact]
    public void Darts_add_a_dart_per_grade_from_3_and_the_barrier_and_laser_ring_grow()
    {
        var darts = SkillOf("Darts");
        var halo = SkillOf("Halo");
        var circle = SkillOf("Circle");
        var dartNums = new List<int>();
        var scales = new List<float>();
        var lasers = new List<int>();
        for (var g = 1; g <= 5; g++)
        {
            darts.GradeNum = g;
            halo.GradeNum = g;
            circle.GradeNum = g;
            dartNums.Add(darts.DartNum);
            scales.Add(halo.SceneObject.LocalScale.X);
            // Counts the lit lasers, which double with each grade: 2^(grade − 1), from 1 up to all
            // 16.
            lasers.Add(circle.gameObjects!.Count(o => o.ActiveSelf));
        }

        Assert.Equal([1, 1, 2, 3, 4], dartNums);
        Assert.Equal([5f, 6f, 7f, 8f, 9f], scales);
        Assert.Equal([1, 2, 4, 8, 16], lasers);
        // Evenly spaced: the 1st, 3rd, 5th… at grade 4.
        circle.GradeNum = 4;
        Assert.Equal(Enumerable.Range(0, 16).Select(i => i % 2 == 0), circle.gameObjects!.Select(o => o.ActiveSelf));
    }

    /// <summary>
    /// The starting levels differ: Darts begins at damage level 1 and Bull at 0.
    /// </summary>
    [Theory]
    [InlineData("Darts", 1, 15f)]
    [InlineData("Bull", 0, 20f)]
    public void The_damage_level_reads_from_and_writes_the_damage(string name, int levelAtStart, float hurtAtLevel2)
    {
        var skill = SkillOf(name);
        Assert.Equal(levelAtStart, skill.HurtNum);

        skill.HurtNum = 2;

        Assert.Equal(hurtAtLevel2, skill.Hurt);
        Assert.Equal(2, skill.HurtNum);
    }

    [Fact]
    public void The_catalogue_is_a_new_list_of_nine_with_the_type_before_the_achievement_texts()
    {
        var a = GlobalAttr.Skillss();
        var b = GlobalAttr.Skillss();

        Assert.NotSame(a, b);
        Assert.NotSame(a[0], b[0]);
        Assert.Equal(Enumerable.Range(1, 9), a.Select(s => s.SkillsCount));
        Assert.Equal([.. Passive, "Ring", "File", "Freezing"], a.Select(s => s.SkillsName));
        // This passes only if Skills compares by value, since the expected entry is a separate
        // object. The fifth argument, 0, is the type.
        Assert.Equal(new Skills(4, "Bull", "导弹", "Bullet", 0, "Bullet_White", "导弹技能升级至顶级。"), a[3]);
        Assert.Equal((1, "", ""), (a[8].SkillsType, a[8].Achievementimage, a[8].AchievementDetail));
        // The comparison above builds its expected entry through the same constructor, so it could
        // not notice two string parameters trading places. Reading the property by name does.
        Assert.Equal("Bullet_White", a[3].Achievementimage);
    }

    [Fact]
    public void Every_offer_and_achievement_picture_is_a_texture_under_the_material_folder()
    {
        HudArt.RegisterAll();
        // Entries may have no achievement picture, as the ninth does; an empty name would ask for
        // the bare folder path.
        var names = GlobalAttr.Skillss().SelectMany(s => new[] { s.ImageName, s.Achievementimage }).Where(n => n.Length > 0);

        Assert.All(names, n =>
        {
            var texture = Resources.Load<Texture>("Image/Material/" + n);
            Assert.NotNull(texture);
            Assert.Equal((HudArt.PictureSize, HudArt.PictureSize), (texture.Width, texture.Height));
            // Something is drawn, and it is not a flat square.
            var alpha = Enumerable.Range(0, texture.Width * texture.Height).Select(i => texture.Pixels![(i * 4) + 3]).ToArray();
            // Alpha is the fourth byte of each four-byte pixel. One fully clear pixel and one
            // above 200 are both required, so a blank picture and a solid one each fail.
            Assert.Contains(alpha, a => a == 0);
            Assert.Contains(alpha, a => a > 200);
        });
    }
}
