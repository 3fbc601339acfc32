using StarRing.Engine.Scene;

namespace StarRing.Battle;

/// <summary>A rotating base obstacle: the body turns slowly backwards while its two parts spin forwards at their
/// own rates, so the three pieces always read as separate.</summary>
public sealed class EmBase : Component
{
    public SceneObject Base1 = null!;
    public SceneObject Base2 = null!;

    protected override void PhysicsStep()
    {
        SceneObject.RotateZ(-1f);
        Base1.RotateZ(5f);
        Base2.RotateZ(2f);
    }
}
