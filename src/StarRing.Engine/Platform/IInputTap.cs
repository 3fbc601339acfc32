using System.Numerics;

namespace StarRing.Engine.Platform;

/// <summary>
/// Hears what reaches a game from outside, in the order it arrives, so that a run can be recorded and fed in
/// again: frames (each with its length), pointer samples (queued for the next frame, or routed at once between
/// frames as the headless host does), key changes and stick changes. Input fed in by a frame's own code is left
/// out (see <see cref="Input.Tap"/>). Called on every frame: an implementation must not allocate per call.
/// </summary>
public interface IInputTap
{
    /// <summary>A frame of <paramref name="ticks"/> starts; what is heard before the next call came before it.</summary>
    void FrameStarting(long ticks);

    void Pointer(PointerSample sample, bool queued);

    void Key(string key, bool down);

    /// <summary>The stick as it was given (before its clamp and dead zone), when the stick changed.</summary>
    void Stick(Vector2 stick);
}
