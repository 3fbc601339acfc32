using System.Numerics;
using StarRing.Engine.Scene;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace StarRing.Engine.Physics;

/// <summary>
/// Makes its object a physics body. Colliders on the same object ride on it. Values are in view units
/// (velocity in units per second, impulse in mass × units per second); the adapter converts to metres.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private BodyType _bodyType = BodyType.Dynamic;
    private Vector2 _velocity;
    private float _mass = 1f;
    private float _linearDrag;
    private float _angularVelocity;
    private bool _freezeRotation = true;
    private bool _crowd;

    internal AetherBody? Body { get; set; }

    public BodyType BodyType
    {
        get => _bodyType;
        set
        {
            _bodyType = value;
            if (Body != null)
            {
                Body.BodyType = PhysicsWorld.ToAether(value);
                SceneObject.Scene.Physics.ApplyMass(this);
            }
        }
    }

    /// <summary>Units per second. A static body ignores it.</summary>
    public Vector2 Velocity
    {
        get => Body == null ? _velocity : PhysicsWorld.FromMetres(Body.LinearVelocity);
        set
        {
            _velocity = value;
            if (Body != null && _bodyType != BodyType.Static)
            {
                Body.LinearVelocity = PhysicsWorld.ToMetres(value);
            }
        }
    }

    /// <summary>Degrees per second about z; only turns the object when <see cref="FreezeRotation"/> is off.</summary>
    public float AngularVelocity
    {
        get => Body == null ? _angularVelocity : Body.AngularVelocity * (180f / MathF.PI);
        set
        {
            _angularVelocity = value;
            if (Body != null)
            {
                Body.AngularVelocity = value * (MathF.PI / 180f);
            }
        }
    }

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(1e-4f, value);
            if (Body != null)
            {
                SceneObject.Scene.Physics.ApplyMass(this);
            }
        }
    }

    /// <summary>Velocity lost per second, as a fraction.</summary>
    public float LinearDrag
    {
        get => _linearDrag;
        set
        {
            _linearDrag = value;
            if (Body != null)
            {
                Body.LinearDamping = value;
            }
        }
    }

    /// <summary>Multiplies the world's gravity for this body; 0 floats.</summary>
    public float GravityScale { get; set; } = 1f;

    /// <summary>Contacts do not turn the body (on by default: the game's bodies keep their facing).</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body != null)
            {
                Body.FixedRotation = value;
            }
        }
    }

    /// <summary>
    /// A member of the crowd: its solid circle meets every other body through the solver as before, except the
    /// other members, which it never touches there (no contact, no contact callback); instead the world pushes
    /// overlapping members apart after each step (<see cref="CrowdSeparation"/>). Meant for a dynamic body with
    /// one solid circle, such as a chaser among a thousand.
    /// </summary>
    public bool Crowd
    {
        get => _crowd;
        set
        {
            _crowd = value;
            if (Body != null)
            {
                SceneObject.Scene.Physics.ApplyCrowd(this);
            }
        }
    }

    /// <summary>Changes the velocity at once by impulse / mass.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (Body == null)
        {
            _velocity += impulse / _mass;
            return;
        }
        if (_bodyType == BodyType.Dynamic)
        {
            Body.ApplyLinearImpulse(PhysicsWorld.ToMetres(impulse));
        }
    }

    internal Vector2 PendingVelocity => _velocity;

    internal float PendingAngularVelocity => _angularVelocity;

    internal override void OnActiveChanged(bool active) => SceneObject.Scene.Physics.SetActive(this, active);
}
