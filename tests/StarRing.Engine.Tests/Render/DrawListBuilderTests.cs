/*
 * Builds small scenes, turns them into a draw list and checks the items: their order, what is left
 * out, their corners, texture sources, colours and text. Tests about order or visibility give
 * objects a unique red value through Tag and read the names back with Drawn; the geometry tests
 * inspect the list's items directly. The expected numbers follow from a logical screen of 1080 ×
 * 1920 with the world's origin at its middle and y growing upwards, so screen = world + (540,
 * 960). Two tests also measure that steady work allocates nothing.
 */
using System.Numerics;
using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using static StarRing.Engine.Tests.UI.UiFixture;

namespace StarRing.Engine.Tests.Render;

public sealed class DrawListBuilderTests : EngineTest
{
    /// <summary>
    /// Reused by repeated builds within a test, so stale items from an earlier build would show up
    /// as wrong counts or names.
    /// </summary>
    private readonly DrawList _list = new();
    /// <summary>
    /// Maps a red value back to the name it was handed out for; Tag fills it and Drawn reads it.
    /// </summary>
    private readonly Dictionary<float, string> _names = [];

    /// <summary>Tells items apart by the red channel of their colour.</summary>
    private Color Tag(string name)
    {
        // Sixty-fourths are exact in a float, so the value can be a dictionary key and be found
        // again after passing through the builder. The first tag is 1/64, not 0, and up to 64 tags
        // stay within 1.
        var red = (_names.Count + 1) / 64f;
        _names[red] = name;
        return new Color(red, 1, 1);
    }

    /// <summary>
    /// Builds the current scene and names the items in drawing order. It needs the objects that
    /// draw to be tagged, since an unknown red value makes the lookup throw.
    /// </summary>
    private string[] Drawn()
    {
        // The full name is needed because a plain Scene here would mean the namespace of the scene
        // tests.
        DrawListBuilder.Build(StarRing.Engine.Scene.Scene.Current, _list);
        var names = new string[_list.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = _names[_list.Items[i].Color.R];
        }
        return names;
    }

    /// <summary>
    /// An image without a sprite, which draws as one flat item and so gives one name in Drawn.
    /// </summary>
    private Image TaggedBox(string name, SceneObject? parent = null, float x = 0f, float y = 0f, int order = 0)
    {
        var image = Box(name, parent, x, y);
        image.Color = Tag(name);
        image.Order = order;
        return image;
    }

    /// <summary>
    /// A sprite renderer that does have a sprite; without one it would draw nothing.
    /// </summary>
    private SpriteRenderer TaggedSprite(string name, SceneObject? parent = null, int order = 0)
    {
        var renderer = new SceneObject(name, parent).AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(Texture.WhitePixel);
        renderer.Color = Tag(name);
        renderer.Order = order;
        return renderer;
    }

    [Fact]
    public void Order_sorts_first_and_hierarchy_order_breaks_ties_with_children_over_parents_and_later_siblings_on_top()
    {
        var root = new SceneObject("Root");
        TaggedSprite("Player", root, order: 2);
        TaggedBox("A", root);
        var b = TaggedBox("B", root);
        TaggedBox("B1", b.SceneObject);
        TaggedBox("Ground", root, order: -1);
        TaggedSprite("Hud", root, order: 2);
        TaggedBox("C", root);

        // Order −1 puts Ground first though it was made late, the zeros follow the tree with B1
        // straight after its parent B, and Player and Hud share order 2 and keep their sibling
        // order. Sprites and images are sorted together.
        Assert.Equal(["Ground", "A", "B", "B1", "C", "Player", "Hud"], Drawn());
        // Steady frames give the same list again from the reused buffers.
        Assert.Equal(["Ground", "A", "B", "B1", "C", "Player", "Hud"], Drawn());
    }

    [Theory]
    [InlineData("hidden object")]
    [InlineData("hidden parent")]
    [InlineData("disabled image")]
    [InlineData("transparent colour")]
    [InlineData("group faded out")]
    [InlineData("entirely off screen")]
    [InlineData("sprite renderer without a sprite")]
    [InlineData("empty label")]
    public void What_cannot_be_seen_is_left_out(string why)
    {
        // A visible control: it shows that the build ran and that the omission is limited to the
        // other object.
        TaggedBox("Shown");
        var parent = new SceneObject("Parent");
        var image = TaggedBox("Gone", parent);
        switch (why)
        {
            case "hidden object":
                image.SceneObject.SetActive(false);
                break;
            case "hidden parent":
                parent.SetActive(false);
                break;
            case "disabled image":
                image.Enabled = false;
                break;
            case "transparent colour":
                // The alpha changes but the red tag stays, so a wrongly drawn item would still be
                // named.
                image.Color = image.Color.WithAlpha(0);
                break;
            case "group faded out":
                parent.AddComponent<CanvasGroup>().Alpha = 0;
                break;
            case "entirely off screen":
                // The screen's left edge is at world x −540, so the box's middle lies 60 beyond
                // it.
                image.Rect.AnchoredPosition = new Vector2(-600, 0);
                break;
            case "sprite renderer without a sprite":
                // The image is switched off so that the sprite renderer is the one thing left that
                // could draw; the label case does the same.
                image.Enabled = false;
                TaggedSprite("Gone2", parent).Sprite = null;
                break;
            case "empty label":
                image.Enabled = false;
                var label = new SceneObject("Label", parent).AddComponent<Label>();
                // The label is given a colour but no text, so emptiness is the reason it is left
                // out.
                label.Color = Tag("Label");
                break;
        }

        Assert.Equal(["Shown"], Drawn());
    }

