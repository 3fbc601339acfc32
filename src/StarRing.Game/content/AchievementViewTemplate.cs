/*
 * Builds the achievement view's fixed scene tree and, separately, the card template its grid is
 * filled with. Build adds the view component first, then hands it to the helpers for the scores
 * and the detail box, which store in it the labels and objects whose content or visibility changes
 * later. Cards are no part of that pass: BuildItem shapes one card, and PlaceItem sets an existing
 * card into its cell. Nothing is kept here between calls; the grid constants are what tie the
 * list's rectangle, the card's size and the placement together.
 */
using System.Numerics;
using StarRing.Art;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Screens;

namespace StarRing.Content;

/// <summary>
/// The achievement view, "AchievementView": the night sky, the title, the three best scores in a panel at the
/// top, the skill achievements as a grid of cards (filled in by the view at each opening from "Prefabs/AttItem"),
/// the detail box with its reached and not-reached markers, and the return button.
/// </summary>
public static class AchievementViewTemplate
{
    /// <summary>Cards per row of the achievement grid.</summary>
    public const int Columns = 3;

    /// <summary>Size of one achievement card.</summary>
    public static readonly Vector2 ItemSize = new(296f, 290f);

    /// <summary>
    /// Space between neighbouring cards, across and down. The list's size and PlaceItem both use
    /// it, so a change moves the cards and resizes their rectangle together.
    /// </summary>
    private static readonly Vector2 Gap = new(26f, 24f);

    public static void Build(SceneObject root)
    {
        UiKit.NightSkyView(root);
        var view = root.AddComponent<AchievementView>();

        UiKit.Title(root, "Title", "成就", new Vector2(0f, 800f));
        BuildScores(root, view);

        UiKit.Label(root, "ListTitle", "技能成就", UiKit.BodySize, new Vector2(960f, 60f), new Vector2(0f, 350f), UiKit.TextDim, TextAlign.MiddleLeft);
        // Sizes the rectangle only: 3 × 296 + 2 × 26 = 940 wide and 2 × 290 + 24 = 604 high.
        // PlaceItem's vertical centring assumes the same two rows, so a change here needs one
        // there.
        const int rows = 2;
        var listSize = new Vector2((Columns * ItemSize.X) + ((Columns - 1) * Gap.X), (rows * ItemSize.Y) + ((rows - 1) * Gap.Y));
        view.Attainments = UiKit.Node(root, "Attainments", listSize, new Vector2(0f, 0f)).SceneObject;

        BuildDetail(root, view);
        view.ReturnBtn = UiKit.SecondaryButton(root, "ReturnBtn", "返回", new Vector2(640f, UiKit.ButtonHeight), new Vector2(0f, -800f), HudArt.Home);
        FocusKit.Screen(root, view.ReturnBtn);
    }

    /// <summary>Puts the card at <paramref name="index"/> in its grid cell: rows of <see cref="Columns"/> from the
    /// top left, centred in the list's rectangle.</summary>
    public static void PlaceItem(SceneObject item, int index)
    {
        // The index counts from 0 and fills a row before the next begins: index 4 gives column 1,
        // row 1, and lands at (0, -157). Indices 0 to 5 fill the two rows.
        var column = index % Columns;
        var row = index / Columns;
        // Dividing by 2f keeps the half column that an even count needs for centring. With three
        // columns x is -322, 0 or 322.
        var x = (column - ((Columns - 1) / 2f)) * (ItemSize.X + Gap.X);
        var y = ((ItemSize.Y + Gap.Y) / 2f) - (row * (ItemSize.Y + Gap.Y));
        // The card must already carry a UIRect, which BuildItem adds; without one this line
        // throws.
        item.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(x, y);
    }

    private static void BuildScores(SceneObject root, AchievementView view)
    {
        var panel = UiKit.Panel(root, "Scoreboard", new Vector2(960f, 300f), new Vector2(0f, 555f)).SceneObject;
        UiKit.Label(panel, "Caption", "最高分", UiKit.BodySize, new Vector2(880f, 60f), new Vector2(0f, 102f), UiKit.TextDim);
        string[] ranks = ["第一", "第二", "第三"];
        for (var r = 0; r < 3; r++)
        {
            var x = (r - 1) * 300f;
            var best = r == 0;
            if (r > 0)
            {
                // Columns are 300 apart, so 150 to the left of a column's centre is midway to the
                // one before: the dividers stand at -150 and 150.
                var line = UiKit.Node(panel, "Divider" + r, new Vector2(2f, 160f), new Vector2(x - 150f, -30f)).SceneObject.AddComponent<Image>();
                line.Color = Color.White.WithAlpha(0.08f);
                line.RaycastTarget = false;
            }
            UiKit.Label(panel, "Rank" + (r + 1), ranks[r], UiKit.SmallSize, new Vector2(280f, 50f), new Vector2(x, 32f), best ? UiKit.Reached : UiKit.TextDim);
            // Added in rank order, so entry 0 of Numbers is first place, the one in larger type
            // and the highlight colour.
            view.Numbers.Add(UiKit.Label(panel, "Number" + (r + 1), "0", best ? 84f : 64f, new Vector2(280f, 110f), new Vector2(x, -56f), best ? UiKit.Reached : UiKit.Text));
        }
    }

