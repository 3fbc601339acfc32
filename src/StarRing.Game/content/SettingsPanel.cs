using System.Numerics;
using StarRing.Art;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Screens;

namespace StarRing.Content;

/// <summary>
/// The settings' rows, one under the other from <c>top</c> down: the five switches, the two volume sliders side by
/// side, the battle's speed and the side margins' switch, then the language. The home view's sheet and the pause's
/// settings card each frame them with their own title and ways out.
/// </summary>
public static class SettingsPanel
{
    /// <summary>Height of a slider's row: a caption over the track.</summary>
    public const float SliderRowHeight = 150f;

    /// <summary>How far the rows reach down from their top.</summary>
    public const float RowsHeight = (6f * UiKit.RowHeight) + SliderRowHeight + BattleRowsHeight;

    /// <summary>The battle's rows: the speed and the margins' switch.</summary>
    public const float BattleRowsHeight = 2f * UiKit.RowHeight;

    /// <summary>A language's button on the language row.</summary>
    public static readonly Vector2 ChoiceSize = new(170f, 84f);

    /// <summary>Builds the rows under <paramref name="parent"/>, <paramref name="width"/> wide, and the sheet that
    /// runs them on the same object.</summary>
    public static SettingsSheet Build(SceneObject parent, float width, float top)
    {
        var sheet = parent.AddComponent<SettingsSheet>();
        sheet.SetUpImages = [UiArt.ToggleOff, UiArt.ToggleOn];
        var off = sheet.SetUpImages[0];
        var y = top - (UiKit.RowHeight / 2f);
        // Each option is worded as what "on" does, and "on" is what the file calls 1.
        sheet.HurtBtn = UiKit.ToggleRow(parent, "HurtRow", "隐藏伤害数字", "战斗中不再弹出伤害数值", off, width, new Vector2(0f, y));
        sheet.MusicBtn = UiKit.ToggleRow(parent, "MusicRow", "关闭音乐", "战斗时不播放背景音乐", off, width, new Vector2(0f, y -= UiKit.RowHeight));
        sheet.RockerBtn = UiKit.ToggleRow(parent, "RockerRow", "隐藏摇杆", "不显示屏幕上的虚拟摇杆", off, width, new Vector2(0f, y -= UiKit.RowHeight));
        sheet.ShakeBtn = UiKit.ToggleRow(parent, "ShakeRow", "关闭屏幕震动", "受击和爆炸时画面不再晃动", off, width, new Vector2(0f, y -= UiKit.RowHeight));
        sheet.FullscreenBtn = UiKit.ToggleRow(parent, "FullscreenRow", "全屏", "F11 / Alt+Enter 也可开关", off, width, new Vector2(0f, y -= UiKit.RowHeight));
        y -= (UiKit.RowHeight + SliderRowHeight) / 2f;
        // The two volumes share a row, each half its width, so the panel keeps room for more rows.
        const float gap = 60f;
        var half = (width - gap) / 2f;
        sheet.MusicVolume = SliderRow(parent, "MusicVolumeRow", "音乐音量", half, new Vector2(-(half + gap) / 2f, y));
        sheet.EffectsVolume = SliderRow(parent, "EffectsVolumeRow", "音效音量", half, new Vector2((half + gap) / 2f, y));
        y -= (SliderRowHeight + UiKit.RowHeight) / 2f;
        BuildBattleRows(parent, sheet, width, y);
        LanguageRow(parent, sheet, width, new Vector2(0f, y - BattleRowsHeight));
        return sheet;
    }

    /// <summary>The battle's speed, a step down and up either side of the speed it stands at, and the margins'
    /// switch, from <paramref name="y"/> (the middle of the first) down.</summary>
    private static void BuildBattleRows(SceneObject parent, SettingsSheet sheet, float width, float y)
    {
        const float button = 104f;
        const float value = 130f;
        var stepper = UiKit.CaptionRow(parent, "SpeedRow", "战斗速度", "只影响战斗", width, (2f * button) + value, new Vector2(0f, y));
        var right = width / 2f;
        sheet.SpeedUp = UiKit.SecondaryButton(stepper, "SpeedUp", "+", new Vector2(button), new Vector2(right - (button / 2f), 0f));
        sheet.SpeedText = UiKit.Label(stepper, "SpeedText", "1×", UiKit.CaptionSize, new Vector2(value, button), new Vector2(right - button - (value / 2f), 0f), UiKit.Accent);
        sheet.SpeedDown = UiKit.SecondaryButton(stepper, "SpeedDown", "−", new Vector2(button), new Vector2(right - button - value - (button / 2f), 0f));
        sheet.MarginsBtn = UiKit.ToggleRow(parent, "MarginsRow", "隐藏边栏信息", "宽窗口时，战场两侧不显示战况", sheet.SetUpImages[0], width, new Vector2(0f, y - UiKit.RowHeight));
    }

