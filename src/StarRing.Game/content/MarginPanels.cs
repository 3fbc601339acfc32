using System.Numerics;
using StarRing.Art;
using StarRing.Battle;
using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Persistence;
using StarRing.Runs;
using StarRing.Screens;

namespace StarRing.Content;

/// <summary>
/// The two panels a wide window shows beside the arena during a battle (run by <see cref="BattleMargins"/>): "战况"
/// at the left, with the time large and the kills, damage, damage a second and speed under it, and "技能" at the
/// right, a line for each skill that is held or has dealt damage. Each panel sits just outside the screen's edge,
/// its top level with the HUD's bars; the drawing moves it to the middle of its margin.
/// </summary>
public static class MarginPanels
{
    private const float Width = BattleMargins.PanelWidth;
    private const float Top = 900f;
    private const float FigurePitch = 92f;
    private const float RowPitch = 112f;
    private const float Inset = 36f;
    private const float Pip = 22f;

    /// <summary>The pixel size of the grade pips' disc, drawn down to <see cref="Pip"/>.</summary>
    internal const int PipPicture = 32;
    private const float SkillsHeader = 140f;
    private const float SkillsFooter = 24f;

    private static readonly (string Caption, string Key)[] s_figures =
    [
        ("击杀", "Kills"), ("总伤害", "Dealt"), ("每秒伤害", "PerSecond"), ("速度", "Speed"),
    ];

    public static void Build(SceneObject uiLayer, UIScript hud)
    {
        var margins = hud.SceneObject.AddComponent<BattleMargins>();
        margins.Hud = hud;
        var x = (Screen.Width / 2f) + BattleMargins.Gap + (Width / 2f);
        BuildFigures(uiLayer, margins, -x);
        BuildSkills(uiLayer, margins, x);
        foreach (var speed in Preferences.GameSpeeds)
        {
            margins.SpeedCaptions[speed] = SettingsSheet.SpeedCaption(speed);
        }
    }

    private static void BuildFigures(SceneObject uiLayer, BattleMargins margins, float x)
    {
        var height = 150f + 150f + (s_figures.Length * FigurePitch) + 40f;
        var panel = Panel(uiLayer, "MarginLeft", height, x);
        margins.Left = panel;
        Caption(panel, "战况");
        margins.Clock = UiKit.Label(panel, "Clock", "0:00", 110f, new Vector2(Width - (2f * Inset), 130f), new Vector2(0f, -210f), UiKit.Text);
        FromTop(margins.Clock.Rect);
        var y = -330f;
        foreach (var (caption, key) in s_figures)
        {
            UiKit.Label(panel, key + "Caption", caption, UiKit.BodySize, new Vector2(Width / 2f, FigurePitch), new Vector2((-Width / 4f) + Inset, y),
                UiKit.TextDim, TextAlign.MiddleLeft);
            var value = UiKit.Label(panel, key, "0", UiKit.CaptionSize, new Vector2(Width / 2f, FigurePitch), new Vector2((Width / 4f) - Inset, y),
                UiKit.Text, TextAlign.MiddleRight);
            FromTop(value.Rect);
            FromTop(panel.FindChild(key + "Caption")!.GetComponent<UIRect>()!);
            switch (key)
            {
                case "Kills":
                    margins.Kills = value;
                    break;
                case "Dealt":
                    margins.Dealt = value;
                    break;
                case "PerSecond":
                    margins.PerSecond = value;
                    break;
                default:
                    margins.Speed = value;
                    value.Color = UiKit.Accent;
                    value.Text = "1×";
                    break;
            }
            y -= FigurePitch;
        }
    }

    private static void BuildSkills(SceneObject uiLayer, BattleMargins margins, float x)
    {
        var sources = BattleMargins.RowSources;
        var panel = Panel(uiLayer, "MarginRight", SkillsHeader + (sources.Length * RowPitch) + SkillsFooter, x);
        margins.Right = panel;
        Caption(panel, "技能");
        margins.RowPitch = RowPitch;
        margins.FirstRowY = -SkillsHeader - (RowPitch / 2f);
        margins.SkillsHeader = SkillsHeader;
        margins.SkillsFooter = SkillsFooter;
        var catalogue = GlobalAttr.Skillss();
        margins.Rows = new BattleMargins.Row[sources.Length];
        for (var i = 0; i < sources.Length; i++)
        {
            var skill = BattleMargins.RowSkills[i];
            var picture = skill >= 0 ? catalogue[skill].ImageName : sources[i] == 3 ? "ring" : sources[i] == 2 ? "file" : null;
            margins.Rows[i] = Row(panel, sources[i], picture, skill >= 0, margins.FirstRowY - (i * RowPitch));
        }
    }

