using System.Numerics;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;

namespace StarRing.Battle;

/// <summary>
/// A dart of the "Darts" skill: turns once to the direction the skill gave it, then flies straight along its
/// own up axis at 150 units a second for 1.5 s. The enemy it hits destroys it; the player's stop and resume
/// switch <see cref="IsMove"/>, and a stopped dart keeps the flight time it has left.
/// </summary>
public sealed class Dart : Component
{
    /// <summary>Units per second along the dart's heading.</summary>
    public const float FlightSpeed = 150f;

    /// <summary>The direction of flight, set by the skill before the first tick; its length does not matter.</summary>
    public Vector3 Speed;

    /// <summary>Seconds of flight left.</summary>
    public float SurTime = 1.5f;

    public bool IsMove;

    protected override void FirstTick()
    {
        IsMove = true;
        var up = SceneObject.Up;
        var alpha = MathF.Atan2((up.X * Speed.Y) - (up.Y * Speed.X), (up.X * Speed.X) + (up.Y * Speed.Y));
        SceneObject.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, alpha);
    }

    // Darts fly in physics steps so a dart meets the enemies it passes at the same beat they move.
    protected override void PhysicsStep()
    {
        if (!IsMove)
        {
            return;
        }
        if (SurTime > 0f)
        {
            SurTime -= GameTime.DeltaTime;
        }
        else
        {
            SurTime = 1.5f;
            SceneObject.Destroy();
        }
        SceneObject.Translate(0f, FlightSpeed * GameTime.DeltaTime);
    }
}
