using System.Numerics;
using StarRing.Art;
using StarRing.Battle;
using StarRing.Engine.Physics;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;

namespace StarRing.Content;

/// <summary>
/// The projectiles the firing skills create under "Battle/Release". The skill renames each new one ("Dart7",
/// "Bullet3", "AirRaids2", "Crescent5") and the enemies tell them apart by those names, so the names given here
/// only show before that. Every projectile carries a trigger collider; world units are logical pixels.
/// </summary>
public static class ProjectileTemplates
{
    public const string DartPath = "Prefabs/Dart";
    public const string BulletPath = "Prefabs/Bullet";
    public const string AirRaidsPath = "Prefabs/AirRaids";
    public const string CrescentPath = "Prefabs/Crescent";

    /// <summary>Over enemies and chests, with the other skill effects, under the player and the damage numbers.</summary>
    public const int Order = 90;

    /// <summary>The strike's descent speed in units per second: from its start 750 units above the target it
    /// takes about 1.5 s to come down.</summary>
    public const float StrikeSpeed = 500f;

    /// <summary>Radius of the strike's blast in units.</summary>
    public const float BlastRadius = 110f;

    /// <summary>A crescent starts at this scale and grows by 10 a second; its arc and collider are sized so that
    /// it is about 55 units across when thrown and about 220 at the end of its 3 s.</summary>
    public const float CrescentStartScale = 10f;

    public static void RegisterAll()
    {
        Resources.Register(DartPath, Dart);
        Resources.Register(BulletPath, Bullet);
        Resources.Register(AirRaidsPath, AirRaids);
        Resources.Register(CrescentPath, Crescent);
    }

    /// <summary>A thin streak with a thin box trigger along it; it moves itself, so it needs no rigid body.</summary>
    public static Template Dart { get; } = new("Dart", root =>
    {
        var trigger = root.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector2(8f, 44f);
        Look(root, ProjectileArt.Dart);
        root.AddComponent<Battle.Dart>();
    });

    /// <summary>A seeker on a floating rigid body, which carries the velocity it steers by, with a round trigger
    /// and a fading trail behind it.</summary>
    public static Template Bullet { get; } = new("Bullet", root =>
    {
        var body = root.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType.Dynamic;
        body.GravityScale = 0f;
        var trigger = root.AddComponent<CircleCollider2D>();
        trigger.IsTrigger = true;
        trigger.Radius = 14f;

        // Children draw after their parent; the trail sorts one below so the seeker sits on its bright end.
        var trail = new SceneObject("Trail", root);
        var trailLook = Look(trail, ProjectileArt.Trail);
        trailLook.Color = Color.White.WithAlpha(0.85f);
        trailLook.Order = Order - 1;
        trail.LocalScale = new Vector3(0.9f, 0.6f, 1f);
        Look(root, ProjectileArt.Missile);
        root.AddComponent<bullet>();
    });

    /// <summary>The strike: a bomb falling towards its target and, hidden until it lands, the round blast whose
    /// trigger does the damage, with a shock ring running out of it.</summary>
    public static Template AirRaids { get; } = new("AirRaids", root =>
    {
        var bomb = new SceneObject("bomb", root);
        // The bomb's nose leads along its path, 0.6 units left for each unit down.
        bomb.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.Atan(0.6f));
        Look(bomb, ProjectileArt.Bomb);

        var blast = new SceneObject("Blast", root);
        var trigger = blast.AddComponent<CircleCollider2D>();
        trigger.IsTrigger = true;
        trigger.Radius = BlastRadius;
        // The fireball (128 units in radius) is brightest within the blast's reach and fades out just beyond it.
        Look(blast, ProjectileArt.Blast);
        var shock = new SceneObject("Shock", blast);
        Look(shock, ProjectileArt.Shock).Color = Color.FromHex("#FFE3A3");
        blast.SetActive(false);

        root.AddComponent<Battle.AirRaids>().Speed = StrikeSpeed;
    });

    /// <summary>A spinning arc on a floating rigid body that the skill's pushes throw a few hundred units; light
    /// enough to fly and damped enough to slow down before it vanishes.</summary>
    public static Template Crescent { get; } = new("Crescent", root =>
    {
        root.LocalScale = new Vector3(CrescentStartScale, CrescentStartScale, 1f);
        var body = root.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType.Dynamic;
        body.GravityScale = 0f;
        body.Mass = 0.25f;
        body.LinearDrag = 1f;
        var trigger = root.AddComponent<CircleCollider2D>();
        trigger.IsTrigger = true;
        trigger.Radius = 2.8f;

        var arc = new SceneObject("Arc", root);
        // The 128-pixel picture spans 8 units at scale 1 and the arc in it 5.5, matching the collider; the
        // root's scale alone then sizes the crescent.
        arc.LocalScale = new Vector3(8f / 128f, 8f / 128f, 1f);
        Look(arc, ProjectileArt.Crescent);
        root.AddComponent<Battle.Crescent>();
    });

    private static SpriteRenderer Look(SceneObject o, Sprite sprite)
    {
        var look = o.AddComponent<SpriteRenderer>();
        look.Sprite = sprite;
        look.Order = Order;
        look.Blend = BlendMode.Additive;
        return look;
    }
}