    [Theory]
    [InlineData(0f, new string[0])]
    [InlineData(299f, new string[0])]
    [InlineData(300f, new[] { "Margin", "MarginLabel" })]
    [InlineData(1200f, new[] { "Margin", "MarginLabel", "Beyond" })]
    public void Only_what_sits_under_an_outside_screen_draws_in_the_margins_and_only_when_they_have_its_room(float margin, string[] outside)
    {
        // World x −800 is 260 logical pixels left of the screen: in a margin of 300, out of one of 0.
        var panel = new SceneObject("Panel");
        // The panel needs 300 of margin before its subtree draws there: 299 shows nothing, 300 is
        // enough.
        panel.AddComponent<OutsideScreen>().MinMargin = 300f;
        TaggedBox("Margin", panel, -800f, 0f);
        var label = new SceneObject("MarginLabel", panel).AddComponent<Label>();
        label.Text = "12";
        label.Color = Tag("MarginLabel");
        label.Rect.Size = new Vector2(100f, 50f);
        // On the right side this time: the label spans 750 to 850, which is 210 to 310 past the
        // edge at 540, so it still reaches into a margin of 300.
        label.Rect.AnchoredPosition = new Vector2(800f, 0f);
        // Beyond a narrow window's edge even in the margin's subtree; in a wide one it shows.
        TaggedBox("Beyond", panel, -1500f, 0f);
        // The world reaching past the screen's edge stays clipped to it, whatever the window.
        TaggedBox("World", null, -800f, 0f);
        TaggedBox("OnScreen");
        Screen.SideMargin = margin;

        var drawn = Drawn();

        Assert.Contains("OnScreen", drawn);
        // Both sides are sorted because this test is about which items appear, not their order.
        Assert.Equal(outside.Order(StringComparer.Ordinal), drawn.Where(n => n != "OnScreen").Order(StringComparer.Ordinal));
        for (var i = 0; i < _list.Count; i++)
        {
            // Items drawn in the margins carry the Outside flag, and the one on the screen must
            // not.
            Assert.Equal(drawn[i] != "OnScreen", _list.Items[i].Outside);
        }
    }

    [Fact]
    public void Canvas_group_alphas_multiply_down_the_tree_and_a_disabled_group_counts_for_nothing()
    {
        var panel = new SceneObject("Panel");
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = new SceneObject("Inner", panel);
        inner.AddComponent<CanvasGroup>().Alpha = 0.4f;
        // A second group on the same object. If it counted despite being disabled, its zero alpha
        // would take the image out of the list.
        var off = inner.AddComponent<CanvasGroup>();
        off.Alpha = 0f;
        off.Enabled = false;
        var image = TaggedBox("Image", inner);
        image.Color = image.Color.WithAlpha(0.5f);
        TaggedSprite("Sprite", panel);

        DrawListBuilder.Build(StarRing.Engine.Scene.Scene.Current, _list);

        // 0.5 of the panel × 0.4 of the inner group × 0.5 of the image's own colour = 0.1. The
        // sprite sits under the panel alone and gets 0.5.
        Assert.Equal(0.1f, _list.Items[0].Color.A, 5);
        Assert.Equal(0.5f, _list.Items[1].Color.A, 5);
    }

