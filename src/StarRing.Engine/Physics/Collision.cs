using StarRing.Engine.Scene;

namespace StarRing.Engine.Physics;

/// <summary>A contact that began: one of this object's colliders and the other object's collider.</summary>
public readonly struct Collision
{
    internal Collision(Collider collider, Collider other)
    {
        Collider = collider;
        Other = other;
    }

    public Collider Collider { get; }
    public Collider Other { get; }
    public SceneObject OtherObject => Other.SceneObject;
}
