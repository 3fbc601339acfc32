using StarRing.Battle;
using StarRing.Effects;
using StarRing.Engine;
using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Engine.UI.Focus;
using StarRing.Screens;
using StarRing.Sdk.Ads;
using StarRing.Testing;

namespace StarRing.Game.Tests.Screens;

/// <summary>Every screen driven by the keyboard alone and by the pad alone, through the host's keys: no pointer
/// event is given anywhere below.</summary>
public sealed class KeyboardAndPadTests : HostTest
{
    /// <summary>The keys of one device: the four moves, press, back and the battle's pause.</summary>
    private sealed record Device(string Up, string Down, string Left, string Right, string Press, string Back, string Pause);

    private static readonly Device Keys = new("Up", "Down", "Left", "Right", "Enter", "Escape", "Escape");
    private static readonly Device Pad = new("Pad.Up", "Pad.Down", "Pad.Left", "Pad.Right", "Pad.A", "Pad.B", "Pad.Start");

    private static Device Of(string device) => device == "keys" ? Keys : Pad;

    private static void Tap(GameHost host, string key, int frames = 1)
    {
        host.Key(key, true);
        host.Key(key, false);
        host.Step(frames);
    }

    /// <summary>Presses <paramref name="key"/> until <paramref name="target"/> has the focus, as a player looking
    /// for it would; fails when it cannot be reached that way.</summary>
    private static void MoveTo(GameHost host, Component target, string key)
    {
        for (var i = 0; i < 12 && FocusNavigator.Focused != target; i++)
        {
            Tap(host, key);
        }
        Assert.True(target == FocusNavigator.Focused, $"{target.SceneObject.Path} is not reached by {key}: the focus is on {FocusNavigator.Focused?.SceneObject.Path ?? "nothing"}");
        Assert.Same(target, FocusNavigator.Shown);
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    public void Every_screen_from_home_through_a_battle_to_its_results_works_by_one_device_alone(string device)
    {
        var d = Of(device);
        File.WriteAllText(Path.Combine(DataDir, "MainStats.txt"), """{"Energy":"1000","Move":"0","EXP":"0","Hurt":"0","Hp":"0"}""");
        using var host = StartHost();
        var home = host.Find<HomePage>()!;

        // Home: the first move shows the focus on start; the property view's buy button, then back.
        Tap(host, d.Down);
        Assert.Same(home.StartGameBtn, FocusNavigator.Shown);
        MoveTo(host, home.PropertyBtn, d.Down);
        Tap(host, d.Press);
        var property = host.Find<PropertyView>()!;
        Assert.True(property.SceneObject.ActiveInHierarchy);
        Assert.Same(property.MoveButton, FocusNavigator.Focused);
        MoveTo(host, property.EXPButton, d.Down);
        Tap(host, d.Press);
        Assert.Equal("900", property.EnergyText.Text);
        Assert.Contains("\"EXP\":\"1\"", File.ReadAllText(Path.Combine(DataDir, "MainStats.txt")), StringComparison.Ordinal);
        Tap(host, d.Back);
        Assert.True(home.SceneObject.ActiveInHierarchy);

        // The achievement list: a card is picked by its press, then back.
        MoveTo(host, home.AchievementBtn, d.Down);
        Tap(host, d.Press);
        var achievements = host.Find<AchievementView>()!;
        var cards = new List<AttItem>();
        achievements.Attainments.GetComponentsInChildren(cards);
        Assert.Same(cards[0], FocusNavigator.Focused);
        MoveTo(host, cards[4], d.Down);
        MoveTo(host, cards[5], d.Right);
        Tap(host, d.Press);
        Assert.True(cards[5].isSelect);
        Tap(host, d.Back);
        Assert.True(home.SceneObject.ActiveInHierarchy);

        // The settings sheet: a switch, a slider, then back out; the sheet slides over physics steps.
        // The help page: a tab by its press, then back to the home view.
        MoveTo(host, host.Find<QuitDialog>()!.QuitBtn, d.Up);
        MoveTo(host, home.HelpBtn, d.Left);
        Tap(host, d.Press);
        var help = host.Find<HelpPage>()!;
        Assert.True(help.SceneObject.ActiveInHierarchy);
        MoveTo(host, help.Tabs[2], d.Right);
        Tap(host, d.Press);
        Assert.True(help.PageObjects[2].ActiveSelf);
        Tap(host, d.Back);
        Assert.True(home.SceneObject.ActiveInHierarchy);

        MoveTo(host, host.Find<QuitDialog>()!.QuitBtn, d.Up);
        MoveTo(host, home.SetUpBtn, d.Right);
        Tap(host, d.Press, 60);
        var sheet = home.Settings;
        // Escape now closes the sheet, so the home view's quit button under it no longer wears the Esc / B glyph.
        var quitGlyph = host.Find<QuitDialog>()!.QuitBtn.SceneObject.FindChild("Glyph")!.GetComponent<InputGlyph>()!;
        Assert.False(quitGlyph.Face.Enabled);
        var shakeBefore = sheet.Prefs.ScreenShake;
        MoveTo(host, sheet.ShakeBtn, d.Down);
        Tap(host, d.Press);
        Assert.NotEqual(shakeBefore, sheet.Prefs.ScreenShake);
        var volume = sheet.Prefs.EffectsVolume;
        MoveTo(host, sheet.EffectsVolume, d.Down);
        Tap(host, d.Left);
        Assert.Equal(volume - FocusNavigator.SliderStep, sheet.Prefs.EffectsVolume, 3);
        Tap(host, d.Back, 60);
        Assert.Same(home.SetUpBtn, FocusNavigator.Focused);

        // A battle, and its first offer: the middle card is taken.
        MoveTo(host, home.StartGameBtn, d.Down);
        Tap(host, d.Press);
        var hud = host.Find<UIScript>()!;
        Assert.True(hud.SceneObject.ActiveInHierarchy);
        host.RunSeconds(2f);
        hud.MoveUp();
        host.Step(30);
        Assert.Same(hud.buttons[0], FocusNavigator.Focused);
        var picked = false;
        hud.buttons[1].AddListener(() => picked = true);
        MoveTo(host, hud.buttons[1], d.Right);
        Tap(host, d.Press);
        Assert.True(picked);
        Assert.False(hud.AddSkill.ActiveSelf);
        Assert.True(hud.Role.GetComponent<Role>()!.IsMove);

        // The pause, its settings and back to the menu, then resume.
        var pause = hud.SceneObject.GetComponent<PauseMenu>()!;
        Tap(host, d.Pause);
        Assert.True(pause.IsPaused);
        Assert.Same(pause.Resume, FocusNavigator.Focused);
        MoveTo(host, pause.Settings, d.Down);
        Tap(host, d.Press);
        Assert.True(pause.SettingsCard.ActiveSelf);
        Assert.NotNull(FocusNavigator.Focused);
        Tap(host, d.Back);
        Assert.False(pause.SettingsCard.ActiveSelf);
        Assert.True(pause.IsPaused);
        Assert.Same(pause.Settings, FocusNavigator.Focused);
        MoveTo(host, pause.Resume, d.Up);
        Tap(host, d.Press);
        Assert.False(pause.IsPaused);

        // The end panel: the results page and back, then home.
        hud.BloodLoss(2f);
        host.RunSeconds(UIScript.DeathSeconds + UIScript.EndRiseSeconds + 0.2f);
        Assert.Same(hud.Restart, FocusNavigator.Focused);
        var results = hud.End.GetComponent<ResultsPage>()!;
        Tap(host, d.Down);
        MoveTo(host, results.OpenButton!, d.Right);
        Tap(host, d.Press);
        Assert.True(results.IsOpen);
        Assert.Same(results.Back, FocusNavigator.Focused);
        Tap(host, d.Back);
        Assert.False(results.IsOpen);
        MoveTo(host, hud.Return1, d.Left);
        Tap(host, d.Press);
        Assert.True(home.SceneObject.ActiveInHierarchy);
        Assert.False(hud.SceneObject.ActiveInHierarchy);

        // The run history: the battle just played is its first row, whose results page opens and goes back.
        MoveTo(host, home.AchievementBtn, d.Down);
        MoveTo(host, home.HistoryBtn, d.Right);
        Tap(host, d.Press);
        var history = host.Find<HistoryView>()!;
        Assert.True(history.SceneObject.ActiveInHierarchy);
        Assert.Same(history.Rows[0].Open, FocusNavigator.Focused);
        Tap(host, d.Press);
        Assert.True(history.Results.IsOpen);
        Tap(host, d.Back);
        Assert.False(history.Results.IsOpen);
        Tap(host, d.Back);
        Assert.True(home.SceneObject.ActiveInHierarchy);

        // Restart from home, and the end panel's restart.
        MoveTo(host, home.StartGameBtn, d.Down);
        Tap(host, d.Press);
        host.RunSeconds(1f);
        hud.BloodLoss(2f);
        host.RunSeconds(UIScript.DeathSeconds + UIScript.EndRiseSeconds + 0.2f);
        Tap(host, d.Press);
        Assert.False(hud.IsOver);
        Assert.False(hud.End.ActiveSelf);
    }

    [Fact]
    public void Prompts_show_the_glyphs_of_the_device_used_last_and_switch_with_it()
    {
        using var host = StartHost();
        Tap(host, "Down");
        Tap(host, "Enter");
        var hud = host.Find<UIScript>()!;
        string Glyphs() => string.Join(" ", new[] { hud.RingBtn, hud.FileBtn, hud.FreezingBtn }
            .Select(b => b.SceneObject.FindChild("Glyph")!.GetComponent<InputGlyph>()!.Text.Text));
        Assert.Equal("1 2 3", Glyphs());

        Input.SetStick(new(0.9f, 0f));
        host.Step();
        Assert.Equal("X Y RB", Glyphs());
        Input.SetStick(default);
        Tap(host, "Pad.Start");
        Assert.Equal("A", host.Find("MainCanvas/FocusRing/Press")!.GetComponent<InputGlyph>()!.Text.Text);

        Tap(host, "Down");
        Assert.Equal("Enter", host.Find("MainCanvas/FocusRing/Press")!.GetComponent<InputGlyph>()!.Text.Text);
        Tap(host, "Escape");
        Assert.Equal("1 2 3", Glyphs());
    }

    // The take-all button asks for its advert as it is pressed, and says so while it loads.
    [ExpectErrors("^请先加载广告$")]
    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    public void The_advert_is_skipped_by_the_press_and_closed_by_the_back_key_once_it_has_run(string device)
    {
        var d = Of(device);
        using var host = StartHost();
        Tap(host, d.Down);
        Tap(host, d.Press);
        var hud = host.Find<UIScript>()!;
        foreach (var watch in (bool[])[false, true])
        {
            hud.MoveUp();
            host.Step(30);
            MoveTo(host, hud.AllMoveUpBtn, d.Down);
            Tap(host, d.Press);
            host.RunSeconds(AdSdk.LoadSeconds + 0.5f);
            var overlay = host.Find<AdOverlay>()!;
            Assert.True(overlay.SceneObject.ActiveInHierarchy);
            Assert.Same(overlay.Skip, FocusNavigator.Focused);
            if (watch)
            {
                // Before the end the back key does nothing; after it, it closes.
                Tap(host, d.Back);
                Assert.True(overlay.SceneObject.ActiveInHierarchy);
                host.RunSeconds(AdSdk.PlaySeconds);
                Assert.Same(overlay.Close, FocusNavigator.Focused);
                Tap(host, d.Back);
            }
            else
            {
                Tap(host, d.Press);
            }
            Assert.False(overlay.SceneObject.ActiveInHierarchy);
            Assert.False(hud.AddSkill.ActiveSelf);
        }
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("pad")]
    public void Back_on_the_home_view_asks_to_quit_staying_is_focused_and_quitting_asks_the_loop_to_close(string device)
    {
        var d = Of(device);
        using var host = StartHost();
        var quit = host.Find<QuitDialog>()!;

        Tap(host, d.Back);
        Assert.True(quit.Dialog.ActiveSelf);
        Assert.Same(quit.CancelBtn, FocusNavigator.Focused);
        Tap(host, d.Press);
        Assert.False(quit.Dialog.ActiveSelf);
        Assert.False(GameLoop.QuitRequested);

        Tap(host, d.Back);
        Tap(host, d.Back);
        Assert.False(quit.Dialog.ActiveSelf);
        Tap(host, d.Back);
        MoveTo(host, quit.ConfirmBtn, d.Left);
        Tap(host, d.Press);
        Assert.True(GameLoop.QuitRequested);
    }
}
