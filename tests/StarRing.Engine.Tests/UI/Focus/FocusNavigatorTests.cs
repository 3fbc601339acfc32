/*
 * Drives the focus with keys, pad buttons and the stick on small menus and checks which control is
 * focused, which is shown and which buttons were clicked. Each test builds its controls, registers
 * them with FocusScope, and runs a frame before it reads FocusNavigator, since the focus is
 * settled while frames run. Tap sends a key and runs that frame itself. Clicks collect by button
 * name in one list, so their order can be checked as well as their number.
 */
using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Engine.UI.Focus;
using static StarRing.Engine.Tests.UI.UiFixture;

namespace StarRing.Engine.Tests.UI.Focus;

public sealed class FocusNavigatorTests : EngineTest
{
    private readonly List<string> _clicks = [];

    private Button MakeButton(SceneObject parent, string name, float x, float y, float w = 300, float h = 120)
    {
        var button = Box(name, parent, x, y, w, h).SceneObject.AddComponent<Button>();
        button.AddListener(() => _clicks.Add(name));
        return button;
    }

    /// <summary>
    /// Press and release are both set before the frame runs, so the key is already up when the
    /// frame looks at it: the press has to be remembered until then. One call is one press and one
    /// frame.
    /// </summary>
    private static void Tap(string key)
    {
        Input.SetKey(key, true);
        Input.SetKey(key, false);
        Frames(1);
    }

    /// <summary>A view of three stacked buttons with a back button, under a full-screen root.</summary>
    private (SceneObject Root, Button Top, Button Middle, Button Bottom, Button Back) View()
    {
        var root = Box("View", w: 1080, h: 1920).SceneObject;
        var top = MakeButton(root, "Top", 0, 300);
        var middle = MakeButton(root, "Middle", 0, 100);
        var bottom = MakeButton(root, "Bottom", 0, -100);
        var back = MakeButton(root, "Back", 0, -700);
        FocusScope.Add(root, back, middle);
        return (root, top, middle, bottom, back);
    }

    /// <summary>
    /// Down shows Middle, the second Down moves to Bottom for Enter, Pad.Up returns to Middle for
    /// Pad.A, and Escape and Pad.B each press Back without moving the focus there. The static
    /// AnyClicked hook counts the same four presses, which shows that they run as ordinary button
    /// clicks.
    /// </summary>
    [Fact]
    public void Keys_move_the_focus_and_press_the_focused_button_with_a_real_click_and_the_back_key_presses_back()
    {
        var v = View();
        var sounds = 0;
        Button.AnyClicked = () => sounds++;
        Frames(1);
        Assert.Same(v.Middle, FocusNavigator.Focused);
        Assert.Null(FocusNavigator.Shown);

        // The first arrow only shows the focus where it starts; the next ones move it.
        Tap("Down");
        Assert.Same(v.Middle, FocusNavigator.Shown);
        Tap("Down");
        Tap("Enter");
        Assert.Same(v.Bottom, FocusNavigator.Focused);
        Tap("Pad.Up");
        Tap("Pad.A");
        Tap("Escape");
        Tap("Pad.B");

        Assert.Equal(["Bottom", "Middle", "Back", "Back"], _clicks);
        Assert.Equal(4, sounds);
    }

    /// <summary>
    /// Middle is the scope's first choice but greyed, and Bottom is hidden. The first Down only
    /// shows the focus on Top; the second finds Back as the next usable control below.
    /// </summary>
    [Fact]
    public void Hidden_greyed_and_covered_controls_are_passed_over_and_a_press_on_a_covered_one_does_nothing()
    {
        var v = View();
        v.Middle.Interactable = false;
        v.Bottom.SceneObject.SetActive(false);
        Frames(1);
        // With its first choice greyed, the focus starts on the top control.
        Assert.Same(v.Top, FocusNavigator.Focused);
        Tap("Down");
        Tap("Down");
        Assert.Same(v.Back, FocusNavigator.Focused);

        // Something drawn over the focused control takes the pointer there, so the key's press reaches nothing.
        Box("Cover", v.Root, 0, -700, 400, 200).Order = 5;
        Tap("Enter");
        Assert.Empty(_clicks);
    }

    /// <summary>
    /// The first Up shows Middle and the second moves to Top, so the view is left on a control that
    /// is not its first choice. Returning to Top therefore proves that the old place was kept and
    /// not chosen afresh.
    /// </summary>
    [Fact]
    public void A_dialog_opened_over_a_view_takes_the_focus_and_gives_it_back_where_it_was()
    {
        var v = View();
        var dialog = Box("Dialog", v.Root, 0, 0, 800, 600).SceneObject;
        var ok = MakeButton(dialog, "Ok", -200, -150, 300, 120);
        var cancel = MakeButton(dialog, "Cancel", 200, -150, 300, 120);
        cancel.AddListener(() => dialog.SetActive(false));
        FocusScope.Add(dialog, cancel, cancel);
        dialog.SetActive(false);
        Frames(1);
        Tap("Up");
        Tap("Up");
        Assert.Same(v.Top, FocusNavigator.Focused);

        dialog.SetActive(true);
        Frames(1);
        Assert.Same(cancel, FocusNavigator.Focused);
        Tap("Left");
        Assert.Same(ok, FocusNavigator.Focused);
        Tap("Right");
        // Escape presses the back button of the dialog's own scope, whose listener hides the
        // dialog. The view's Back stays out of the click list, so one key closes one layer only.
        Tap("Escape");
        Frames(1);

        Assert.Equal(["Cancel"], _clicks);
        Assert.Same(v.Top, FocusNavigator.Focused);
    }

