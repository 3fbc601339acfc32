using StarRing.Engine.Scene;

namespace StarRing.Battle;

/// <summary>Marks the container of the player's particle objects, which the restart empties.</summary>
public sealed class RoleParticle : Component
{
    public SceneObject? Ring;
}
