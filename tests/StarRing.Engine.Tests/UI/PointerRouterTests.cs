/*
 * Sends presses, drags and releases through PointerRouter and checks which objects receive them.
 * Boxes are placed in the scene, handlers on them write their name and the event to a shared
 * journal, and the tests compare that journal in order. Most samples are routed at once by the
 * fixture's helpers; one test queues them through Input to check that they wait for the next
 * frame. The cases cover the choice of target, the search up the parents, the hold on a pressed
 * object, and the guard against clicks on something just uncovered.
 */
using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using static StarRing.Engine.Tests.UI.UiFixture;

namespace StarRing.Engine.Tests.UI;

public sealed class PointerRouterTests : EngineTest
{
    private readonly List<string> _journal = [];

    /// <summary>
    /// Returns the component so that a test can also read the events it kept or make it throw.
    /// </summary>
    private PointerJournal Listen(SceneObject o)
    {
        var j = o.AddComponent<PointerJournal>();
        j.Journal = _journal;
        return j;
    }

    /// <summary>
    /// With equal Order the object later in the hierarchy wins, and a child lies above its parent.
    /// The child covers x from 10 to 50 at the tested point, so cases that take B out must take it
    /// out too: hiding B or putting a group on it reaches the child, while RaycastTarget and
    /// Enabled are set on each.
    /// </summary>
    [Theory]
    [InlineData("plain", "B")]
    [InlineData("order beats hierarchy", "A")]
    [InlineData("later one hidden", "A")]
    [InlineData("later one not a raycast target", "A")]
    [InlineData("later one's image disabled", "A")]
    [InlineData("later one under a group that lets the pointer through", "A")]
    [InlineData("later one under a faded group that still blocks", "B")]
    [InlineData("later one is a parent whose child covers it", "B/Child")]
    public void A_press_goes_to_the_topmost_raycast_target(string arrangement, string expected)
    {
        var root = new SceneObject("Root");
        var a = Box("A", root, 0, 0);
        var b = Box("B", root, 30, 0);
        var child = Box("Child", b.SceneObject, 0, 0, 40, 40);
        switch (arrangement)
        {
            case "order beats hierarchy":
                a.Order = 1;
                break;
            case "later one hidden":
                b.SceneObject.SetActive(false);
                break;
            case "later one not a raycast target":
                b.RaycastTarget = false;
                child.RaycastTarget = false;
                break;
            case "later one's image disabled":
                b.Enabled = false;
                child.Enabled = false;
                break;
            case "later one under a group that lets the pointer through":
                b.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "later one under a faded group that still blocks":
                // Fading leaves the blocking alone: at Alpha 0 the box cannot be seen but still
                // takes the press.
                b.SceneObject.AddComponent<CanvasGroup>().Alpha = 0;
                child.SceneObject.SetActive(false);
                break;
            case "later one is a parent whose child covers it":
                break;
            default:
                child.SceneObject.SetActive(false);
                break;
        }
        // Each object listens, hidden ones included, so a press delivered to a wrong one or to two
        // would appear in the journal.
        foreach (var o in new[] { a.SceneObject, b.SceneObject, child.SceneObject })
        {
            Listen(o);
        }

        // (20, 0) lies on A, on B and on B's child.
        var expectedPath = "Root/" + expected;
        Assert.Equal(expectedPath, PointerRouter.HitTest(At(20, 0))?.Path);
        Down(At(20, 0));
        // The journal holds bare names, so the last part of the path is taken: "Root/B/Child"
        // gives "Child.down".
        Assert.Equal([expectedPath[(expectedPath.LastIndexOf('/') + 1)..] + ".down"], _journal);
    }

