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
/// start of the next frame; keys are plain held/released state.
/// </summary>
public static class Input
{
    private static InputState State => EngineState.Current.Input;

    /// <summary>The last pointer position in logical pixels.</summary>
    public static Vector2 PointerPosition => State.PointerPosition;

    public static bool IsPointerHeld => State.IsPointerHeld;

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
    /// "Enter", "Escape", "P", "0" to "9", "Backspace". The first gamepad's buttons are keys too, named by their place on an
    /// Xbox-style pad: "Pad.A" (below), "Pad.B" (right), "Pad.X" (left), "Pad.Y" (above), "Pad.RB" (right shoulder)
    /// and "Pad.Start".
    /// </summary>
    public static void SetKey(string key, bool down)
    {
        var changed = down ? State.KeysDown.Add(key) : State.KeysDown.Remove(key);
        if (changed)
        {
            ExternalTap?.Key(key, down);
        }
    }

    public static bool IsKeyDown(string key) => State.KeysDown.Contains(key);

    /// <summary>A gamepad's left stick, each axis from −1 to 1 with y up; (0, 0) without a pad or inside its
    /// dead zone, so a resting stick never steers.</summary>
    public static Vector2 Stick => State.Stick;

    /// <summary>Below this deflection a stick counts as resting.</summary>
    public const float StickDeadZone = 0.2f;

    public static void SetStick(Vector2 stick)
    {
        var clamped = stick.LengthSquared() > 1f ? Vector2.Normalize(stick) : stick;
        var before = State.Stick;
        State.Stick = clamped.Length() < StickDeadZone ? Vector2.Zero : clamped;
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
    }
}

/// <summary>One game's input (see <see cref="Input"/>): nothing queued, held or deflected when it starts.</summary>
internal sealed class InputState
{
    public readonly Queue<PointerSample> Pointer = new();
    public readonly HashSet<string> KeysDown = new(StringComparer.Ordinal);
    public Vector2 PointerPosition;
    public bool IsPointerHeld;
    public Vector2 Stick;
    public IInputTap? Tap;
    public bool InFrame;
}
