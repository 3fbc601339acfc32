using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;

namespace StarRing.Battle;

/// <summary>A dropped chest: it bobs half a second down, half a second up, at a speed that jitters each step, so
/// it catches the eye until the player touches it.</summary>
public sealed class Chest : Component
{
    /// <summary>On: moving down.</summary>
    public bool Ismove = true;

    /// <summary>Seconds since the last turn.</summary>
    public float MoveTime;

    protected override void PhysicsStep()
    {
        var direction = Ismove ? -1f : 1f;
        var s = Rng.Range(8, 15);
        var dt = GameTime.DeltaTime;
        SceneObject.Translate(0f, direction * dt * s, 0f);
        MoveTime += dt;
        if (MoveTime > 0.5f)
        {
            MoveTime = 0f;
            Ismove = !Ismove;
        }
    }
}
