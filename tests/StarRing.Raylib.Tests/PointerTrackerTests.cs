/*
 * Checks which samples a PointerTracker reports for a run of presses, moves and releases. The
 * tracker is given _samples.Add as its sink, so each test plays its calls and then compares the
 * whole list, order included. xUnit builds a new instance for each test, so the list and the
 * tracker start fresh.
 */
using System.Numerics;
using StarRing.Engine.Platform;

namespace StarRing.Raylib.Tests;

public sealed class PointerTrackerTests
{
    private readonly List<PointerSample> _samples = [];
    private readonly PointerTracker _tracker;

    public PointerTrackerTests() => _tracker = new PointerTracker(_samples.Add);

    private static readonly Vector2 Button = new(540f, 480f);

    [Fact]
    public void Taps_that_all_fall_between_two_frames_each_make_a_whole_click()
    {
        // Three quick taps read from the server in one poll, then the frame's position.
        for (var i = 0; i < 3; i++)
        {
            _tracker.Press(Button);
            _tracker.Release(Button);
        }
        // No button is down here, so this move must add nothing: the expected list ends with the
        // third Up.
        _tracker.Move(Button);

        Assert.Equal(
            [Sample(PointerEventKind.Down), Sample(PointerEventKind.Up), Sample(PointerEventKind.Down),
             Sample(PointerEventKind.Up), Sample(PointerEventKind.Down), Sample(PointerEventKind.Up)],
            _samples);
        Assert.False(_tracker.Held);
    }

    [Fact]
    public void A_held_pointer_drags_to_the_screen_edge_and_ends_there()
    {
        _tracker.Press(Button);
        // A move to the spot of the press is no drag: five calls give four samples.
        _tracker.Move(Button);
        _tracker.Move(new Vector2(600f, 500f));
        // Off-screen points are clamped per axis: x −50 becomes 0 and y 2500 becomes
        // Screen.Height.
        _tracker.Move(new Vector2(-50f, 2500f));
        _tracker.Release(new Vector2(-80f, 2600f));

        Assert.Equal(
            [
                Sample(PointerEventKind.Down),
                new PointerSample(PointerEventKind.Drag, new Vector2(600f, 500f)),
                new PointerSample(PointerEventKind.Drag, new Vector2(0f, Screen.Height)),
                new PointerSample(PointerEventKind.Up, new Vector2(0f, Screen.Height)),
            ],
            _samples);
    }

    [Fact]
    public void A_press_in_the_bars_starts_nothing_and_its_release_and_moves_report_nothing()
    {
        // x = −10 lies left of the screen, so the press is refused.
        _tracker.Press(new Vector2(-10f, 480f));
        _tracker.Move(Button);
        _tracker.Release(Button);
        // A second press while one is held (an edge the window saw twice) does not start another pointer.
        _tracker.Press(Button);
        _tracker.Press(Button);

        Assert.Equal([Sample(PointerEventKind.Down)], _samples);
    }

    private static PointerSample Sample(PointerEventKind kind) => new(kind, Button);
}
