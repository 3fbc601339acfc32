using StarRing.Art;
using StarRing.Battle;
using StarRing.Effects;
using StarRing.Engine.Physics;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;

namespace StarRing.Content;

/// <summary>
/// The obstacles the spawner scatters under "Hinder" with every ring. Both are solid: the player and the enemies
/// bump into them and go round. Their bodies are kinematic because the base turns and the whole arena scrolls
/// under the player; nothing should push an obstacle. The spawner renames each new one ("Base3(Clone)",
/// "Run7(Clone)"); "Run" in the name is what makes the player take damage on contact.
/// </summary>
public static class ObstacleTemplates
{
    public const string BasePath = "Prefabs/Base";
    public const string RunPath = "Prefabs/Run";

    /// <summary>Under the enemies and the player: obstacles are ground features that things walk round.</summary>
    public const int Order = 5;

    /// <summary>Radius of the base's solid disc: the plate's flat sides, a little inside its glow.</summary>
    public const float BaseRadius = 110f;

    /// <summary>Radius of the "Run" obstacle's solid disc: the red edge, so a touch of a spike tip does not yet hurt.</summary>
    public const float RunRadius = 64f;

    /// <summary>Seconds per frame of the "Run" obstacle's warning pulse.</summary>
    public const float RunPulseInterval = 0.15f;

    public static void RegisterAll()
    {
        Resources.Register(BasePath, Base);
        Resources.Register(RunPath, Run);
    }

    /// <summary>The rotating base: the plate turns back slowly while the rotor ("Base1") and the hub ("Base2")
    /// spin forwards at their own rates.</summary>
    public static Template Base { get; } = new("Base", root =>
    {
        Solid(root, BaseRadius);
        Look(root, ObstacleArt.BasePlate, Order);
        var rotor = new SceneObject("Base1", root);
        Look(rotor, ObstacleArt.BaseRotor, Order + 1);
        var hub = new SceneObject("Base2", root);
        Look(hub, ObstacleArt.BaseHub, Order + 2);
        var spin = root.AddComponent<EmBase>();
        spin.Base1 = rotor;
        spin.Base2 = hub;
    });

    /// <summary>The damaging obstacle: a spiked star in a pulsing red warning edge.</summary>
    public static Template Run { get; } = new("Run", root =>
    {
        Solid(root, RunRadius);
        var render = Look(root, ObstacleArt.Run[0], Order);
        var pulse = root.AddComponent<Animaiton>();
        pulse.render = render;
        pulse.animationSprites.AddRange(ObstacleArt.Run);
        // Dim, bright, mid, dim: a ping-pong through the frames reads as a warning light, not a flicker.
        pulse.animationSprites.Add(ObstacleArt.Run[1]);
        pulse.Playinterval = RunPulseInterval;
    });

    private static void Solid(SceneObject root, float radius)
    {
        root.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
        root.AddComponent<CircleCollider2D>().Radius = radius;
    }

    private static SpriteRenderer Look(SceneObject o, Sprite sprite, int order)
    {
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Order = order;
        return renderer;
    }
}
