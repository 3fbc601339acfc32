using System.Numerics;

namespace StarRing.Engine.Physics;

public sealed class BoxCollider2D : Collider
{
    private Vector2 _size = new(100, 100);

    /// <summary>Width and height in the object's units.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }
}
