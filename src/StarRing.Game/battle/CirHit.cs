using StarRing.Engine.Scene;

namespace StarRing.Battle;

/// <summary>A marker component with no fields and no behaviour; objects carry it only to be recognised by type.</summary>
public sealed class CirHit : Component
{
}
