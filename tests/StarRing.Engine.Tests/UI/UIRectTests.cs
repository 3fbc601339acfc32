/*
 * Checks how a UIRect turns its anchor, pivot, size and insets into a local position, and how it
 * tests a point when turned and scaled. Panel makes a parent centred on its pivot, and Child hangs
 * a 100 × 50 rect on it by an anchor. Several tests then change the parent and expect the children
 * to follow with no further call on them.
 */
using System.Numerics;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;

namespace StarRing.Engine.Tests.UI;

public sealed class UIRectTests : EngineTest
{
    private static UIRect Panel(float w = 1000, float h = 600)
    {
        var rect = new SceneObject("Panel").AddComponent<UIRect>();
        rect.Size = new Vector2(w, h);
        return rect;
    }

    private static UIRect Child(UIRect parent, Vector2 anchor, Vector2 anchored, string name = "Child")
    {
        var rect = new SceneObject(name, parent.SceneObject).AddComponent<UIRect>();
        rect.Size = new Vector2(100, 50);
        rect.Anchor = anchor;
        rect.AnchoredPosition = anchored;
        return rect;
    }

    /// <summary>
    /// The local position is the anchor point, measured from the parent's pivot, plus the anchored
    /// position. For anchor (0.5, 1) on the 1000 × 600 panel that point is (0, 300), so an offset
    /// of -40 gives y = 260; for (0, 0) it is (-500, -300), which gives (-440, -270).
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0f, -40f, 0f, 260f)]
    [InlineData(0f, 0f, 60f, 30f, -440f, -270f)]
    [InlineData(1f, 0.5f, -50f, 0f, 450f, 0f)]
    public void The_anchored_position_counts_from_the_anchor_point_of_the_parent(float ax, float ay, float px, float py, float lx, float ly)
    {
        var child = Child(Panel(), new Vector2(ax, ay), new Vector2(px, py));

        Assert.Equal(new Vector3(lx, ly, 0), child.SceneObject.LocalPosition);
        Assert.Equal(new Vector2(px, py), child.AnchoredPosition);
    }

    /// <summary>
    /// With its pivot in the bottom left corner the 800 × 1000 panel has its top middle at (400,
    /// 1000) and its bottom right at (800, 0). The unchanged offsets then give (400, 960) and (790,
    /// 10).
    /// </summary>
    [Fact]
    public void Children_keep_their_anchored_positions_when_the_parent_resizes_or_moves_its_pivot()
    {
        var panel = Panel();
        var top = Child(panel, new Vector2(0.5f, 1f), new Vector2(0, -40), "Top");
        var corner = Child(panel, new Vector2(1f, 0f), new Vector2(-10, 10), "Corner");

        panel.Size = new Vector2(800, 1000);
        panel.Pivot = new Vector2(0, 0);

        Assert.Equal(new Vector2(0, -40), top.AnchoredPosition);
        Assert.Equal(new Vector3(400, 960, 0), top.SceneObject.LocalPosition);
        Assert.Equal(new Vector3(790, 10, 0), corner.SceneObject.LocalPosition);
    }

    /// <summary>
    /// The insets are left, bottom, right and top. The size is 1000 - 10 - 30 = 960 by 600 - 20 -
    /// 40 = 540, and with the pivot at the bottom left the position is (-500 + 10, -300 + 20). The
    /// smaller panel goes through the same sums.
    /// </summary>
    [Fact]
    public void A_stretched_rect_fills_its_parent_less_the_insets_and_follows_it()
    {
        var panel = Panel();
        var fill = new SceneObject("Fill", panel.SceneObject).AddComponent<UIRect>();
        fill.Pivot = new Vector2(0, 0);
        fill.StretchInsets = new Vector4(10, 20, 30, 40);
        fill.StretchToParent = true;

        Assert.Equal(new Vector2(960, 540), fill.Size);
        Assert.Equal(new Vector3(-490, -280, 0), fill.SceneObject.LocalPosition);

        panel.Size = new Vector2(200, 100);
        Assert.Equal(new Vector2(160, 40), fill.Size);
        Assert.Equal(new Vector3(-90, -30, 0), fill.SceneObject.LocalPosition);
    }

    /// <summary>
    /// The anchored position is set while the template's root is being built, before it hangs under
    /// the canvas, so it must be worked out against the real parent later. The canvas top is at
    /// 960, less 50 gives 910; the banner's height plays no part because its pivot is on its top
    /// edge.
    /// </summary>
    [Fact]
    public void A_template_root_placed_by_anchor_is_placed_against_the_panel_it_is_instantiated_under()
    {
        var canvas = Panel(1080, 1920);
        var banner = new Template("Banner", root =>
        {
            var rect = root.AddComponent<UIRect>();
            rect.Size = new Vector2(1080, 200);
            rect.Anchor = new Vector2(0.5f, 1f);
            rect.Pivot = new Vector2(0.5f, 1f);
            rect.AnchoredPosition = new Vector2(0, -50);
        });

        var o = banner.Instantiate(canvas.SceneObject);

        Assert.Equal(new Vector3(0, 910, 0), o.LocalPosition);
        Assert.Equal(new Vector2(0, -50), o.GetComponent<UIRect>()!.AnchoredPosition);
    }

    /// <summary>
    /// The points are chosen so that an unturned test would fail: (0, 100) lies above the unturned
    /// rect but inside the upright one, and (-150, 40) is inside only after the mirroring. Others
    /// sit 1 to 10 units from an edge to check the doubled size.
    /// </summary>
    [Theory]
    [InlineData("quarter turn about z", 0f, 100f, true)]
    [InlineData("quarter turn about z", 45f, 190f, true)]
    [InlineData("quarter turn about z", -49f, 1f, true)]
    [InlineData("quarter turn about z", 55f, 100f, false)]
    [InlineData("quarter turn about z", 0f, -5f, false)]
    [InlineData("quarter turn about z", 0f, 205f, false)]
    [InlineData("half turn about y", -150f, 40f, true)]
    [InlineData("half turn about y", 150f, 0f, false)]
    public void Contains_sees_the_rect_as_it_appears_after_rotation_and_scale(string turn, float wx, float wy, bool inside)
    {
        // 100 × 50 with the pivot at the middle of its left edge, doubled: x ∈ [0, 200], y ∈ [-50, 50] unturned.
        // A quarter turn about z stands it up over x ∈ [-50, 50], y ∈ [0, 200]; a half turn about y mirrors it
        // to x ∈ [-200, 0].
        var rect = new SceneObject("R").AddComponent<UIRect>();
        rect.Size = new Vector2(100, 50);
        rect.Pivot = new Vector2(0, 0.5f);
        var o = rect.SceneObject;
        o.LocalScale = new Vector3(2, 2, 1);
        // The angles are in degrees. The pivot is on the left edge, so either turn swings the rect
        // to a new place instead of spinning it about its middle.
        o.LocalEulerAngles = turn == "half turn about y" ? new Vector3(0, 180, 0) : new Vector3(0, 0, 90);

        Assert.Equal(inside, rect.Contains(new Vector2(wx, wy)));
    }
}
