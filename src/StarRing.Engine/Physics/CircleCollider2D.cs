/*
 * Holds a circle's radius; setting it queues a shape update once the collider has a fixture.
 */
namespace StarRing.Engine.Physics;

public sealed class CircleCollider2D : Collider
{
    private float _radius = 50f;

    /// <summary>Radius in the object's units.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }
}
