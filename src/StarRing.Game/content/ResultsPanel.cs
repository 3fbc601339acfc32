using System.Numerics;
using StarRing.Art;
using StarRing.Battle;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;

namespace StarRing.Content;

/// <summary>
/// The results page over the end panel: the battle's figures at the top, then the damage each skill dealt over the
/// battle with its legend, the kills per tier, the last ten seconds before the end, and the way back to the end
/// panel. The charts' pieces are drawn by <see cref="ResultsPage"/> into their empty areas when it opens.
/// </summary>
public static class ResultsPanel
{
    public static readonly Vector2 ChartSize = new(860f, 290f);
    public static readonly Vector2 KillsSize = new(860f, 150f);
    public static readonly Vector2 RecapSize = new(860f, 170f);

    private const float FigureWidth = 440f;
    private const float FigureHeight = 64f;

    /// <summary>Builds the page (hidden) on the end panel's shade, and the button on the end panel that opens it.</summary>
    public static ResultsPage Build(SceneObject endRoot, SceneObject endPanel, Button open, UIScript hud)
    {
        var page = Build(endRoot, endPanel);
        page.OpenButton = open;
        page.Hud = hud;
        open.AddListener(page.Open);
        return page;
    }

    /// <summary>Builds the page (hidden) on <paramref name="root"/>, shown in place of <paramref name="behind"/>
    /// and closed back to it.</summary>
    public static ResultsPage Build(SceneObject root, SceneObject behind)
    {
        var page = root.AddComponent<ResultsPage>();
        page.EndPanel = behind;
        var panel = UiKit.Panel(root, "Results", new Vector2(1000f, 1580f), new Vector2(0f, -70f)).SceneObject;
        page.Page = panel;
        UiKit.Title(panel, "Title", "战绩", new Vector2(0f, 720f));

        page.Score = Figure(panel, "Score", -1, 615f);
        page.Best = Figure(panel, "Best", 1, 615f);
        page.Time = Figure(panel, "Time", -1, 555f);
        page.Level = Figure(panel, "Level", 1, 555f);
        page.Energy = Figure(panel, "Energy", -1, 495f);
        page.Seed = Figure(panel, "Seed", 1, 495f);

        Section(panel, "DamageTag", "技能伤害", 442f);
        page.ChartScale = UiKit.Label(panel, "Scale", "", UiKit.SmallSize, new Vector2(420f, 44f), new Vector2(210f, 442f),
            UiKit.TextDim, TextAlign.MiddleRight);
        page.Chart = Area(panel, "Chart", ChartSize, new Vector2(0f, 257f));
        page.Legend = UiKit.Node(panel, "Legend", new Vector2(ChartSize.X, 170f), new Vector2(0f, 10f)).SceneObject;

        Section(panel, "KillsTag", "击杀", -105f);
        page.Kills = Area(panel, "Kills", KillsSize, new Vector2(0f, -230f));

        Section(panel, "RecapTag", "最后十秒", -370f);
        page.Fatal = UiKit.Label(panel, "Fatal", "", UiKit.SmallSize, new Vector2(560f, 44f), new Vector2(150f, -370f),
            UiKit.Warning, TextAlign.MiddleRight);
        page.Recap = Area(panel, "Recap", RecapSize, new Vector2(0f, -500f));

        page.Back = UiKit.SecondaryButton(panel, "Back", "返回", new Vector2(480f, 120f), new Vector2(0f, -690f));
        page.Back.AddListener(page.Close);
        FocusKit.Screen(panel, page.Back);
        panel.SetActive(false);
        return page;
    }

    private static Label Figure(SceneObject panel, string name, int side, float y) =>
        UiKit.Label(panel, name, "", UiKit.BodySize, new Vector2(FigureWidth, FigureHeight), new Vector2(side * 230f, y),
            UiKit.Text, TextAlign.MiddleLeft);

    private static void Section(SceneObject panel, string name, string text, float y) =>
        UiKit.Label(panel, name, text, UiKit.BodySize, new Vector2(400f, 56f), new Vector2(-230f, y), UiKit.Accent, TextAlign.MiddleLeft);

    /// <summary>A chart's ground: a faint track the pieces are drawn on.</summary>
    private static SceneObject Area(SceneObject panel, string name, Vector2 size, Vector2 at)
    {
        var rect = UiKit.Node(panel, name, size + new Vector2(24f), at);
        var back = rect.SceneObject.AddComponent<Image>();
        back.Sprite = ProceduralArt.Panel(12);
        back.Color = UiKit.ControlFill.WithAlpha(0.6f);
        back.RaycastTarget = false;
        return UiKit.Node(rect.SceneObject, "Plot", size, Vector2.Zero).SceneObject;
    }
}
