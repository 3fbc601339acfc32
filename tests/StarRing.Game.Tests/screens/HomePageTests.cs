/*
 * Drives the real home view through a test host with simulated clicks, drags and frames, and
 * checks what it leaves in the save files, the sprites, the audio buses and the panel's position.
 * Save files a test depends on are written before StartHost, because the view reads them as it
 * comes up. Tests that only care where a button leads call StandIns before the click, and those
 * views log their openings in the shared _opened list. The settings panel is followed through
 * SetUpNum: 0 while it slides in, 1 while it is to slide out, 2 at rest.
 */
using System.Numerics;
using System.Text;
using StarRing.Engine.Audio;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Frame.Views;
using StarRing.Persistence;
using StarRing.Screens;
using StarRing.Testing;

namespace StarRing.Game.Tests.Screens;

public sealed class HomePageTests : HostTest
{
    private const string HomePath = "MainCanvas/HomePage(Clone)";
    /// <summary>
    /// Compared as exact text, so key order and the lack of spaces are part of what is checked, not
    /// just the values.
    /// </summary>
    private const string DefaultConfig = """{"Hurt":"0","Music":"0","Rocker":"0"}""";

    /// <summary>What the views the home view leads to were opened with, recorded by stand-ins.</summary>
    private readonly List<string> _opened = [];

    /// <summary>
    /// The two cases are no save files at all and files that exist with no content; both must end
    /// with the defaults written.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_first_run_writes_both_default_files_and_shows_every_switch_off(bool emptyFilesExist)
    {
        if (emptyFilesExist)
        {
            File.WriteAllText(SavePath("Config"), "");
            File.WriteAllText(SavePath("Achievement"), "");
        }

        using var host = StartHost();
        var page = Home(host);

        // Comparing bytes rather than text also catches a byte order mark, which ReadAllText would
        // silently drop.
        Assert.Equal(Encoding.UTF8.GetBytes(DefaultConfig), File.ReadAllBytes(SavePath("Config")));
        Assert.Equal(Encoding.UTF8.GetBytes(DefaultSaves.Achievement), File.ReadAllBytes(SavePath("Achievement")));
        Assert.Equal(["Hurt", "Music", "Rocker"], page.Settings.ConfigJson.Keys);
        // Without two distinct sprites the check below would pass whichever way the switches were
        // drawn.
        Assert.NotSame(page.Settings.SetUpImages[0], page.Settings.SetUpImages[1]);
        Assert.All(new[] { page.Settings.HurtBtn, page.Settings.MusicBtn, page.Settings.RockerBtn }, b => Assert.Same(page.Settings.SetUpImages[0], SpriteOf(b)));
    }

    [Fact]
    public void Saved_files_are_read_not_replaced_and_only_a_1_shows_a_switch_on()
    {
        // "5" is no setting the game writes; anything but 1 counts as the option not taken.
        const string config = """{"Hurt":"1","Music":"5","Rocker":"0"}""";
        const string achievement = """{"Scoreboard":{"1":90,"2":40,"3":7},"SkillMaxed":{"Halo":{"IsReach":true,"CodeName":"Halo"}}}""";
        File.WriteAllText(SavePath("Config"), config);
        File.WriteAllText(SavePath("Achievement"), achievement);

        using var host = StartHost();
        var page = Home(host);

        Assert.Same(page.Settings.SetUpImages[1], SpriteOf(page.Settings.HurtBtn));
        Assert.Same(page.Settings.SetUpImages[0], SpriteOf(page.Settings.MusicBtn));
        Assert.Same(page.Settings.SetUpImages[0], SpriteOf(page.Settings.RockerBtn));
        Assert.Equal(config, File.ReadAllText(SavePath("Config")));
        Assert.Equal(achievement, File.ReadAllText(SavePath("Achievement")));

        OpenPanel(host, page);
        // Only "0" turns into "1" on a press. Here "5" becomes "0", so the switch looks off both
        // before and after, and the rewritten file is what shows that the press was handled.
        host.Click(page.Settings.MusicBtn);

        Assert.Equal("""{"Hurt":"1","Music":"0","Rocker":"0"}""", File.ReadAllText(SavePath("Config")));
        Assert.Same(page.Settings.SetUpImages[0], SpriteOf(page.Settings.MusicBtn));
    }

