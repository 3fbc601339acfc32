namespace StarRing.Engine.Platform;

/// <summary>What the player last gave input with (see <see cref="Input.LastDevice"/>), so prompts can show that
/// device's keys and a menu's focus can show only for keys and pads.</summary>
public enum InputDevice : byte
{
    None,
    Keyboard,
    Gamepad,
    Pointer,
}