    /// <summary>
    /// The press hits Icon, which has no handler. Row handles only clicks, so down and up go on to
    /// Panel, while the click stops at Row and never reaches Panel's own click handler. The event's
    /// Hit still names Icon, the object under the pointer, not the one that handled it.
    /// </summary>
    [Fact]
    public void Each_kind_of_event_goes_to_the_nearest_handler_of_that_kind_up_the_parents()
    {
        var panel = new SceneObject("Panel");
        Listen(panel);
        var row = new SceneObject("Row", panel);
        row.AddComponent<ClickOnly>().Journal = _journal;
        Box("Icon", row);

        Click(At(0, 0));

        Assert.Equal(["Panel.down", "Panel.up", "Row.click"], _journal);
        Assert.Equal("Panel/Row/Icon", panel.GetComponent<PointerJournal>()!.Events[0].Hit?.Path);
    }

    /// <summary>
    /// Once pressed, Stick gets the later events even over Other. No click follows, because the
    /// release is over a different object.
    /// </summary>
    [Fact]
    public void Drags_and_the_release_go_to_the_pressed_object_wherever_the_pointer_goes()
    {
        var stick = Listen(Box("Stick", x: -200).SceneObject);
        Listen(Box("Other", x: 200).SceneObject);

        Down(At(-200, 0));
        Drag(At(0, 0));
        Drag(At(200, 10));
        Up(At(200, 10));

        Assert.Equal(["Stick.down", "Stick.drag", "Stick.drag", "Stick.up"], _journal);
        // Index 2 is the second drag. Its Delta runs from the previous sample at (0, 0), not from
        // the press, which PressPosition keeps.
        var last = stick.Events[2];
        Assert.Equal(At(200, 10), last.Position);
        Assert.Equal(At(-200, 0), last.PressPosition);
        Assert.Equal(new System.Numerics.Vector2(200, 10), last.Delta);
        Assert.Equal("Stick", last.Hit?.Name);
        // During a drag Hit stays the pressed object; at the release it is what lies under the
        // pointer, so a handler can tell where something was dropped.
        Assert.Equal("Other", stick.Events[3].Hit?.Name);
    }

    /// <summary>
    /// Button reaches 100 either side of the middle. The drag leaves it for x = 300 in each case,
    /// so coming back to 0 or 45 still makes a click: only the place of the release counts.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(45f, true)]
    [InlineData(300f, false)]
    public void A_click_needs_the_release_over_the_pressed_handler(float releaseX, bool clicked)
    {
        Listen(Box("Button", w: 200).SceneObject);
        Listen(Box("Elsewhere", x: 300).SceneObject);

        Down(At(0, 0));
        Drag(At(300, 0));
        Up(At(releaseX, 0));

        string[] expected = clicked ? ["Button.down", "Button.drag", "Button.up", "Button.click"] : ["Button.down", "Button.drag", "Button.up"];
        Assert.Equal(expected, _journal);
    }

    /// <summary>
    /// The drag and release have nobody left to go to, but the release must still end the hold, or
    /// the router would go on treating the pointer as pressed.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Events_for_an_object_hidden_or_destroyed_since_the_press_are_dropped(bool destroy)
    {
        // The scene object is taken before the press because the test needs it to hide or destroy
        // the panel afterwards.
        var o = Listen(Box("Panel").SceneObject).SceneObject;
        Down(At(0, 0));
        if (destroy)
        {
            o.DestroyNow();
        }
        else
        {
            o.SetActive(false);
        }
        Drag(At(5, 0));
        Up(At(5, 0));

        Assert.Equal(["Panel.down"], _journal);
        Assert.False(PointerRouter.IsHeld);
    }