    /// <summary>A caption and hint like a switch's row, with a button for each language at the right, each named in
    /// its own language and so never translated.</summary>
    private static void LanguageRow(SceneObject parent, SettingsSheet sheet, float width, Vector2 at)
    {
        const float gap = 12f;
        var choices = (2f * ChoiceSize.X) + gap;
        var row = UiKit.Node(parent, "LanguageRow", new Vector2(width, UiKit.RowHeight), at).SceneObject;
        var textWidth = width - choices - 40f;
        var textX = (-width / 2f) + (textWidth / 2f);
        UiKit.Label(row, "Caption", "语言", UiKit.BodySize, new Vector2(textWidth, UiKit.BodySize * 1.3f), new Vector2(textX, 28f), UiKit.Text, TextAlign.MiddleLeft);
        UiKit.Label(row, "Hint", "界面文字", UiKit.SmallSize, new Vector2(textWidth, UiKit.SmallSize * 1.3f), new Vector2(textX, -32f), UiKit.TextDim, TextAlign.MiddleLeft);
        var right = width / 2f;
        sheet.ChineseBtn = Choice(row, "Chinese", "中文", new Vector2(right - choices + (ChoiceSize.X / 2f), 0f));
        sheet.EnglishBtn = Choice(row, "English", "English", new Vector2(right - (ChoiceSize.X / 2f), 0f));
    }

    private static Button Choice(SceneObject row, string name, string caption, Vector2 at)
    {
        var o = UiKit.Node(row, name, ChoiceSize, at).SceneObject;
        o.AddComponent<Image>().Sprite = ProceduralArt.Panel(UiKit.Radius / 2);
        UiKit.Fill(o, "Rim", UiKit.Accent.WithAlpha(0.75f), UiArt.Frame(UiKit.Radius / 2, 3));
        UiKit.Label(o, "Caption", caption, UiKit.SmallSize + 4f, ChoiceSize, Vector2.Zero).Translatable = false;
        return o.AddComponent<Button>();
    }

    /// <summary>A caption over a track the width of the row: the whole band under the caption takes the press, so
    /// a thin track is still easy to hit.</summary>
    private static Slider SliderRow(SceneObject parent, string name, string caption, float width, Vector2 at)
    {
        var row = UiKit.Node(parent, name, new Vector2(width, SliderRowHeight), at).SceneObject;
        UiKit.Label(row, "Caption", caption, UiKit.BodySize, new Vector2(width, UiKit.BodySize * 1.3f), new Vector2(0f, 36f), UiKit.Text, TextAlign.MiddleLeft);
        var line = UiKit.Node(row, "Divider", new Vector2(width, 2f), new Vector2(0f, -SliderRowHeight / 2f)).SceneObject.AddComponent<Image>();
        line.Color = Color.White.WithAlpha(0.08f);
        line.RaycastTarget = false;

        const float knob = 52f;
        var band = UiKit.Node(row, "Slider", new Vector2(width - knob, 70f), new Vector2(0f, -30f));
        band.SceneObject.AddComponent<Image>().Color = Color.Clear;
        var track = UiKit.Node(band.SceneObject, "Track", new Vector2(width - knob, 14f), Vector2.Zero).SceneObject.AddComponent<Image>();
        track.Sprite = ProceduralArt.Panel(7);
        track.Color = UiKit.ControlFill;
        track.RaycastTarget = false;
        var fill = UiKit.Node(band.SceneObject, "Fill", new Vector2(0f, 14f), Vector2.Zero);
        var fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Sprite = ProceduralArt.Panel(7);
        fillImage.Color = UiKit.Accent;
        fillImage.RaycastTarget = false;
        var handle = UiKit.Node(band.SceneObject, "Knob", new Vector2(knob), Vector2.Zero);
        var handleImage = handle.SceneObject.AddComponent<Image>();
        handleImage.Sprite = UiArt.Disc(64);
        handleImage.RaycastTarget = false;

        var slider = band.SceneObject.AddComponent<Slider>();
        slider.Fill = fill;
        slider.Knob = handle;
        slider.Value = 1f;
        return slider;
    }
}
