/*
 * Covers the static helpers for searching child objects, turning angles into offsets, drawing
 * chances and adding children from templates, and the object pool. The search tests build a small
 * tree and run both forms of the search on it, the list and the map keyed by name. The chance test
 * replays seeded random draws, so it can compare each answer with the number behind it.
 */
using System.Numerics;
using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Frame.Services;
using StarRing.Frame.Util;

namespace StarRing.Game.Tests.Frame.Util;

public sealed class GameHelperTests : FrameTest
{
    /// <summary>
    /// An empty keyword matches every name, and matching is case-sensitive. With isChild set, a
    /// node's descendants come before the node, so Leaf precedes Tree. The active filter looks at
    /// an object's own flag: Enemy2(Clone) is dropped, while EnemyEye beneath it is still found.
    /// </summary>
    [Theory]
    [InlineData(false, false, "Enemy", "Enemy1(Clone) Enemy2(Clone)")]
    [InlineData(false, false, "", "Enemy1(Clone) Tree Enemy2(Clone)")]
    [InlineData(true, false, "Enemy", "Enemy1(Clone)")]
    [InlineData(false, true, "Enemy", "Enemy1(Clone) EnemyEye Enemy2(Clone)")]
    [InlineData(true, true, "", "Enemy1(Clone) Leaf Tree EnemyEye")]
    [InlineData(false, false, "enemy", "")]
    public void The_search_keeps_child_order_filters_by_own_flag_and_puts_deeper_finds_first(bool active, bool isChild, string keyword, string expected)
    {
        var battle = new SceneObject("Battle");
        _ = new SceneObject("Enemy1(Clone)", battle);
        var tree = new SceneObject("Tree", battle);
        _ = new SceneObject("Leaf", tree);
        var hidden = new SceneObject("Enemy2(Clone)", battle);
        _ = new SceneObject("EnemyEye", hidden);
        hidden.SetActive(false);

        var found = GameHelper.GetAllSceneObjects(battle, active, isChild, keyword);

        Assert.Equal(expected, string.Join(' ', found.Select(o => o.Name)));
        // The map must list the same names in the same order as the list, with repeats left out.
        Assert.Equal(found.Select(o => o.Name).Distinct(), GameHelper.GetAllSceneObjects1(battle, active, isChild, keyword).Keys);
    }

    [Fact]
    public void A_name_met_twice_keeps_its_first_object_and_an_empty_node_gives_nothing()
    {
        var node = new SceneObject("Node");
        var first = new SceneObject("Enemy", node);
        _ = new SceneObject("Enemy", node);

        Assert.Same(first, GameHelper.GetAllSceneObjects1(node, false, false, "Enemy")["Enemy"]);
        // This object has no children, and the node searched is not part of its own result.
        Assert.Empty(GameHelper.GetAllSceneObjects(first, false, true, ""));
        Assert.Empty(GameHelper.GetAllSceneObjects1(first, true, false, ""));
    }

    [Fact]
    public void Angle_points_along_y_at_zero_and_along_x_at_ninety()
    {
        Assert.Equal(new Vector3(0, 10, 0), GameHelper.Angle(10, 0, 1));
        var right = GameHelper.Angle(10, 90, 1);
        // The sine and cosine of 90 degrees are not exact in floating point, so these checks allow
        // a small error.
        Assert.Equal(10f, right.X, 5);
        Assert.InRange(right.Y, -0.000001f, 0.000001f);
        // The third argument scales the length: 10 × 2 = 20.
        Assert.Equal(20f, GameHelper.Angle(10, 180, 2).Length(), 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.01f)]
    [InlineData(50f)]
    [InlineData(100f)]
    [InlineData(-5f)]
    public void Chance_is_true_exactly_when_the_draw_from_one_to_ten_thousand_is_within_the_percentage(float percent)
    {
        for (var seed = 0; seed < 3000; seed++)
        {
            // Seeding twice with the same value replays the same draw, so the expected answer
            // rests on the very number that Chance uses. A percentage of 0.01 lets only a draw of
            // 1 through, 50 lets through 1 to 5000, and zero or less lets none through.
            Rng.Seed(seed);
            var draw = Rng.Range(1, 10001);
            Rng.Seed(seed);
            Assert.Equal(percent * 100f >= draw, GameHelper.Chance(percent));
        }
    }

    [Fact]
    public void A_child_added_from_a_template_keeps_its_local_placement_and_takes_the_parents_layer()
    {
        var parent = new SceneObject("Drop") { LocalPosition = new Vector3(100, 0, 0), Layer = 5 };
        var template = new Template("Damage", root => root.LocalPosition = new Vector3(1, 2, 0));

        // The template's position is kept as a local one, so the parent's x of 100 is not taken
        // off it. The layer comes from the parent, and a null template gives null.
        var made = GameHelper.AddChild(parent, template)!;

        Assert.Same(parent, made.Parent);
        Assert.Equal(new Vector3(1, 2, 0), made.LocalPosition);
        Assert.Equal(5, made.Layer);
        Assert.Null(GameHelper.AddChild(parent, null));
    }

    [Fact]
    public void The_pool_names_objects_after_their_template_and_hands_back_the_same_object_still_inactive()
    {
        var template = new Template("SoundItem", _ => { });
        var pool = SceneObjectPool.instance;

        var first = pool.GetObject(template, SoundRoot);
        Assert.Equal("SoundItem", first.Name);
        Assert.Same(SoundRoot, first.Parent);
        // An object in use is not in the pool's list, but the list for its name already exists, or
        // this lookup would throw.
        Assert.Empty(pool.pool["SoundItem"]);

        pool.IntoPool(first);
        // A pooled object comes back as it was left: inactive and under its old parent, although
        // Canvas is asked for here. The caller has to activate it and move it if needed.
        var again = pool.GetObject(template, Canvas);
        Assert.Same(first, again);
        Assert.False(again.ActiveSelf);
        Assert.Same(SoundRoot, again.Parent);
        // The only pooled object is out again, so a new one must be made.
        Assert.NotSame(first, pool.GetObject(template, SoundRoot));
    }
}
