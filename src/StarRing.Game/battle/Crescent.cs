using System.Numerics;
using StarRing.Engine.Physics;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;

namespace StarRing.Battle;

/// <summary>
/// A crescent of the "Crescent" skill: thrown sideways and up by impulses during its first 20 physics steps,
/// then coasting on its rigid body's drag; it spins 20 degrees clockwise and grows a little every step, and is
/// destroyed after 151 steps. Enemies it cuts do not stop it, and it carries on while the battle is stopped.
/// </summary>
public sealed class Crescent : Component
{
    public Rigidbody2D? rb;

    /// <summary>Physics steps of push left.</summary>
    public int RbTime = 20;

    /// <summary>Physics steps of life left.</summary>
    public int DeTime = 150;

    /// <summary>The push direction, set by the skill: (1, 1.5, 0) or (−1, 1.5, 0).</summary>
    public Vector3 LRVetor;

    protected override void FirstTick() => rb = GetComponent<Rigidbody2D>();

    protected override void PhysicsStep()
    {
        var dt = GameTime.DeltaTime;
        SceneObject.RotateZ(-20f);
        var scale = SceneObject.LocalScale;
        if (scale.X <= 60f)
        {
            SceneObject.LocalScale = new Vector3(scale.X + (10f * dt), scale.Y + (10f * dt), 1f);
        }
        if (RbTime >= 1 && LRVetor != Vector3.Zero)
        {
            rb?.AddImpulse(new Vector2(LRVetor.X, LRVetor.Y) * dt * 120f);
            RbTime--;
        }
        DeTime--;
        if (DeTime < 0)
        {
            SceneObject.Destroy();
        }
    }
}
