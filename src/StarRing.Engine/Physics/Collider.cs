using System.Numerics;
using StarRing.Engine.Scene;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace StarRing.Engine.Physics;

/// <summary>
/// A shape that touches other shapes. On an object with a <see cref="Rigidbody2D"/> it rides that body;
/// without one it follows its object's transform (a trigger) or stands as a static shape (a solid collider).
/// Sizes are in the object's own units and scale with it; they may change while the game runs.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector2 _offset;

    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Centre of the shape relative to the object, in its own units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            ShapeChanged();
        }
    }

    internal Fixture? Fixture { get; set; }

    /// <summary>The body of a collider whose object has no rigid body.</summary>
    internal nkast.Aether.Physics2D.Dynamics.Body? OwnBody { get; set; }

    internal Vector2 BuiltScale { get; set; }

    /// <summary>Given when the collider enters the world; keys its trigger pairs.</summary>
    internal int Id { get; set; }

    protected void ShapeChanged()
    {
        if (Fixture != null)
        {
            SceneObject.Scene.Physics.QueueShapeUpdate(this);
        }
    }

    internal override void OnActiveChanged(bool active) => SceneObject.Scene.Physics.SetActive(this, active);
}