    /// <summary>
    /// The sheet is 600 wide and centred at x = 1080, so it spans 780 to 1380, beyond the screen's
    /// edge at 540. Though active, it does not take the focus from the view.
    /// </summary>
    [Fact]
    public void A_scope_beside_the_screen_is_closed_and_a_covering_scope_holds_the_focus_for_no_one()
    {
        var v = View();
        var sheet = Box("Sheet", v.Root, 1080, 0, 600, 1920).SceneObject;
        MakeButton(sheet, "Switch", 0, 0);
        FocusScope.Add(sheet);
        Frames(1);
        Assert.Same(v.Middle, FocusNavigator.Focused);

        // Centred at 240 it spans -60 to 540, flush with the right edge, and now its scope takes
        // the focus.
        sheet.GetComponent<UIRect>()!.AnchoredPosition = new(240, 0);
        Frames(1);
        Assert.Equal("Switch", FocusNavigator.Focused!.Name);

        var battle = Box("Battle", w: 1080, h: 1920).SceneObject;
        MakeButton(battle, "Skill", 0, 0);
        // A cover has no focus of its own but keeps the scopes beneath from having it: Active is
        // null, and Enter and Escape press neither Skill nor the view's buttons.
        FocusScope.Cover(battle);
        Frames(1);
        Tap("Enter");
        Tap("Escape");
        Assert.Null(FocusNavigator.Active);
        Assert.Empty(_clicks);
        // Keys the focus does not use are left to the battle's own code.
        Input.SetKey("Escape", true);
        Frames(1);
        Assert.True(Input.WasPressed("Escape"));
        Input.SetKey("Escape", false);
    }

    /// <summary>
    /// The first Right only shows the focus on the slider, so five arrow presses give four changes
    /// of 0.1: 0.6, 0.5, 0.4, 0.3. Enter does nothing on a slider, and Down moves on to Done.
    /// </summary>
    [Fact]
    public void Left_and_right_move_a_focused_slider_as_a_drag_would_and_up_and_down_leave_it()
    {
        var root = Box("View", w: 1080, h: 1920).SceneObject;
        var slider = Box("Volume", root, 0, 200, 600, 60).SceneObject.AddComponent<Slider>();
        slider.Value = 0.5f;
        var heard = new List<float>();
        slider.AddListener(heard.Add);
        var done = MakeButton(root, "Done", 0, -200);
        FocusScope.Add(root, null, slider);
        Frames(1);
        Tap("Right");
        Tap("Right");
        Tap("Pad.Left");
        Tap("Pad.Left");
        Tap("Pad.Left");
        Tap("Enter");
        Tap("Down");

        // Rounding to three places takes out the float error that repeated steps of 0.1 build up.
        Assert.Equal([0.6f, 0.5f, 0.4f, 0.3f], heard.Select(v => MathF.Round(v, 3)));
        Assert.Same(done, FocusNavigator.Focused);
        Assert.Empty(_clicks);
    }

    /// <summary>
    /// Pad.Down first shows Middle. The stick is then held down for three frames, yet the focus
    /// goes one step to Bottom and not on to Back.
    /// </summary>
    [Fact]
    public void The_stick_moves_the_focus_once_per_push_and_the_pointer_hides_it()
    {
        var v = View();
        Frames(1);
        Tap("Pad.Down");
        Input.SetStick(new(0f, -0.9f));
        Frames(3);
        Assert.Same(v.Bottom, FocusNavigator.Shown);
        // A stick close to the middle ends the push; without this frame the upward push would not
        // follow a release. In the next push the 0.8 upwards outweighs the 0.1 sideways.
        Input.SetStick(new(0f, 0.1f));
        Frames(1);
        Input.SetStick(new(0.1f, 0.8f));
        Frames(1);
        Assert.Same(v.Middle, FocusNavigator.Shown);
        Assert.Equal(InputDevice.Gamepad, Input.LastDevice);
        Input.SetStick(default);

        // The point is clear of the buttons, which reach only 150 either side of the middle, so
        // the click changes the device and hides the focus without pressing or moving it.
        Click(At(500, 900));
        Frames(1);
        Assert.Equal(InputDevice.Pointer, Input.LastDevice);
        Assert.Null(FocusNavigator.Shown);
        Assert.Same(v.Middle, FocusNavigator.Focused);
    }
}