    [Theory]
    [InlineData("none", 1040, 1020, 1080, 1000)]
    [InlineData("scale 2", 1020, 1040, 1100, 1000)]
    [InlineData("quarter turn about z", 1040, 980, 1060, 1020)]
    [InlineData("half turn about y", 1080, 1020, 1040, 1000)]
    public void A_sprite_is_drawn_around_its_pivot_through_the_whole_world_transform(string transform, float tlx, float tly, float brx, float bry)
    {
        // 40 × 20 px, pivot at the bottom middle, standing at world (520, 40) = screen (1060, 1000).
        var texture = new Texture(64, 64, new byte[64 * 64 * 4]);
        var renderer = new SceneObject("Enemy").AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(texture, new RectF(8, 16, 40, 20)) { Pivot = new Vector2(0.5f, 0) };
        var o = renderer.SceneObject;
        o.LocalPosition = new Vector3(520, 40, 0);
        switch (transform)
        {
            case "scale 2":
                o.LocalScale = new Vector3(2, 2, 1);
                break;
            case "quarter turn about z":
                o.LocalEulerAngles = new Vector3(0, 0, 90);
                break;
            case "half turn about y":
                o.LocalEulerAngles = new Vector3(0, 180, 0);
                break;
        }

        DrawListBuilder.Build(StarRing.Engine.Scene.Scene.Current, _list);

        var item = Assert.Single(_list.Items.ToArray());
        Assert.Same(texture, item.Texture);
        // The source stays the sprite's part of the texture in pixels, whatever the transform.
        Assert.Equal(new RectF(8, 16, 40, 20), item.Source);
        AssertNear(new Vector2(tlx, tly), item.TopLeft);
        AssertNear(new Vector2(brx, bry), item.BottomRight);
    }

    [Fact]
    public void A_bordered_sprite_is_nine_sliced_with_corners_keeping_their_size()
    {
        var texture = new Texture(32, 32, new byte[32 * 32 * 4]);
        var image = Box("Panel", w: 200, h: 100);
        // Left 4, bottom 6, right 8, top 10 texture pixels.
        image.Sprite = new Sprite(texture) { Border = new Vector4(4, 6, 8, 10) };

        DrawListBuilder.Build(StarRing.Engine.Scene.Scene.Current, _list);

        // Three rows of three, starting at the bottom left, so item 0 is the bottom left corner, 4
        // the middle and 8 the top right.
        Assert.Equal(9, _list.Count);
        var bottomLeft = _list.Items[0];
        // Source rectangles count y from the top of the texture, so the 6 pixel bottom border
        // starts at 32 − 6 = 26.
        Assert.Equal(new RectF(0, 26, 4, 6), bottomLeft.Source);
        AssertNear(ScreenSpace.WorldToScreen(new Vector2(-100, -50)), bottomLeft.BottomLeft);
        // The corner keeps its 4 × 6 size although the panel is 200 × 100.
        AssertNear(ScreenSpace.WorldToScreen(new Vector2(-96, -44)), bottomLeft.TopRight);
        var middle = _list.Items[4];
        // What the borders leave: 32 − 4 − 8 = 20 wide and 32 − 10 − 6 = 16 high, stretched to end
        // at (100 − 8, 50 − 10) = (92, 40).
        Assert.Equal(new RectF(4, 10, 20, 16), middle.Source);
        AssertNear(ScreenSpace.WorldToScreen(new Vector2(92, 40)), middle.TopRight);
        var topRight = _list.Items[8];
        Assert.Equal(new RectF(24, 0, 8, 10), topRight.Source);
        AssertNear(ScreenSpace.WorldToScreen(new Vector2(100, 50)), topRight.TopRight);
    }

    [Fact]
    public void An_image_without_a_sprite_is_a_flat_rectangle_over_its_rect()
    {
        var image = Box("Shade", x: 40, y: -20, w: 300, h: 120);
        image.Color = new Color(0, 0, 0, 0.6f);

        DrawListBuilder.Build(StarRing.Engine.Scene.Scene.Current, _list);

        var item = Assert.Single(_list.Items.ToArray());
        Assert.Same(Texture.WhitePixel, item.Texture);
        Assert.Equal(new Color(0, 0, 0, 0.6f), item.Color);
        // The rect is centred on (40, −20), so its left is 40 − 150 = −110 and its top −20 + 60 =
        // 40, which is (430, 1000) on the screen.
        AssertNear(new Vector2(430, 1000), item.TopLeft);
        AssertNear(new Vector2(730, 880), item.BottomRight);
    }

    [Theory]
    [InlineData(400f, 100f, 100f, 50f, 300f, -50f)]
    [InlineData(100f, 400f, 200f, 25f, 300f, -25f)]
    public void A_preserved_aspect_fits_the_sprite_inside_the_rect_at_its_pivot(float w, float h, float tlx, float tly, float brx, float bry)
    {
        // A 2:1 sprite in a rect whose pivot is the middle of its right edge, standing at world (300, 0): the spare
        // width goes to the left, the spare height is shared.
        var image = Box("Icon", w: w, h: h);
        image.Rect.Pivot = new Vector2(1, 0.5f);
        image.Rect.AnchoredPosition = new Vector2(300, 0);
        image.Sprite = new Sprite(new Texture(64, 32, new byte[64 * 32 * 4]));
        image.PreserveAspect = true;

        DrawListBuilder.Build(StarRing.Engine.Scene.Scene.Current, _list);

        var item = Assert.Single(_list.Items.ToArray());
        AssertNear(ScreenSpace.WorldToScreen(new Vector2(tlx, tly)), item.TopLeft);
        AssertNear(ScreenSpace.WorldToScreen(new Vector2(brx, bry)), item.BottomRight);
    }

