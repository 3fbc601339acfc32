/*
 * Runs the started game and checks that switching language retranslates labels already on screen:
 * on the home page, in a paused battle and beside button icons. Two tests choose the language with
 * the settings sheet's buttons; the other two call Translation.Use once the host is up. Expected
 * words are compared with a label's ShownSpan, the text as drawn, through the two Shown helpers.
 * Hosts started one after another within a test share DataDir, which is how a stored choice can be
 * seen in the next start.
 */
using StarRing.Battle;
using StarRing.Content;
using StarRing.Engine.Render;
using StarRing.Engine.UI;
using StarRing.Game.Tests.Content;
using StarRing.Lang;
using StarRing.Persistence;
using StarRing.Screens;
using EngineScene = StarRing.Engine.Scene.Scene;

namespace StarRing.Game.Tests.Screens;

/// <summary>The settings' language row: a press changes every text on screen at once, is kept in the preferences
/// file (never in "Config"), and the next game opens in it.</summary>
public sealed class LanguageSettingTests : HostTest
{
    [Fact]
    public void English_from_the_home_sheet_changes_every_text_at_once_and_the_next_game_opens_in_it()
    {
        var config = "";
        using (var host = StartHost())
        {
            var home = host.Find<HomePage>()!;
            host.Click(home.SetUpBtn);
            host.RunSeconds(1f);
            // Read only after the sheet is open and a second has run, so the comparison further
            // down covers just what choosing a language writes.
            config = File.ReadAllText(Path.Combine(DataDir, "Config.txt"));

            host.Click(home.Settings.EnglishBtn);

            Assert.Equal(Language.English, Translation.Current);
            Assert.Equal(("Start", "Settings"), (Shown(home.StartGameBtn), Shown(host.Find("MainCanvas/HomePage(Clone)/SetUpPel/Title")!)));
            // The two language buttons keep their own names whichever language is in use, so a
            // player can find the way back.
            Assert.Equal(("中文", "English"), (Shown(home.Settings.ChineseBtn), Shown(home.Settings.EnglishBtn)));
            Assert.True(UiKit.CaptionOf(home.Settings.EnglishBtn)!.Color == UiKit.Ink);
            Assert.Equal(Language.English, Preferences.Read().Language);
            Assert.Equal(config, File.ReadAllText(Path.Combine(DataDir, "Config.txt")));
        }

        // A second host over the same DataDir plays the next launch. Its start button is checked
        // before any click, so the English caption must have outlived the first host.
        using (var host = StartHost())
        {
            var home = host.Find<HomePage>()!;
            Assert.Equal("Start", Shown(home.StartGameBtn));
            host.Click(home.SetUpBtn);
            host.RunSeconds(1f);
            host.Click(home.Settings.ChineseBtn);
            Assert.Equal("开始游戏", Shown(home.StartGameBtn));
            Assert.Equal(Language.Chinese, Preferences.Read().Language);
        }
    }

    [Fact]
    public void English_from_the_pause_settings_reaches_the_paused_battle_behind_them()
    {
        using var host = StartHost();
        host.Click(host.Find<HomePage>()!.StartGameBtn);
        host.Step(5);
        // The key is held for one step and then released, so that a frame sees it down.
        host.Key("Escape", true);
        host.Step();
        host.Key("Escape", false);
        var pause = host.Find<PauseMenu>()!;
        host.Click(pause.Settings);

        host.Click(pause.Sheet.EnglishBtn);
        host.Click(pause.SettingsDone);
        host.Step();

        // The pause menu existed before the language changed, so these captions were translated in
        // place, not built in English.
        Assert.Equal(("Paused", "Resume", "Home"), (Shown(pause.Menu.FindChild("Panel")!.FindChild("Title")!), Shown(pause.Resume), Shown(pause.Home)));
    }

    /// <summary>An icon and its caption stay one centred group, the icon a fixed gap before the text as drawn.</summary>
    [Theory]
    [InlineData(Language.Chinese)]
    [InlineData(Language.English)]
    public void A_buttons_icon_and_caption_stay_centred_together_in_either_language(Language language)
    {
        using var host = StartHost();
        var home = host.Find<HomePage>()!;
        Translation.Use(language);
        host.Step();

        foreach (var button in new[] { home.StartGameBtn, home.PropertyBtn, home.AchievementBtn })
        {
            var caption = UiKit.CaptionOf(button)!;
            var iconObject = button.SceneObject.FindChild("Icon")!;
            var icon = ScreenTour.Bounds(iconObject.GetComponent<UIRect>()!);
            var layout = new TextLayout();
            var box = ScreenTour.Bounds(caption.Rect);
            // The caption is laid out again with its own size, box width and alignment, because
            // its rect tells where the box lies and not where the glyphs begin.
            layout.Layout(caption.ShownSpan, caption.FontSize, box.Width);
            var textLeft = layout.LineOrigin(0, caption.Alignment, box.X, box.Y, box.X + box.Width, box.Y + box.Height).X;
            var middle = ScreenTour.Bounds(button.SceneObject.GetComponent<UIRect>()!);
            Assert.Equal(1, layout.LineCount);
            if (!iconObject.ActiveSelf)
            {
                // "Achievements" on its half-width button leaves its star no room: the caption is centred alone.
                Assert.Equal(middle.X + (middle.Width / 2f), textLeft + (layout.Width / 2f), 1);
                continue;
            }
            Assert.Equal(IconCaption.Gap, textLeft - (icon.X + icon.Width), 1);
            // The group runs from the icon's left edge to the text's right edge. With an icon at
            // 100 and text starting at 140 with width 60, its middle is (100 + 140 + 60) / 2 =
            // 150.
            Assert.Equal(middle.X + (middle.Width / 2f), (icon.X + textLeft + layout.Width) / 2f, 1);
        }
    }

    /// <summary>Each label translates once, when its text or the language changes, not in every drawing.</summary>
    [Fact]
    public void The_home_view_in_English_is_drawn_frame_after_frame_without_allocating()
    {
        using var host = StartHost();
        Translation.Use(Language.English);
        // Past start-up's one-off work, as the idle home view's own allocation test waits.
        host.RunSeconds(4.5f);
        var list = new DrawList();
        // One build before the measurement lets the list grow to the size this view needs, so that
        // growth isn't counted.
        DrawListBuilder.Build(EngineScene.Current, list);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 120; frame++)
        {
            host.Step();
            DrawListBuilder.Build(EngineScene.Current, list);
        }

        // The 120 frames together may not allocate a single byte. The search for the caption comes
        // after the reading because ToArray allocates.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Contains(list.Items.ToArray(), item => item.Text.Span.SequenceEqual("Achievements"));
    }

    private static string Shown(Button button) => UiKit.CaptionOf(button)!.ShownSpan.ToString();

    private static string Shown(Engine.Scene.SceneObject o) => o.GetComponent<Label>()!.ShownSpan.ToString();
}
