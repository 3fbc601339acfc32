using System.Numerics;
using StarRing.Art;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Screens;

namespace StarRing.Content;

/// <summary>
/// The property view, "PropertyView": the night sky of the home view, the title, the energy in a panel at the
/// top, the four upgrade rows (icon, name, effect, ten level pips, and a buy button whose caption is the cost),
/// a note that bought levels count from the next launch, and the return button.
/// </summary>
public static class PropertyViewTemplate
{
    /// <summary>Pips per row: one per level.</summary>
    public const int Pips = 10;

    private const float RowWidth = 960f;
    private const float RowHeight = 236f;

    /// <summary>Left edge of a row's text and pips, from the row's centre.</summary>
    private const float TextLeft = -300f;

    /// <summary>How far a price sits right of its button's centre, to leave room for the energy mark.</summary>
    private const float CostShift = 26f;

    // The four rows top to bottom, in the view's upgrade order: object names, the stat's own name, its icon tint.
    private static readonly (string Row, string Button, string Name, Color Tint)[] s_rows =
    [
        ("MoveRow", "MoveButton", "迅捷", Color.FromHex("#4FD8FF")),
        ("EXPRow", "EXPButton", "悟性", Color.FromHex("#B58CFF")),
        ("HurtRow", "HurtButton", "锋芒", Color.FromHex("#FF9A4F")),
        ("HpRow", "HpButton", "体魄", Color.FromHex("#FF6F8E")),
    ];

    /// <summary>The stat's own name of upgrade <paramref name="index"/> (0 "Move" to 3 "Hp"), as its row shows it.</summary>
    public static string StatName(int index) => s_rows[index].Name;

    public static void Build(SceneObject root)
    {
        UiKit.NightSkyView(root);
        var view = root.AddComponent<PropertyView>();

        UiKit.Title(root, "Title", "属性强化", new Vector2(0f, 800f));
        BuildEnergy(root, view);

        Sprite[] icons = [PropertyArt.Move, PropertyArt.Exp, PropertyArt.Hurt, PropertyArt.Hp];
        for (var i = 0; i < s_rows.Length; i++)
        {
            BuildRow(root, view, i, icons[i], new Vector2(0f, 360f - (i * (RowHeight + 20f))));
        }
        view.MoveButton = ButtonOf(root, 0);
        view.EXPButton = ButtonOf(root, 1);
        view.HurtButton = ButtonOf(root, 2);
        view.HpButton = ButtonOf(root, 3);

        UiKit.Label(root, "Note", "强化在下次启动游戏后生效", UiKit.SmallSize, new Vector2(900f, 56f), new Vector2(0f, -600f), UiKit.TextDim);
        UiKit.Label(root, "CostNote", "每升一级，所需能量多 100", UiKit.SmallSize, new Vector2(900f, 56f), new Vector2(0f, -656f), UiKit.TextDim.WithAlpha(0.7f));
        view.Rerturn = UiKit.SecondaryButton(root, "Rerturn", "返回", new Vector2(640f, UiKit.ButtonHeight), new Vector2(0f, -800f), HudArt.Home);
        FocusKit.Screen(root, view.Rerturn, view.MoveButton);
    }

    private static void BuildEnergy(SceneObject root, PropertyView view)
    {
        var panel = UiKit.Panel(root, "EnergyPanel", new Vector2(RowWidth, 170f), new Vector2(0f, 600f)).SceneObject;
        var bolt = UiKit.Node(panel, "Icon", new Vector2(96f), new Vector2(-390f, 0f)).SceneObject.AddComponent<Image>();
        bolt.Sprite = PropertyArt.Energy;
        bolt.Color = UiKit.Reached;
        bolt.RaycastTarget = false;
        UiKit.Label(panel, "Caption", "能量", UiKit.CaptionSize, new Vector2(300f, 80f), new Vector2(-170f, 0f), UiKit.Text, TextAlign.MiddleLeft);
        view.EnergyText = UiKit.Label(panel, "EnergyText", "0", 84f, new Vector2(520f, 110f), new Vector2(180f, 0f), UiKit.Reached, TextAlign.MiddleRight);
    }

