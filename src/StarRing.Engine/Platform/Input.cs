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
    private static readonly Queue<PointerSample> s_pointer = new();
    private static readonly HashSet<string> s_keysDown = new(StringComparer.Ordinal);

    /// <summary>The last pointer position in logical pixels.</summary>
    public static Vector2 PointerPosition { get; private set; }

    public static bool IsPointerHeld { get; private set; }

    public static void QueuePointer(PointerEventKind kind, Vector2 position) => s_pointer.Enqueue(new PointerSample(kind, position));

    /// <summary>Key names: "W", "A", "S", "D", "Up", "Down", "Left", "Right", "Space", "Enter", "Escape", …</summary>
    public static void SetKey(string key, bool down)
    {
        if (down)
        {
            s_keysDown.Add(key);
        }
        else
        {
            s_keysDown.Remove(key);
        }
    }

    public static bool IsKeyDown(string key) => s_keysDown.Contains(key);

    /// <summary>A gamepad's left stick, each axis from −1 to 1 with y up; (0, 0) without a pad or inside its
    /// dead zone, so a resting stick never steers.</summary>
    public static Vector2 Stick { get; private set; }

    /// <summary>Below this deflection a stick counts as resting.</summary>
    public const float StickDeadZone = 0.2f;

    public static void SetStick(Vector2 stick)
    {
        var clamped = stick.LengthSquared() > 1f ? Vector2.Normalize(stick) : stick;
        Stick = clamped.Length() < StickDeadZone ? Vector2.Zero : clamped;
    }

    internal static bool TryDequeuePointer(out PointerSample sample) => s_pointer.TryDequeue(out sample);

    internal static void NotePointer(PointerSample sample)
    {
        PointerPosition = sample.Position;
        IsPointerHeld = sample.Kind != PointerEventKind.Up;
    }

    internal static void Reset()
    {
        s_pointer.Clear();
        s_keysDown.Clear();
        Stick = default;
        PointerPosition = default;
        IsPointerHeld = false;
    }
}