    /// <summary>A skill's line: picture, name over the grade pips (for the passive skills), the damage at the right over
    /// its share bar.</summary>
    private static BattleMargins.Row Row(SceneObject panel, int source, string? picture, bool graded, float y)
    {
        var inner = Width - (2f * Inset);
        var rootRect = UiKit.Node(panel, "Row" + BattleTally.SourceName(source), new Vector2(inner, RowPitch), new Vector2(0f, y));
        FromTop(rootRect);
        var root = rootRect.SceneObject;
        var row = new BattleMargins.Row { Root = root };
        var left = -inner / 2f;
        var colour = ResultsPage.SourceColor(source);

        var icon = UiKit.Node(root, "Icon", new Vector2(84f), new Vector2(left + 42f, 0f)).SceneObject.AddComponent<Image>();
        if (picture != null && Resources.Load<Texture>(HudArt.Folder + picture) is { } texture)
        {
            icon.Sprite = new Sprite(texture, picture) { Pivot = new Vector2(0.5f, 0.5f) };
        }
        else
        {
            // The beams have no picture of their own: a disc of their colour.
            icon.Sprite = UiArt.Disc(64);
            icon.Color = colour;
        }
        var textLeft = left + 108f;
        UiKit.Label(root, "Name", ResultsPage.SourceCaption(source), UiKit.BodySize, new Vector2(220f, 56f), new Vector2(textLeft + 110f, 22f),
            UiKit.Text, TextAlign.MiddleLeft);
        row.Damage = UiKit.Label(root, "Damage", "0", UiKit.BodySize, new Vector2(260f, 56f), new Vector2((inner / 2f) - 130f, 22f),
            UiKit.Text, TextAlign.MiddleRight);

        var pips = new List<Image>();
        if (graded)
        {
            for (var p = 0; p < 5; p++)
            {
                var pip = UiKit.Node(root, "Pip" + (p + 1), new Vector2(Pip), new Vector2(textLeft + (Pip / 2f) + (p * (Pip + 8f)), -26f)).SceneObject.AddComponent<Image>();
                pip.Sprite = UiArt.Disc(PipPicture);
                pip.Color = UiKit.ControlFill;
                pips.Add(pip);
            }
        }
        row.Pips = [.. pips];
        const float barWidth = 240f;
        var track = UiKit.Node(root, "Share", new Vector2(barWidth, 12f), new Vector2((inner / 2f) - (barWidth / 2f), -26f));
        var back = track.SceneObject.AddComponent<Image>();
        back.Sprite = ProceduralArt.Panel(5);
        back.Color = UiKit.ControlFill;
        var fill = UiKit.Node(track.SceneObject, "Fill", new Vector2(barWidth, 12f), Vector2.Zero);
        var fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Sprite = ProceduralArt.Panel(5);
        fillImage.Color = colour;
        row.Share = track.SceneObject.AddComponent<ProgressBar>();
        row.Share.Fill = fill;
        root.SetActive(false);
        return row;
    }

    /// <summary>A panel outside the screen, its top level with the HUD's bars and its contents placed from its top
    /// (so the skill panel can grow and shrink downwards), that draws in the margin when there is room.</summary>
    private static SceneObject Panel(SceneObject uiLayer, string name, float height, float x)
    {
        var image = UiKit.Panel(uiLayer, name, new Vector2(Width, height), Vector2.Zero);
        image.Rect.Pivot = new Vector2(0.5f, 1f);
        image.Rect.AnchoredPosition = new Vector2(x, Top);
        var panel = image.SceneObject;
        panel.AddComponent<OutsideScreen>().MinMargin = BattleMargins.MinMargin;
        panel.AddComponent<DrawOffset>();
        return panel;
    }

    private static void Caption(SceneObject panel, string text)
    {
        FromTop(UiKit.Label(panel, "Title", text, UiKit.CaptionSize, new Vector2(Width - (2f * Inset), 70f), new Vector2(0f, -60f), UiKit.Accent).Rect);
        var bar = UiKit.Node(panel, "Bar", new Vector2(56f, 6f), new Vector2(0f, -104f));
        FromTop(bar);
        var image = bar.SceneObject.AddComponent<Image>();
        image.Sprite = ProceduralArt.Panel(3);
        image.Color = UiKit.Accent;
    }

    /// <summary>Counts <paramref name="rect"/>'s place from its panel's top edge.</summary>
    private static void FromTop(UIRect rect) => rect.Anchor = new Vector2(0.5f, 1f);
}