    private static void BuildRow(SceneObject root, PropertyView view, int index, Sprite icon, Vector2 at)
    {
        var (rowName, buttonName, name, tint) = s_rows[index];
        var row = UiKit.Panel(root, rowName, new Vector2(RowWidth, RowHeight), at).SceneObject;

        var badge = UiKit.Node(row, "Icon", new Vector2(128f), new Vector2(-388f, 0f)).SceneObject;
        var disc = badge.AddComponent<Image>();
        disc.Sprite = UiArt.Disc(128);
        disc.Color = tint.WithAlpha(0.16f);
        disc.RaycastTarget = false;
        UiKit.Fill(badge, "Rim", tint.WithAlpha(0.6f), UiArt.Ring(128, 3));
        var glyph = UiKit.Node(badge, "Glyph", new Vector2(80f), Vector2.Zero).SceneObject.AddComponent<Image>();
        glyph.Sprite = icon;
        glyph.Color = tint;
        glyph.RaycastTarget = false;

        UiKit.Label(row, "Name", name, UiKit.CaptionSize, new Vector2(300f, 64f), new Vector2(TextLeft + 150f, 64f), UiKit.Text, TextAlign.MiddleLeft);
        view.TxtList.Add(UiKit.Label(row, "Effect", "", UiKit.BodySize, new Vector2(470f, 56f), new Vector2(TextLeft + 235f, 2f), UiKit.Accent, TextAlign.MiddleLeft));
        view.gameObjects.Add(BuildPips(row));

        var button = UiKit.SecondaryButton(row, buttonName, "", new Vector2(250f, UiKit.ButtonHeight), new Vector2(335f, 0f));
        var cost = UiKit.CaptionOf(button)!;
        cost.FontSize = UiKit.CaptionSize;
        view.BtnList.Add(cost);
        var bolt = UiKit.Node(button.SceneObject, "Icon", new Vector2(56f), new Vector2(-72f, 0f)).SceneObject.AddComponent<Image>();
        bolt.Sprite = PropertyArt.Energy;
        bolt.Color = UiKit.Reached;
        bolt.RaycastTarget = false;

        // Under the button, for a moment after a refused purchase: the energy still missing.
        var shortBy = UiKit.Label(row, "Short", "", UiKit.SmallSize, new Vector2(250f, 44f), new Vector2(335f, -94f), UiKit.Warning);
        shortBy.SceneObject.SetActive(false);
        view.ShortList.Add(shortBy);
    }

    /// <summary>
    /// Dresses a buy button for its state: a price beside the energy mark; greyed, mark and price dimmed, while the
    /// energy does not reach it; or, once the upgrade is maxed, "满级" centred in the colour the game keeps for what
    /// is reached, with a rim to match, so a finished row reads as done at a glance.
    /// </summary>
    public static void ShowCost(Label cost, bool maxed, bool affordable)
    {
        var button = cost.SceneObject.Parent!;
        cost.Color = maxed ? UiKit.Reached : affordable ? UiKit.Text : UiKit.TextDim.WithAlpha(0.6f);
        cost.SceneObject.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(maxed ? 0f : CostShift, 0f);
        var bolt = button.FindChild("Icon")!;
        bolt.SetActive(!maxed);
        bolt.GetComponent<Image>()!.Color = UiKit.Reached.WithAlpha(affordable ? 1f : 0.35f);
        button.GetComponent<Image>()!.Color = affordable ? UiKit.ControlFill : UiKit.ControlFill.WithAlpha(0.45f);
        var rim = button.FindChild("Rim")?.GetComponent<Image>();
        if (rim != null)
        {
            rim.Color = maxed ? UiKit.Reached.WithAlpha(0.75f) : affordable ? UiKit.Accent.WithAlpha(0.75f) : UiKit.TextDim.WithAlpha(0.3f);
        }
    }

    /// <summary>Ten dark slots, each holding the lit pip that the row's <see cref="ClassScript"/> turns on.</summary>
    private static SceneObject BuildPips(SceneObject row)
    {
        const float pip = 36f;
        const float step = 44f;
        var width = pip + ((Pips - 1) * step);
        var indicator = UiKit.Node(row, "Grade", new Vector2(width, 24f), new Vector2(TextLeft + (width / 2f), -66f)).SceneObject;
        var grade = indicator.AddComponent<ClassScript>();
        for (var i = 0; i < Pips; i++)
        {
            var slot = UiKit.Node(indicator, "Slot" + (i + 1), new Vector2(pip, 22f), new Vector2((-width / 2f) + (pip / 2f) + (i * step), 0f)).SceneObject;
            var dark = slot.AddComponent<Image>();
            dark.Sprite = PropertyArt.Pip;
            dark.Color = Color.White.WithAlpha(0.12f);
            dark.RaycastTarget = false;
            var lit = UiKit.Fill(slot, "Pip", UiKit.Accent, PropertyArt.Pip);
            var glow = UiKit.Node(lit.SceneObject, "Glow", new Vector2(pip + 20f, 42f), Vector2.Zero).SceneObject.AddComponent<Image>();
            glow.Sprite = UiArt.Halo(8, 10);
            glow.Color = UiKit.Accent.WithAlpha(0.35f);
            glow.Blend = BlendMode.Additive;
            glow.RaycastTarget = false;
            grade.gameObjects.Add(lit.SceneObject);
        }
        return indicator;
    }

    private static Button ButtonOf(SceneObject root, int index) =>
        root.FindChild(s_rows[index].Row + "/" + s_rows[index].Button)!.GetComponent<Button>()!;
}