    /// <summary>
    /// Starts from the defaults, so the first press must change one key from "0" to "1" and the
    /// second must bring back the default text exactly.
    /// </summary>
    [Theory]
    [InlineData("Hurt", """{"Hurt":"1","Music":"0","Rocker":"0"}""")]
    [InlineData("Music", """{"Hurt":"0","Music":"1","Rocker":"0"}""")]
    [InlineData("Rocker", """{"Hurt":"0","Music":"0","Rocker":"1"}""")]
    public void Each_switch_flips_its_own_setting_and_rewrites_the_whole_file_in_key_order(string key, string afterFirstPress)
    {
        using var host = StartHost();
        var page = Home(host);
        var button = key switch
        {
            "Hurt" => page.Settings.HurtBtn,
            "Music" => page.Settings.MusicBtn,
            _ => page.Settings.RockerBtn,
        };
        OpenPanel(host, page);

        host.Click(button);
        Assert.Equal(afterFirstPress, File.ReadAllText(SavePath("Config")));
        Assert.Same(page.Settings.SetUpImages[1], SpriteOf(button));
        Assert.Equal("1", page.Settings.ConfigJson[key]);

        host.Click(button);
        Assert.Equal(DefaultConfig, File.ReadAllText(SavePath("Config")));
        Assert.Same(page.Settings.SetUpImages[0], SpriteOf(button));
    }

    [Fact]
    public void The_open_argument_shows_or_hides_continue_and_an_empty_one_leaves_it()
    {
        using var host = StartHost();
        var page = Home(host);
        var ui = UIManager.instance;
        // A delegate rather than a stored value, so the button's state is read afresh at each
        // assertion.
        var shown = () => page.ContinueBtn.SceneObject.ActiveSelf;

        Assert.False(shown());
        ui.OpenView("HomePage", [0]);
        Assert.True(shown());
        // The empty argument is tried once after showing and once after hiding; a single try could
        // not tell "left alone" from a fixed default.
        ui.OpenView("HomePage", []);
        Assert.True(shown());
        ui.OpenView("HomePage", [1]);
        Assert.False(shown());
        ui.OpenView("HomePage", []);
        Assert.False(shown());
    }

    [Fact]
    public void The_panel_slides_in_one_width_in_fixed_steps_and_a_second_press_leaves_it_still()
    {
        using var host = StartHost();
        // At this frame time one host step moves the panel by exactly one 20-unit step, which the
        // counts below rely on.
        host.FrameTime = 0.02f;
        var page = Home(host);
        var width = page.SetUpPel.GetComponent<UIRect>()!.Size.X;
        Assert.Equal(new Vector2(540f, 0f), page.SetUpVector);
        Assert.Equal(2, page.SetUpNum);

        host.Click(page.SetUpBtn);
        Assert.Equal(0, page.SetUpNum);
        var steps = 0;
        var x = page.SetUpPel.LocalPosition.X;
        // The cap keeps a panel that never comes to rest from hanging the run; the step count
        // asserted after the loop then shows the failure.
        while (page.SetUpNum != 2 && steps < 200)
        {
            host.Step();
            steps++;
            var now = page.SetUpPel.LocalPosition.X;
            // The last step is cut short at the open place. With a width of 50, x would go 540,
            // 520, 500 and then 490 rather than 480, which makes ceil(50 / 20) = 3 steps.
            Assert.Equal(Math.Max(x - 20f, page.SetUpVector.X - width), now);
            x = now;
        }

        Assert.Equal((int)MathF.Ceiling(width / 20f), steps);
        Assert.Equal(new Vector3(page.SetUpVector.X - width, 0f, 0f), page.SetUpPel.LocalPosition);

        var open = page.SetUpPel.LocalPosition;
        // The panel is already at its open place, so after one more step it must be at rest again
        // without having moved.
        host.Click(page.SetUpBtn);
        host.Step();
        Assert.Equal(open, page.SetUpPel.LocalPosition);
        Assert.Equal(2, page.SetUpNum);

        // A tap on the sheet itself, between its controls, is no tap on the background.
        var backing = page.SetUpPel.FindChild("Backing")!.GetComponent<UIRect>()!;
        var onSheet = Engine.Render.ScreenSpace.WorldToScreen(backing.WorldCenter) + new Vector2(-200f, 0f);
        // Proves that the point really falls on the sheet's backing; if it hit a control or missed
        // the sheet, the click below would test something else.
        Assert.Same(backing.SceneObject, PointerRouter.HitTest(onSheet));
        ClickAt(host, onSheet);
        host.Step(5);
        Assert.Equal(open, page.SetUpPel.LocalPosition);
    }

