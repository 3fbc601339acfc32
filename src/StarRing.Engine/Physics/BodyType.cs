namespace StarRing.Engine.Physics;

/// <summary>How a rigid body moves: pushed by forces and contacts, moved only by its velocity, or not at all.</summary>
public enum BodyType
{
    Dynamic,
    Kinematic,
    Static,
}
