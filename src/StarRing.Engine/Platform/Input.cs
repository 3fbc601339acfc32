using System.Numerics;

namespace StarRing.Engine.Platform;

public enum PointerEventKind : byte
{
    Down,
    Drag,
    Up,
}

public readonly record struct PointerSample(PointerEventKind Kind, Vector2 Position);

/// <summary>
/// Input as the backend or the headless host reports it. Pointer samples are queued and routed at the
/// start of the next frame; keys are held/released state, and each frame also sees the keys pressed and released
/// since the frame before (<see cref="WasPressed"/>, <see cref="WasReleased"/>), so a press is one event wherever it
/// is read and a tap shorter than a frame is not lost.
/// </summary>
public static class Input
{
    private static InputState State => EngineState.Current.Input;

    /// <summary>The last pointer position in logical pixels.</summary>
    public static Vector2 PointerPosition => State.PointerPosition;

    public static bool IsPointerHeld => State.IsPointerHeld;

    /// <summary>Where the mouse rests over the logical screen, pressed or not, in logical pixels; null when it is
    /// off the screen or there is no mouse (the headless host until told, touch). Only looks follow it (a card lit
    /// under the mouse), never the game, so the input tap does not hear it and replays need no record of it.</summary>
    public static Vector2? HoverPosition => State.Hover;

    public static void SetHover(Vector2? position) => State.Hover = position;

    public static void QueuePointer(PointerEventKind kind, Vector2 position)
    {
        var sample = new PointerSample(kind, position);
        State.Pointer.Enqueue(sample);
        ExternalTap?.Pointer(sample, queued: true);
    }

    /// <summary>Hears every input that reaches the game from outside (see <see cref="IInputTap"/>); one game's,
    /// gone with it.</summary>
    public static IInputTap? Tap
    {
        get => State.Tap;
        set => State.Tap = value;
    }

    /// <summary>The tap, unless a frame is running: what a frame's own code feeds in (the built-in pilot) is the
    /// game's doing, and comes again by itself when the frames are run again.</summary>
    internal static IInputTap? ExternalTap => State.InFrame ? null : State.Tap;

    /// <summary>Whether a frame is running now: input given now is the game's own doing.</summary>
    public static bool InFrameNow => State.InFrame;

    internal static bool InFrame
    {
        get => State.InFrame;
        set => State.InFrame = value;
    }

    /// <summary>
    /// Holds or releases a key by name. Keyboard keys: "W", "A", "S", "D", "Up", "Down", "Left", "Right", "Space",
    /// "Enter", "Escape", "P", "0" to "9", "Backspace". The first gamepad's buttons are keys too, named by their
    /// place on an Xbox-style pad: "Pad.A" (below), "Pad.B" (right), "Pad.X" (left), "Pad.Y" (above), "Pad.RB"
    /// (right shoulder), "Pad.Start", and the d-pad's "Pad.Up", "Pad.Down", "Pad.Left" and "Pad.Right".
    /// </summary>
    public static void SetKey(string key, bool down)
    {
        var state = State;
        var changed = down ? state.KeysDown.Add(key) : state.KeysDown.Remove(key);
        if (changed)
        {
            (down ? state.PressedNext : state.ReleasedNext).Add(key);
            if (down)
            {
                state.LastDevice = key.StartsWith("Pad.", StringComparison.Ordinal) ? InputDevice.Gamepad : InputDevice.Keyboard;
            }
            ExternalTap?.Key(key, down);
        }
    }

    public static bool IsKeyDown(string key) => State.KeysDown.Contains(key);

    /// <summary>Whether the key went down between the last frame and this one (a key pressed while a frame runs
    /// counts for the next), and no one has taken the press yet (<see cref="TakePress"/>). True for a whole frame,
    /// whoever asks.</summary>
    public static bool WasPressed(string key) => State.PressedNow.Contains(key);

    /// <summary>Whether the key came up between the last frame and this one.</summary>
    public static bool WasReleased(string key) => State.ReleasedNow.Contains(key);

    /// <summary>Acts on a press once: true if <see cref="WasPressed"/>, and from then on the press is gone for the
    /// rest of the frame, so a key that closed a dialog does not also reach the screen behind it.</summary>
    public static bool TakePress(string key) => State.PressedNow.Remove(key);

    /// <summary>The device of the last input the player gave: a key, a pad's button or stick, or the pointer.
    /// <see cref="InputDevice.None"/> until the first.</summary>
    public static InputDevice LastDevice => State.LastDevice;

    /// <summary>A gamepad's left stick, each axis from −1 to 1 with y up; (0, 0) without a pad or inside its
    /// dead zone, so a resting stick never steers.</summary>
    public static Vector2 Stick => State.Stick;

    /// <summary>Below this deflection a stick counts as resting.</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>A deflection this far is a deliberate push: it makes the pad the device last used, and moves a
    /// menu's focus (a stick resting a little off centre does neither).</summary>
    public const float StickPush = 0.5f;

    public static void SetStick(Vector2 stick)
    {
        var clamped = stick.LengthSquared() > 1f ? Vector2.Normalize(stick) : stick;
        var before = State.Stick;
        State.Stick = clamped.Length() < StickDeadZone ? Vector2.Zero : clamped;
        if (State.Stick.Length() >= StickPush)
        {
            State.LastDevice = InputDevice.Gamepad;
        }
        if (State.Stick != before)
        {
            ExternalTap?.Stick(stick);
        }
    }

    internal static bool TryDequeuePointer(out PointerSample sample) => State.Pointer.TryDequeue(out sample);

    internal static void NotePointer(PointerSample sample)
    {
        var state = State;
        state.PointerPosition = sample.Position;
        state.IsPointerHeld = sample.Kind != PointerEventKind.Up;
        if (sample.Kind == PointerEventKind.Down)
        {
            state.LastDevice = InputDevice.Pointer;
        }
    }

    /// <summary>The frame starting now sees the keys pressed and released since the last one began.</summary>
    internal static void BeginFrame()
    {
        var state = State;
        (state.PressedNow, state.PressedNext) = (state.PressedNext, state.PressedNow);
        (state.ReleasedNow, state.ReleasedNext) = (state.ReleasedNext, state.ReleasedNow);
        state.PressedNext.Clear();
        state.ReleasedNext.Clear();
    }
}

/// <summary>One game's input (see <see cref="Input"/>): nothing queued, held or deflected when it starts.</summary>
internal sealed class InputState
{
    public readonly Queue<PointerSample> Pointer = new();
    public readonly HashSet<string> KeysDown = new(StringComparer.Ordinal);

    // The edges the running frame sees, and those gathering for the next; swapped as a frame begins.
    public HashSet<string> PressedNow = new(StringComparer.Ordinal);
    public HashSet<string> PressedNext = new(StringComparer.Ordinal);
    public HashSet<string> ReleasedNow = new(StringComparer.Ordinal);
    public HashSet<string> ReleasedNext = new(StringComparer.Ordinal);
    public InputDevice LastDevice;
    public Vector2 PointerPosition;
    public bool IsPointerHeld;
    public Vector2? Hover;
    public Vector2 Stick;
    public IInputTap? Tap;
    public bool InFrame;
}