    [Theory]
    [InlineData("close button")]
    [InlineData("done button")]
    [InlineData("background")]
    public void Every_way_out_slides_the_open_panel_back_to_its_closed_place(string way)
    {
        using var host = StartHost();
        host.FrameTime = 0.02f;
        var page = Home(host);
        var width = page.SetUpPel.GetComponent<UIRect>()!.Size.X;
        OpenPanel(host, page);

        switch (way)
        {
            case "close button":
                host.Click(page.SetUpOff);
                break;
            case "done button":
                host.Click(page.SetUpPel.FindChild("Done")!);
                break;
            default:
                // Left of the open sheet, between the title and the buttons: nothing there but the view itself.
                var background = new Vector2(140f, 1020f);
                // The hit must be the page itself, or the click would not exercise the
                // background's own way of closing the panel.
                Assert.Same(page.SceneObject, PointerRouter.HitTest(background));
                ClickAt(host, background);
                break;
        }
        // Read before any step: the press only marks the panel as closing, and the frames that
        // follow do the moving.
        Assert.Equal(1, page.SetUpNum);
        host.Step((int)MathF.Ceiling(width / 20f));

        Assert.Equal(2, page.SetUpNum);
        Assert.Equal(new Vector3(page.SetUpVector, 0f), page.SetUpPel.LocalPosition);
    }

    /// <summary>
    /// The expected text is the view's name, a colon and the open arguments joined by commas, so
    /// nothing follows the colon when none are passed. Continue passes 1 and leaves the panel state
    /// at rest, while the other three set it to closing.
    /// </summary>
    [Theory]
    [InlineData("StartGameBtn", "MainView:0", 1)]
    [InlineData("ContinueBtn", "MainView:1", 2)]
    [InlineData("AchievementBtn", "AchievementView:", 1)]
    [InlineData("PropertyBtn", "PropertyView:", 1)]
    public void The_main_buttons_leave_for_their_views(string button, string opened, int setUpNum)
    {
        using var host = StartHost();
        StandIns();
        var page = Home(host);
        // Only continue needs a paused battle; with one, start asks first (tested below).
        UIManager.instance.OpenView("HomePage", [button == "ContinueBtn" ? 0 : 1]);

        host.Click(ButtonNamed(page, button));

        Assert.Equal([opened], _opened);
        Assert.False(page.SceneObject.ActiveSelf);
        Assert.Equal(setUpNum, page.SetUpNum);
    }

    [Fact]
    public void Starting_a_battle_with_the_panel_open_closes_the_panel_when_home_is_shown_again()
    {
        using var host = StartHost();
        host.FrameTime = 0.02f;
        StandIns();
        var page = Home(host);
        var width = page.SetUpPel.GetComponent<UIRect>()!.Size.X;
        OpenPanel(host, page);
        var open = page.SetUpPel.LocalPosition;

        // The open sheet covers the middle of the start button; its left end still shows.
        var start = page.StartGameBtn.GetComponent<UIRect>()!;
        // Half the width less 30 lands just inside the left edge: for a width of 400 the point is
        // 170 left of the centre.
        var leftEnd = Engine.Render.ScreenSpace.WorldToScreen(start.WorldCenter) - new Vector2((start.Size.X / 2f) - 30f, 0f);
        ClickAt(host, leftEnd);

        Assert.Equal(["MainView:0"], _opened);
        // The start button has marked the panel as closing, but the home view is hidden, so sixty
        // frames must not move it. The slide runs only once the view is shown again, and then
        // takes its full number of steps.
        host.Step(60);
        Assert.Equal(open, page.SetUpPel.LocalPosition);

        UIManager.instance.CloseView("MainView");
        UIManager.instance.OpenView("HomePage", [0]);
        host.Step((int)MathF.Ceiling(width / 20f));

        Assert.Equal(2, page.SetUpNum);
        Assert.Equal(new Vector3(page.SetUpVector, 0f), page.SetUpPel.LocalPosition);
    }

