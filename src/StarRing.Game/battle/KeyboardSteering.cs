using System.Numerics;
using StarRing.Engine.Platform;
using StarRing.Engine.Scene;

namespace StarRing.Battle;

/// <summary>
/// Steering from the keyboard: W/A/S/D and the arrow keys give the same vector a full drag of the joystick
/// would, 100 long in the held direction (diagonals too). It sits on the screen-fixed layer, which always runs,
/// and while no touch holds the joystick it shows the vector on the knob, so key play looks like stick play.
/// A gamepad's left stick steers the same way, its deflection scaling the vector, when no key is held.
/// </summary>
public sealed class KeyboardSteering : Component
{
    /// <summary>Length of the key vector: the joystick's full deflection.</summary>
    public const float Reach = 100f;

    /// <summary>The joystick whose knob shows the keys.</summary>
    public RockerScript? Rocker;

    /// <summary>Where the joystick appears on the screen-fixed layer when keys bring it up: low and centred,
    /// where a thumb would hold it.</summary>
    public Vector3 KeyHome = new(0f, -640f, 0f);

    private bool _showing;

    /// <summary>The vector of the held keys, else of the gamepad's stick: (0, 0) when nothing steers.</summary>
    public static Vector2 Read()
    {
        var x = 0f;
        var y = 0f;
        if (Input.IsKeyDown("W") || Input.IsKeyDown("Up"))
        {
            y += 1f;
        }
        if (Input.IsKeyDown("S") || Input.IsKeyDown("Down"))
        {
            y -= 1f;
        }
        if (Input.IsKeyDown("D") || Input.IsKeyDown("Right"))
        {
            x += 1f;
        }
        if (Input.IsKeyDown("A") || Input.IsKeyDown("Left"))
        {
            x -= 1f;
        }
        if (x == 0f && y == 0f)
        {
            return Input.Stick * Reach;
        }
        return Vector2.Normalize(new Vector2(x, y)) * Reach;
    }

    protected override void Frame()
    {
        var rocker = Rocker;
        if (rocker == null)
        {
            return;
        }
        if (rocker.PointerHeld)
        {
            // A touch took the joystick over: its first drag anchors at the centre, so the knob starts there.
            if (_showing)
            {
                _showing = false;
                rocker.ShowKnob(Vector2.Zero);
            }
            return;
        }
        var keys = Read();
        if (keys != Vector2.Zero)
        {
            if (!_showing)
            {
                _showing = true;
                rocker.SceneObject.LocalPosition = KeyHome;
                rocker.SceneObject.SetActive(true);
            }
            rocker.ShowKnob(keys);
        }
        else if (_showing)
        {
            _showing = false;
            rocker.RockerOnPointerUp();
        }
    }
}