    private static void BuildDetail(SceneObject root, AchievementView view)
    {
        var box = UiKit.Panel(root, "Detail", new Vector2(960f, 300f), new Vector2(0f, -500f)).SceneObject;
        // Shares the middle of the box with DetailText, which starts empty, so at first the hint
        // alone is read there.
        view.Hint = UiKit.Label(box, "Hint", "点选上方的成就，查看达成条件", UiKit.BodySize, new Vector2(860f, 80f), Vector2.Zero, UiKit.TextDim).SceneObject;
        view.DetailText = UiKit.Label(box, "DetailText", "", UiKit.CaptionSize, new Vector2(860f, 120f), new Vector2(0f, -40f), UiKit.Text);
        view.Achieved = Marker(box, "Achieved", "已达成", UiKit.Reached, UiArt.Star);
        view.Undone = Marker(box, "Undone", "未达成", UiKit.TextDim, UiArt.Lock);
    }

    /// <summary>A pill at the top of the detail box: an icon and a word, in the marker's colour.</summary>
    private static SceneObject Marker(SceneObject box, string name, string word, Color color, Sprite icon)
    {
        // Both markers take this same spot and start hidden; shown together they would cover each
        // other.
        var pill = UiKit.Node(box, name, new Vector2(260f, 76f), new Vector2(0f, 80f)).SceneObject;
        var face = pill.AddComponent<Image>();
        face.Sprite = ProceduralArt.Panel(UiKit.Radius);
        face.Color = color.WithAlpha(0.16f);
        face.RaycastTarget = false;
        UiKit.Fill(pill, "Rim", color.WithAlpha(0.8f), UiArt.Frame(UiKit.Radius, 3));
        var glyph = UiKit.Node(pill, "Icon", new Vector2(44f), new Vector2(-76f, 0f)).SceneObject.AddComponent<Image>();
        glyph.Sprite = icon;
        glyph.Color = color;
        glyph.RaycastTarget = false;
        UiKit.Label(pill, "Word", word, UiKit.BodySize, new Vector2(160f, 60f), new Vector2(28f, 0f), color);
        pill.SetActive(false);
        return pill;
    }

    /// <summary>"Prefabs/AttItem": a card with the achievement's picture over its name, and the highlight that
    /// shows while it is selected.</summary>
    public static void BuildItem(SceneObject root)
    {
        var rect = root.AddComponent<UIRect>();
        rect.Size = ItemSize;
        // The face keeps its default raycast setting while the images laid over it switch theirs
        // off, so they do not take touches meant for the card.
        var face = root.AddComponent<Image>();
        face.Sprite = ProceduralArt.Panel(UiKit.Radius);
        face.Color = UiKit.ControlFill;
        UiKit.Fill(root, "Rim", UiKit.Accent.WithAlpha(0.22f), UiArt.Frame(UiKit.Radius, 3));
        var item = root.AddComponent<AttItem>();

        // Made before the picture and the name, so its tint draws beneath them. Hiding this one
        // parent hides halo, frame and tint together.
        var highlight = UiKit.Node(root, "BgImage", ItemSize, Vector2.Zero).SceneObject;
        // The extra 60 lets the glow reach 30 past the card on each side.
        var halo = UiKit.Node(highlight, "Halo", ItemSize + new Vector2(60f), Vector2.Zero).SceneObject.AddComponent<Image>();
        halo.Sprite = UiArt.Halo(UiKit.Radius, 30);
        halo.Color = UiKit.Accent.WithAlpha(0.45f);
        halo.Blend = BlendMode.Additive;
        halo.RaycastTarget = false;
        UiKit.Fill(highlight, "Frame", UiKit.Accent, UiArt.Frame(UiKit.Radius, 6));
        UiKit.Fill(highlight, "Tint", UiKit.Accent.WithAlpha(0.08f), ProceduralArt.Panel(UiKit.Radius));
        highlight.SetActive(false);
        item.BgImage = highlight;

        var picture = UiKit.Node(root, "Image", new Vector2(170f), new Vector2(0f, 36f)).SceneObject.AddComponent<Image>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        item.Image = picture;
        item.text = UiKit.Label(root, "Text", "", UiKit.CaptionSize, new Vector2(ItemSize.X - 20f, 70f), new Vector2(0f, -96f));

        // Insetting the centre by 38 leaves 12 between the 52-wide mark and the card's top and
        // right edges.
        var mark = UiKit.Node(root, "ReachedMark", new Vector2(52f), new Vector2((ItemSize.X / 2f) - 38f, (ItemSize.Y / 2f) - 38f)).SceneObject;
        var star = mark.AddComponent<Image>();
        star.Sprite = UiArt.Star;
        star.Color = UiKit.Reached;
        star.RaycastTarget = false;
        mark.SetActive(false);
        item.ReachedMark = mark;
    }
}
