/*
 * Checks when key changes set through Input become visible to a frame, and which device Input
 * names as last used. Key and pointer events are fed in between calls to Frames, and state is read
 * after them.
 */
using StarRing.Engine.Platform;

namespace StarRing.Engine.Tests.Platform;

public sealed class InputEdgeTests : EngineTest
{
    [Fact]
    public void A_press_and_a_release_are_seen_for_exactly_the_next_frame_and_a_tap_between_frames_is_not_lost()
    {
        var seen = new List<string>();
        // Order within an entry: held, pressed, released.
        void Look() => seen.Add($"{Input.IsKeyDown("Enter")} {Input.WasPressed("Enter")} {Input.WasReleased("Enter")}");

        Input.SetKey("Enter", true);
        Frames(1);
        Look();
        Frames(1);
        Look();
        Input.SetKey("Enter", false);
        Frames(1);
        Look();
        // Both edges fall before one frame, so that frame must show a press and a release with the
        // key already up: "False True True".
        Input.SetKey("Enter", true);
        Input.SetKey("Enter", false);
        Frames(1);
        Look();
        Frames(1);
        Look();

        Assert.Equal(["True True False", "True False False", "False False True", "False True True", "False False False"], seen);
    }

    [Fact]
    public void A_taken_press_is_gone_for_the_rest_of_the_frame_and_a_held_key_is_still_held()
    {
        Input.SetKey("Escape", true);
        Frames(1);
        // The first take uses the press up; the second finds none, though the key stays down.
        Assert.True(Input.TakePress("Escape"));
        Assert.False(Input.TakePress("Escape"));
        Assert.False(Input.WasPressed("Escape"));
        Assert.True(Input.IsKeyDown("Escape"));
    }

    [Theory]
    [InlineData("Enter", InputDevice.Keyboard)]
    [InlineData("Pad.A", InputDevice.Gamepad)]
    public void The_last_device_follows_the_keys_the_pad_and_the_pointer(string key, InputDevice expected)
    {
        Assert.Equal(InputDevice.None, Input.LastDevice);
        Input.SetKey(key, true);
        // Read with no frame in between, so a key counts as soon as it is set.
        Assert.Equal(expected, Input.LastDevice);
        Input.SetKey(key, false);
        Input.QueuePointer(PointerEventKind.Down, new(10, 10));
        Input.QueuePointer(PointerEventKind.Up, new(10, 10));
        Frames(1);
        Assert.Equal(InputDevice.Pointer, Input.LastDevice);
        // A stick resting a little off centre is not a use of the pad.
        Input.SetStick(new(0.3f, 0f));
        Assert.Equal(InputDevice.Pointer, Input.LastDevice);
    }
}
