using System.Globalization;
using System.Numerics;
using StarRing.Art;
using StarRing.Battle;
using StarRing.Effects;
using StarRing.Engine.Physics;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;

namespace StarRing.Content;

/// <summary>
/// The enemies the spawner makes: the eleven tiers "Prefabs/Monster/Enemy1" to "Enemy11" (rows of
/// <see cref="EnemyTiers"/>), the ring tree "Prefabs/Enemys" and the parent body "Prefabs/ParentBody", with the
/// defeat pop they leave behind. Each enemy is a root carrying <see cref="Enemy"/>, a rigid body, a solid circle
/// (contacts need one; skill hits come from the skills' own triggers) and its look, with two children: "Hp", the
/// slim bar above it, and "frozen", its ice, hidden until a freeze.
/// </summary>
public static class EnemyTemplates
{
    public const string PopPath = "Prefabs/EnemyPop";

    /// <summary>Tier t draws at <see cref="TierOrder"/> + t − 1, so a big enemy sits on the small ones it crowds;
    /// all of them under the skills (90), the damage numbers (95) and the player (100).</summary>
    public const int TierOrder = 50;

    /// <summary>The bars and the ice over every enemy, and the pops over those.</summary>
    public const int OverlayOrder = 61;

    public const int PopOrder = 63;

    /// <summary>The ring trees, under every tier.</summary>
    public const int TreeOrder = 40;

    /// <summary>Where the parent body starts in the screen-fixed layer: just below the screen's bottom edge
    /// (−960), so it is seen rising, 15 units a second, to its place under the player.</summary>
    public const float ParentStartY = -1150f;

    /// <summary>Seconds per frame of the tier loops: the small ones amble, the big ones throb.</summary>
    public static float FrameSeconds(int tier) => 0.17f - (0.007f * tier);

    // A light rim round a dark track, so even an empty bar shows against the dark ground.
    private static readonly Color BarTrack = Color.FromHex("#0A0F1CCC");
    private static readonly Color BarRim = Color.FromHex("#E8ECF5B0");
    private static readonly Color BarFill = Color.FromHex("#FF4D5E");

    private static readonly Template[] s_tiers = MakeTiers();

    public static void RegisterAll()
    {
        for (var t = 1; t <= s_tiers.Length; t++)
        {
            Resources.Register(Generate.EnemyPathPrefix + t.ToString(CultureInfo.InvariantCulture), s_tiers[t - 1]);
        }
        Resources.Register(Generate.TreePath, Tree);
        Resources.Register(Generate.ParentBodyPath, ParentBody);
        Resources.Register(PopPath, Pop);
    }

    /// <summary>Tier <paramref name="number"/>'s template, 1 to 11.</summary>
    public static Template Tier(int number) => s_tiers[number - 1];

    private static Template[] MakeTiers()
    {
        var made = new Template[EnemyTiers.All.Count];
        for (var i = 0; i < made.Length; i++)
        {
            var tier = EnemyTiers.All[i];
            made[i] = new Template("Enemy" + tier.Number.ToString(CultureInfo.InvariantCulture), root => BuildTier(root, tier));
        }
        return made;
    }

    private static void BuildTier(SceneObject root, EnemyTiers.Tier tier)
    {
        var enemy = Stats(root, tier);
        enemy.Move = true;
        enemy.HitSprite = EnemyArt.Flash(tier.Number);
        enemy.BurstColor = Lighter(tier.Body);
        enemy.BurstScale = EnemyTiers.Extent(tier) / 36f;

        var body = Body(root, BodyType.Dynamic);
        body.Mass = EnemyTiers.Mass(tier);
        // Chasers keep out of each other's way by the crowd's separation, not the solver: a thousand in piles.
        body.Crowd = true;
        root.AddComponent<CircleCollider2D>().Radius = EnemyTiers.ColliderRadius(tier);

        var frames = EnemyArt.Frames(tier.Number);
        var look = root.AddComponent<SpriteRenderer>();
        look.Sprite = frames[0];
        look.Order = TierOrder + tier.Number - 1;
        var animation = root.AddComponent<Animaiton>();
        animation.render = look;
        animation.animationSprites = [.. frames];
        animation.Playinterval = FrameSeconds(tier.Number);

        var extent = EnemyTiers.Extent(tier);
        enemy.Hp = Bar(root, new Vector2(MathF.Max(56f, tier.Radius * 1.8f), 11f), extent + 10f);
        Ice(root, extent / EnemyArt.IceRadius, Vector2.Zero);
    }

    /// <summary>The ring tree: a tall dark crystal on a kinematic body, so the crowd piles against the wall
    /// without pushing it; it never animates or turns. Its circle covers the crystal's lower half, where the
    /// player runs into it.</summary>
    public static Template Tree { get; } = new("Enemys", root =>
    {
        var tier = EnemyTiers.Tree;
        var enemy = Stats(root, tier);
        enemy.IsTree = true;
        enemy.Move = false;
        enemy.HitSprite = EnemyArt.TreeFlash;
        enemy.BurstColor = Color.FromHex("#B89CFF");
        enemy.BurstScale = 2f;

        Body(root, BodyType.Kinematic);
        var circle = root.AddComponent<CircleCollider2D>();
        circle.Radius = tier.Radius;
        circle.Offset = new Vector2(0f, -50f);

        var look = root.AddComponent<SpriteRenderer>();
        look.Sprite = EnemyArt.Tree;
        look.Order = TreeOrder;

        enemy.Hp = Bar(root, new Vector2(80f, 11f), 135f);
        Ice(root, 1.6f, new Vector2(0f, -40f));
    });