    /// <summary>
    /// The journal shows "Broken.down" because the handler notes the event before it throws. The
    /// failure costs neither the release nor the click, and one error names the full path and the
    /// handler method.
    /// </summary>
    [Fact, ExpectErrors("PointerJournal.OnPointerDown failed")]
    public void A_throwing_handler_is_logged_with_its_path_and_routing_goes_on()
    {
        var parent = new SceneObject("View");
        Listen(Box("Broken", parent).SceneObject).ThrowOn = "down";

        Click(At(0, 0));

        Assert.Equal(["Broken.down", "Broken.up", "Broken.click"], _journal);
        var error = Assert.Single(Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("View/Broken", error.Message);
        Assert.Contains("OnPointerDown", error.Message);
    }

    /// <summary>
    /// The scene is empty, so position and held state are noted even when nothing is hit. The
    /// release is at another point to show that it updates the position too.
    /// </summary>
    [Fact]
    public void Routing_notes_the_pointer_for_input_queries()
    {
        Down(At(10, 20));
        Assert.True(Input.IsPointerHeld);
        Assert.Equal(At(10, 20), Input.PointerPosition);
        Up(At(30, 20));
        Assert.False(Input.IsPointerHeld);
        Assert.Equal(At(30, 20), Input.PointerPosition);
    }

    /// <summary>
    /// Both samples wait until the frame runs and are then routed in order, so a tap that starts
    /// and ends between two frames still makes a whole click.
    /// </summary>
    [Fact]
    public void Queued_samples_are_routed_in_the_input_phase_of_the_next_frame()
    {
        Listen(Box("Panel").SceneObject);
        Input.QueuePointer(PointerEventKind.Down, At(0, 0));
        Input.QueuePointer(PointerEventKind.Up, At(0, 0));
        Assert.Empty(_journal);

        Frames(1);

        Assert.Equal(["Panel.down", "Panel.up", "Panel.click"], _journal);
    }

    /// <summary>
    /// Both boxes reach 200 either side of the middle, so even at 120 the second press would land
    /// on Under. Distance and time are each enough to let it through: 120 at once passes, and so do
    /// 31 frames on the spot (about 0.52 s), while 40 after 20 frames is swallowed.
    /// </summary>
    [Theory]
    // The second click of a double click on a close button, on the spot or a little off it: swallowed.
    [InlineData(true, 0f, 0, "")]
    [InlineData(true, 40f, 20, "")]
    // Further away, or after the double-click interval (0.5 s at 60 frames a second): it goes through.
    [InlineData(true, 120f, 0, "Under")]
    [InlineData(true, 0f, 31, "Under")]
    // A click that leaves its target showing (a switch) lets the next one take it again.
    [InlineData(false, 0f, 0, "Overlay")]
    public void A_press_right_after_a_click_that_hid_its_target_does_not_reach_what_that_uncovered(bool hides, float dx, int frames, string reached)
    {
        Listen(Box("Under", w: 400).SceneObject);
        var overlay = Box("Overlay", w: 400);
        var close = overlay.SceneObject.AddComponent<HideOnClick>();
        close.Hides = hides;
        close.Journal = _journal;

        Click(At(0, 0));
        Assert.Equal(["Overlay.click"], _journal);
        Assert.Equal(!hides, overlay.SceneObject.ActiveInHierarchy);
        _journal.Clear();

        Frames(frames);
        // The guard takes the press as a whole: when the down is swallowed, the drag and release
        // after it must not reach Under either.
        Down(At(dx, 0));
        Drag(At(dx + 5, 0));
        Up(At(dx + 5, 0));

        // Overlay handles only clicks and has no parent to take the rest, so its second click
        // leaves a single entry.
        string[] expected = reached switch
        {
            "Under" => ["Under.down", "Under.drag", "Under.up", "Under.click"],
            "Overlay" => ["Overlay.click"],
            _ => [],
        };
        Assert.Equal(expected, _journal);
        Assert.False(PointerRouter.IsHeld);
    }

    /// <summary>A close button: its click hides the overlay it sits on, unless told otherwise.</summary>
    private sealed class HideOnClick : Component, IPointerClickHandler
    {
        public bool Hides { get; set; } = true;

        public List<string> Journal { get; set; } = [];

        /// <summary>
        /// The entry is written before the overlay hides itself, so the journal shows the click in
        /// both modes.
        /// </summary>
        public void OnPointerClick(PointerEvent e)
        {
            Journal.Add(Name + ".click");
            if (Hides)
            {
                SceneObject.SetActive(false);
            }
        }
    }
}