    [Fact]
    public void With_a_battle_left_running_continue_has_the_highlight_and_start_asks_before_throwing_it_away()
    {
        using var host = StartHost();
        var page = Home(host);
        Assert.True(StarRing.Content.UiKit.IsPrimary(page.StartGameBtn));
        host.Click(page.StartGameBtn);
        host.Step(5);
        var hud = host.Find<StarRing.Battle.UIScript>()!;
        // A marker value: still 7 after continuing shows the same battle went on, and 0 after
        // agreeing to start shows that it was reset.
        hud.Energy = 7;
        host.Click(hud.Return);
        host.Step();

        Assert.True(page.ContinueBtn.SceneObject.ActiveInHierarchy);
        Assert.True(StarRing.Content.UiKit.IsPrimary(page.ContinueBtn));
        Assert.False(StarRing.Content.UiKit.IsPrimary(page.StartGameBtn));

        // The first press on start only asks; staying keeps the battle and what it earned.
        host.Click(page.StartGameBtn);
        Assert.True(page.StartConfirm.ActiveInHierarchy);
        Assert.True(page.SceneObject.ActiveSelf);
        host.Click(page.CancelStartBtn);
        Assert.False(page.StartConfirm.ActiveInHierarchy);
        Assert.True(page.SceneObject.ActiveSelf);
        host.Step(60);
        host.Click(page.ContinueBtn);
        Assert.False(page.SceneObject.ActiveSelf);
        Assert.Equal(7, hud.Energy);

        // Agreeing starts afresh.
        host.Click(hud.Return);
        host.Click(page.StartGameBtn);
        host.Click(page.ConfirmStartBtn);
        Assert.False(page.SceneObject.ActiveSelf);
        Assert.False(page.StartConfirm.ActiveInHierarchy);
        Assert.Equal(0, hud.Energy);
    }

    [Fact]
    public void The_policy_button_shows_a_dialog_that_blocks_the_view_until_closed()
    {
        using var host = StartHost();
        StandIns();
        var page = Home(host);
        var dialog = host.Find(HomePath + "/PolicyPanel")!;
        Assert.False(dialog.ActiveSelf);

        host.Click(page.PolicyBtn);
        Assert.True(dialog.ActiveSelf);
        // The press is aimed at the start button but must be stopped by the dialog. A start that
        // got through would add an entry to _opened and set SetUpNum to 1.
        host.Click(page.StartGameBtn);
        Assert.Empty(_opened);
        Assert.Equal(2, page.SetUpNum);

        host.Click(dialog.FindChild("Card/CloseBtn")!);
        Assert.False(dialog.ActiveSelf);
        // Start lies under the dialog's button: a click at once would be the second half of a double click.
        host.RunSeconds((float)PointerRouter.RepeatSeconds);
        host.Click(page.StartGameBtn);
        Assert.Equal(["MainView:0"], _opened);
    }

    private static HomePage Home(GameHost host) => host.Find(HomePath)!.GetComponent<HomePage>()!;

    private static Sprite? SpriteOf(Button button) => button.GetComponent<Image>()!.Sprite;

    [Fact]
    public void The_kept_volumes_reach_the_buses_at_start_and_each_slider_sets_its_bus_and_file_as_it_moves()
    {
        // Has to exist before the host starts, because the volumes are applied to the buses during
        // start-up.
        File.WriteAllText(SavePath(Preferences.FileName), """{"MusicVolume":0.25,"EffectsVolume":0.75}""");
        using var host = StartHost();
        var page = Home(host);
        Assert.Equal(0.25f, AudioSystem.BusVolume(AudioBus.Music));
        Assert.Equal(0.75f, AudioSystem.BusVolume(AudioBus.Effects));
        Assert.Equal(0.25f, page.Settings.MusicVolume.Value);
        OpenPanel(host, page);

        // A press on the track jumps there; a drag follows, past the end only to the end.
        var music = TrackEnds(page.Settings.MusicVolume);
        host.PointerDown(Vector2.Lerp(music.Left, music.Right, 0.5f).X, music.Left.Y);
        // Checked while the pointer is still down: bus and file must follow the movement, not wait
        // for the release.
        Assert.Equal(0.5f, AudioSystem.BusVolume(AudioBus.Music), 0.01f);
        Assert.Equal(0.5f, Preferences.Read().MusicVolume, 0.01f);
        host.Drag(music.Left.X - 200f, music.Left.Y);
        host.PointerUp(music.Left.X - 200f, music.Left.Y);
        Assert.Equal(0f, AudioSystem.BusVolume(AudioBus.Music));
        Assert.Equal(0f, page.Settings.MusicVolume.Value);

        var effects = TrackEnds(page.Settings.EffectsVolume);
        // One pixel inside the right end keeps the press on the track before the drag goes back to
        // a fifth of its length.
        host.PointerDown(effects.Right.X - 1f, effects.Right.Y);
        host.Drag(Vector2.Lerp(effects.Left, effects.Right, 0.2f).X, effects.Right.Y);
        host.PointerUp(Vector2.Lerp(effects.Left, effects.Right, 0.2f).X, effects.Right.Y);

        var kept = Preferences.Read();
        Assert.Equal(0.2f, AudioSystem.BusVolume(AudioBus.Effects), 0.01f);
        // The file holds whatever the pointer position gave, so it is rounded: 0.198 would count
        // as 0.2. The music volume must still be the 0 set earlier.
        Assert.Equal((0f, 0.2f), (kept.MusicVolume, MathF.Round(kept.EffectsVolume, 2)));
        Assert.Equal(0f, AudioSystem.BusVolume(AudioBus.Music));
        // Volumes are kept in the preferences file, so moving the sliders must leave the switches'
        // file as it was.
        Assert.Equal(DefaultConfig, File.ReadAllText(SavePath("Config")));
    }