    /// <summary>The parent body: a huge spiked dome in the screen-fixed layer that rises from below the screen
    /// and spits enemies out of its maw. Kinematic, so what it spits and what chases the player pile against it
    /// without moving it; its box covers the lower dome only, so the enemies it emits above it come out free.</summary>
    public static Template ParentBody { get; } = new("ParentBody", root =>
    {
        var tier = EnemyTiers.Parent;
        root.LocalPosition = new Vector3(0f, ParentStartY, 0f);
        var enemy = Stats(root, tier);
        enemy.IsParent = true;
        enemy.Move = false;
        enemy.HitSprite = EnemyArt.ParentFlash;
        enemy.BurstColor = Color.FromHex("#FF6A7A");
        enemy.BurstScale = 6f;

        Body(root, BodyType.Kinematic);
        var box = root.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(560f, 220f);
        box.Offset = new Vector2(0f, -90f);

        // Painted at half size: the look is a child at double scale, so the bar and the box keep world sizes.
        var lookObject = new SceneObject("Look", root) { LocalScale = new Vector3(EnemyArt.ParentScale, EnemyArt.ParentScale, 1f) };
        var look = lookObject.AddComponent<SpriteRenderer>();
        var frames = EnemyArt.ParentFrames;
        look.Sprite = frames[0];
        look.Order = TierOrder + 10;
        var animation = root.AddComponent<Animaiton>();
        animation.render = look;
        animation.animationSprites = [.. frames];
        animation.Playinterval = 0.25f;

        enemy.Hp = Bar(root, new Vector2(420f, 14f), 250f);
        Ice(root, 5.5f, new Vector2(0f, -20f));
    });

    /// <summary>The pop a defeat leaves: a ring and sparks that fly out in a quarter second, then an empty frame.
    /// The enemy tints and sizes it to itself and reuses finished ones.</summary>
    public static Template Pop { get; } = new("Pop", root =>
    {
        var look = root.AddComponent<SpriteRenderer>();
        look.Sprite = EnemyArt.Pop[0];
        look.Blend = BlendMode.Additive;
        look.Order = PopOrder;
        var animator = root.AddComponent<Animator>();
        animator.Frames.AddRange(EnemyArt.Pop);
        animator.FramesPerSecond = 20f;
        animator.Loop = false;
    });

    /// <summary>An enemy's body: no gravity in the top-down arena, and no spin, since chasers face the player by
    /// mirroring and pushes in a pile must not turn them.</summary>
    private static Rigidbody2D Body(SceneObject root, BodyType type)
    {
        var body = root.AddComponent<Rigidbody2D>();
        body.BodyType = type;
        body.GravityScale = 0f;
        body.FreezeRotation = true;
        return body;
    }

    private static Enemy Stats(SceneObject root, EnemyTiers.Tier tier)
    {
        var enemy = root.AddComponent<Enemy>();
        // The recoil of a hit moves the drawing only.
        root.AddComponent<DrawOffset>();
        enemy.runSpeed = tier.RunSpeed.Young;
        enemy.Dehp = tier.Dehp.Young;
        enemy.Hurt = tier.Hurt.Young;
        enemy.Gold = tier.Gold;
        enemy.Score = tier.Score;
        enemy.Chance = tier.Chance.Young;
        return enemy;
    }

    /// <summary>"Hp": a dark track in a light rim with a red fill, full, <paramref name="above"/> units over the
    /// centre.</summary>
    private static SceneObject Bar(SceneObject root, Vector2 size, float above)
    {
        var track = new SceneObject("Hp", root) { LocalPosition = new Vector3(0f, above, 0f) };
        track.AddComponent<UIRect>().Size = size;
        var rim = track.AddComponent<Image>();
        rim.Sprite = EnemyArt.HpBar;
        rim.Color = BarRim;
        rim.Order = OverlayOrder;
        rim.RaycastTarget = false;

        var inner = new SceneObject("Track", track);
        inner.AddComponent<UIRect>().Size = new Vector2(size.X - 2f, size.Y - 2f);
        var back = inner.AddComponent<Image>();
        back.Sprite = EnemyArt.HpBar;
        back.Color = BarTrack;
        back.Order = OverlayOrder;
        back.RaycastTarget = false;

        var fill = new SceneObject("Fill", track);
        var fillRect = fill.AddComponent<UIRect>();
        fillRect.Size = new Vector2(size.X - 4f, size.Y - 4f);
        var image = fill.AddComponent<Image>();
        image.Sprite = EnemyArt.HpBar;
        image.Color = BarFill;
        image.Order = OverlayOrder;
        image.RaycastTarget = false;

        var bar = track.AddComponent<ProgressBar>();
        bar.Fill = fillRect;
        bar.Value = 1f;
        // Hidden from the start, not from the first tick: a new enemy is drawn once before it ticks.
        track.SetActive(false);
        return track;
    }

    /// <summary>"frozen": the pale ice shell over the enemy, hidden until the freeze shows it.</summary>
    private static void Ice(SceneObject root, float scale, Vector2 at)
    {
        var ice = new SceneObject("frozen", root)
        {
            LocalPosition = new Vector3(at.X, at.Y, 0f),
            LocalScale = new Vector3(scale, scale, 1f),
        };
        var look = ice.AddComponent<SpriteRenderer>();
        look.Sprite = EnemyArt.Ice;
        look.Order = OverlayOrder;
        ice.SetActive(false);
    }

    private static Color Lighter(Color c) => new(
        c.R + ((1f - c.R) * 0.4f), c.G + ((1f - c.G) * 0.4f), c.B + ((1f - c.B) * 0.4f), 1f);
}