    [Fact]
    public void A_number_set_on_a_label_is_drawn_and_read_like_text_without_a_new_string_per_change()
    {
        var label = new SceneObject("Score").AddComponent<Label>();
        label.Rect.Size = new Vector2(400, 100);
        label.SetNumber(1);
        // A long negative number comes first, so the digits measured below are fewer than the
        // label has already held.
        label.SetNumber(-1234567890123);
        Assert.Equal("-1234567890123", label.TextSpan.ToString());

        // Counts this thread's allocations around the one call; the build and the asserts stay
        // outside, since turning text into strings allocates.
        var before = GC.GetAllocatedBytesForCurrentThread();
        label.SetNumber(987654);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        DrawListBuilder.Build(StarRing.Engine.Scene.Scene.Current, _list);

        Assert.Equal(0, allocated);
        Assert.Equal("987654", Assert.Single(_list.Items.ToArray()).Text.ToString());
        Assert.Equal("987654", label.Text);
        // Reading the text twice must give the same string object, so the string is made once per
        // number.
        Assert.Same(label.Text, label.Text);
        // The list may still be drawn on another thread while the next number is written.
        label.SetNumber(42);
        // The list still holds the old digits, so it must not share a buffer that the label writes
        // over.
        Assert.Equal("987654", Assert.Single(_list.Items.ToArray()).Text.ToString());
        // Plain text takes over from a number set earlier.
        label.Text = "x";
        Assert.Equal("x", label.TextSpan.ToString());
    }

    [Fact]
    public void A_label_is_a_text_item_over_its_rect_with_its_size_scaled_by_the_object()
    {
        var label = new SceneObject("Score").AddComponent<Label>();
        label.Rect.Size = new Vector2(400, 100);
        label.Text = "得分 120";
        label.FontSize = 40;
        label.Alignment = TextAlign.MiddleRight;
        label.OutlineWidth = 3;
        label.SceneObject.LocalScale = new Vector3(1.5f, 1.5f, 1);

        DrawListBuilder.Build(StarRing.Engine.Scene.Scene.Current, _list);

        var item = Assert.Single(_list.Items.ToArray());
        Assert.Equal(DrawKind.Text, item.Kind);
        Assert.Equal("得分 120", item.Text.ToString());
        // The scale of 1.5 applies to the font size (40 to 60), the outline (3 to 4.5) and the
        // rect (400 × 100 to 600 × 150), which is centred on the screen's middle at (540, 960).
        Assert.Equal(60f, item.FontSize, 4);
        Assert.Equal(4.5f, item.OutlineWidth, 4);
        Assert.Equal(TextAlign.MiddleRight, item.Align);
        AssertNear(new Vector2(240, 1035), item.TopLeft);
        AssertNear(new Vector2(840, 885), item.BottomRight);
    }

    [Fact]
    public void Steady_frames_of_a_crowded_scene_allocate_nothing()
    {
        var sprite = new Sprite(Texture.WhitePixel);
        var world = new SceneObject("World");
        for (var i = 0; i < 1500; i++)
        {
            var r = new SceneObject("Enemy", world).AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            // Neighbours in the tree get different orders, so the builder has real sorting to do.
            r.Order = i % 3;
            // Fifty to a row, 20 apart, in thirty rows: x runs from −500 to 480 and y from −300 to
            // 280, so the sprites stay on the screen and are counted below.
            r.SceneObject.LocalPosition = new Vector3((i % 50 * 20) - 500, (i / 50 * 20) - 300, 0);
        }
        var hud = new SceneObject("Hud");
        hud.AddComponent<CanvasGroup>().Alpha = 0.9f;
        Box("Bar", hud).Sprite = new Sprite(Texture.WhitePixel) { Border = new Vector4(0.25f, 0.25f, 0.25f, 0.25f) };
        new SceneObject("Score", hud).AddComponent<Label>().Text = "120";
        var scene = StarRing.Engine.Scene.Scene.Current;
        // Two builds first let the buffers grow to the size this scene needs; the measured ones
        // must then reuse them.
        DrawListBuilder.Build(scene, _list);
        DrawListBuilder.Build(scene, _list);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            DrawListBuilder.Build(scene, _list);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The sprites, nine slices of the bordered bar and one label, which proves that the
        // measured builds did the whole work.
        Assert.Equal(1500 + 9 + 1, _list.Count);
    }

    /// <summary>
    /// Compares by distance because rotations and scales leave small float errors.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