    /// <summary>The screen points of a slider's two ends, on its middle line.</summary>
    internal static (Vector2 Left, Vector2 Right) TrackEnds(Slider slider)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        slider.GetComponent<UIRect>()!.GetWorldCorners(corners);
        // Relies on corners 0 and 1 being the two ends of the left edge and corner 3 lying on the
        // right edge. Heights of 10 and 30 give a middle of 20.
        var middle = (corners[0].Y + corners[1].Y) / 2f;
        return (ScreenSpace.WorldToScreen(new Vector2(corners[0].X, middle)), ScreenSpace.WorldToScreen(new Vector2(corners[3].X, middle)));
    }

    /// <summary>
    /// Any name not listed falls through to the property button, so a new case in the test data
    /// needs its own arm here.
    /// </summary>
    private static Button ButtonNamed(HomePage page, string name) => name switch
    {
        "StartGameBtn" => page.StartGameBtn,
        "ContinueBtn" => page.ContinueBtn,
        "AchievementBtn" => page.AchievementBtn,
        _ => page.PropertyBtn,
    };

    /// <summary>
    /// Waits for the state to return to 2 instead of counting steps, so it also works in tests that
    /// leave the frame time alone. The panel must be closed beforehand. After 200 frames it returns
    /// without failing, and the caller's own assertions have to notice.
    /// </summary>
    private static void OpenPanel(GameHost host, HomePage page)
    {
        host.Click(page.SetUpBtn);
        var frames = 0;
        while (page.SetUpNum != 2 && frames++ < 200)
        {
            host.Step();
        }
    }

    /// <summary>
    /// Presses at a raw screen point, so whatever lies on top there gets the click; host.Click is
    /// given a target instead.
    /// </summary>
    private static void ClickAt(GameHost host, Vector2 screen)
    {
        host.PointerDown(screen.X, screen.Y);
        host.PointerUp(screen.X, screen.Y);
    }

    private string SavePath(string name) => Path.Combine(DataDir, name + ".txt");

    /// <summary>The views the home view opens, replaced by stand-ins that note each opening.</summary>
    private void StandIns()
    {
        foreach (var name in new[] { "MainView", "AchievementView", "PropertyView" })
        {
            // The loop variable is new in each pass, so each template's callback keeps its own
            // name even though it runs later.
            Resources.Register("View/" + name, new Template(name, root =>
            {
                root.AddComponent<UIRect>().StretchToParent = true;
                var view = root.AddComponent<StandInView>();
                view.Opened = _opened;
                view.ViewName = name;
            }));
        }
    }

    private sealed class StandInView : BaseUI
    {
        /// <summary>
        /// Replaced with the test's own list when the template builds the view; entries added to
        /// this initial list would never reach the assertions.
        /// </summary>
        public List<string> Opened = [];
        public string ViewName = "";

        public override void OnInit()
        {
        }

        /// <summary>
        /// An opening with [0] is noted as "MainView:0", and one with no arguments as
        /// "PropertyView:".
        /// </summary>
        public override void OnOpen(object[] data) => Opened.Add(ViewName + ":" + string.Join(',', data));

        public override void OnClose()
        {
        }
    }
}
