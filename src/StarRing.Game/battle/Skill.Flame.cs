using System.Numerics;
using StarRing.Engine.Scene;

namespace StarRing.Battle;

// "Fire": the flame that burns for its time, turned along the joystick's aim.
public sealed partial class Skill
{
    /// <summary>Seconds the flame burns.</summary>
    public const float FireBurn = 10f;

    private void Burn(float dt)
    {
        FireTime += dt;
        if (FireTime > FireBurn)
        {
            SceneObject.SetActive(false);
        }
        Aim();
        // Never aimed yet: the flame keeps the turn it has. A single key gives an aim with an exact zero on one
        // axis, which is as good a direction as any other.
        if (lastVector.LengthSquared() < 1e-10f)
        {
            return;
        }
        // The cone points along the flame's −y, so a turn of 180° − θ sends it along the aim; set in the world,
        // the flame keeps its aim while the player turns under it.
        var theta = AimAngle(lastVector);
        var z = lastVector.X > 0f ? 180f - theta : theta - 180f;
        SceneObject.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * DegToRad);
    }
}
