using System.Numerics;
using StarRing.Art;
using StarRing.Audio;
using StarRing.Battle;
using StarRing.Effects;
using StarRing.Engine.Audio;
using StarRing.Engine.Physics;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Engine.UI.Focus;

namespace StarRing.Content;

/// <summary>
/// The battle view, "View/MainView": four ground tiles around the origin, the obstacle layer, the battle frame
/// with the player at its origin and the skill objects, the damage-number and particle layers, and the
/// screen-fixed layer with the touch area, the joystick and the HUD. The root carries the view, the HUD, the
/// spawner and the upgrade table.
/// </summary>
public static class MainViewTemplate
{
    /// <summary>Width and height of one ground tile; a whole number of ground periods, so tiles join seamlessly.</summary>
    public const float TileSize = 3000f;

    /// <summary>The player's draw order: above every enemy and effect in the world.</summary>
    public const int PlayerOrder = 100;

    /// <summary>Skill looks sit under the player and over the enemies.</summary>
    public const int SkillOrder = 90;

    /// <summary>The joystick, above the world; the HUD's own widgets take their orders from the HUD.</summary>
    public const int RockerOrder = 200;

    /// <summary>Chests sit over the crowd (enemies draw at 40 to 63), so one dropped in a pile still shows.</summary>
    public const int ChestOrder = 70;

    /// <summary>A dropped chest, "Prefabs/Chest": a bobbing gold box the player opens by touching it.</summary>
    public static readonly Template Chest = new("Chest", BuildChest);

    private static readonly Color PlayerGlow = BattleArt.PlayerHue.WithAlpha(0.55f);
    private static readonly Color PlayerMarkerTint = Color.FromHex("#B8CBFF");

    public static void Build(SceneObject root)
    {
        // Chests only ever drop in a battle, so their template is catalogued with the battle.
        if (!Resources.Contains("Prefabs/Chest"))
        {
            Resources.Register("Prefabs/Chest", Chest);
        }

        var view = root.AddComponent<MainView>();
        var hud = root.AddComponent<UIScript>();
        var spawner = root.AddComponent<Generate>();
        var upgrade = root.AddComponent<Upgrade>();
        // The whole view's picture shakes on heavy hits; nothing under it moves for the game.
        root.AddComponent<DrawOffset>();
        root.AddComponent<ScreenShake>();
        root.AddComponent<BattleSpeed>();
        // The battle is played with its own keys; its panels (offers, pause, end) take the focus over it.
        FocusScope.Cover(root);

        view.Maps = BuildMaps(root);
        new SceneObject("Hinder", root);

        var battle = new SceneObject("Battle", root);
        var role = BuildRole(battle);
        var circle = BuildCircle(battle);
        var ring = BuildRing(battle);
        var release = new SceneObject("Release", battle);

        var drop = new SceneObject("Drop", root);
        new SceneObject("RoleParticle", root).AddComponent<RoleParticle>();

        var ui = new SceneObject("UI", root);
        ui.AddComponent<UIRect>().Size = new Vector2(1080f, 1920f);
        view.UI = ui;
        // Touches that no button takes land here and bubble up to the HUD, which drives the joystick with them.
        // It keeps order 0 and comes first under the layer, so every HUD widget is hit before it.
        UiKit.Fill(ui, "TouchArea", Color.Clear, raycastTarget: true);
        var rocker = BuildRocker(ui);
        ui.AddComponent<KeyboardSteering>().Rocker = rocker;

        var music = new SceneObject("BaseMusic", root).AddComponent<AudioPlayer>();
        music.Clip = Resources.Load<AudioClip>(BattleMusic.Path);
        music.Loop = true;
        music.Bus = AudioBus.Music;
        // Leaving to the home view and coming back fades the loop out and in again where it was.
        music.Fade = 0.6f;
        view.BaseMusic = music;

        var player = role.GetComponent<Role>()!;
        player.UI = root;
        player.Rockel = rocker.SceneObject;
        player.SkillGames =
        [
            role.FindChild("Halo")!, circle, role.FindChild("Darts")!,
            role.FindChild("Bull")!, role.FindChild("AirRaid")!, role.FindChild("Crescent")!,
        ];
        foreach (var o in (SceneObject[])[.. player.SkillGames, role.FindChild("Fire")!, ring, role.FindChild("Volley")!, role.FindChild("Volley1")!])
        {
            var skill = o.GetComponent<Skill>()!;
            skill.Battle = battle;
            skill.Role = role;
            skill.Release = release;
            skill.Drop = drop;
            skill.Rocker = rocker.SceneObject;
        }
        spawner.BattleCanvas = battle;
        upgrade._Role = role;

        hud.Rocker = rocker.SceneObject;
        hud.Role = role;
        hud.Ring = ring;
        BattleHud.Build(ui, hud);
        MarginPanels.Build(ui, hud);
        ControlsHint.Build(ui);
    }

    /// <summary>Two by two around the origin of "Maps", listed LT, RT, LD, RD.</summary>
    private static List<SceneObject> BuildMaps(SceneObject root)
    {
        var maps = new SceneObject("Maps", root);
        var half = TileSize / 2f;
        return
        [
            Tile(maps, "MapLT", -half, half),
            Tile(maps, "MapRT", half, half),
            Tile(maps, "MapLD", -half, -half),
            Tile(maps, "MapRD", half, -half),
        ];
    }

    private static SceneObject Tile(SceneObject maps, string name, float x, float y)
    {
        var tile = new SceneObject(name, maps) { LocalPosition = new Vector3(x, y, 0f) };
        var size = new Vector2(TileSize);
        tile.AddComponent<UIRect>().Size = size;
        var image = tile.AddComponent<Image>();
        image.Sprite = BattleArt.Ground(size);
        image.RaycastTarget = false;
        return tile;
    }

    private static SceneObject BuildRole(SceneObject battle)
    {
        var role = new SceneObject("Role", battle);
        role.AddComponent<Role>();
        var body = role.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType.Dynamic;
        body.GravityScale = 0f;
        // The player turns itself to face where it walks; pushes from enemies must not spin it.
        body.FreezeRotation = true;
        // The player walks by moving itself; a shove from the crowd should fade at once, not send it sliding.
        body.LinearDrag = 10f;
        role.AddComponent<CircleCollider2D>().Radius = 38f;

        var glow = new SceneObject("Glow", role);
        Look(glow, BattleArt.Glow, PlayerGlow, 2.4f, BlendMode.Additive).Order = PlayerOrder - 1;
        // A ring at its feet, over the crowd and the skills, says where the player is at a glance.
        var marker = new SceneObject("Marker", role);
        Look(marker, BattleArt.PlayerMarker, PlayerMarkerTint, 1f, BlendMode.Alpha).Order = PlayerOrder - 2;
        var sprite = role.AddComponent<SpriteRenderer>();
        sprite.Sprite = BattleArt.Player;
        sprite.Order = PlayerOrder;

        // Passive skills wait hidden until the upgrade table grants them; the flame until its button.
        BuildHalo(role);
        // The firing skills show only as a small spark each on the player; their projectiles are their look.
        Look(Skill(role, "Darts"), SkillArt.Spark, SkillArt.DartsColor, 0.9f, BlendMode.Additive, new Vector3(40f, 26f, 0f));
        Look(Skill(role, "Bull"), SkillArt.Spark, SkillArt.BullColor, 0.9f, BlendMode.Additive, new Vector3(-40f, 26f, 0f));
        Look(Skill(role, "AirRaid"), SkillArt.Spark, SkillArt.AirRaidColor, 0.9f, BlendMode.Additive, new Vector3(-26f, -40f, 0f));
        Look(Skill(role, "Crescent"), SkillArt.Spark, SkillArt.CrescentColor, 0.9f, BlendMode.Additive, new Vector3(26f, -40f, 0f));
        BuildFire(role);
        BuildBeam(role, "Volley", 0f);
        BuildBeam(role, "Volley1", 180f);
        return role;
    }

    /// <summary>The barrier: a round trigger of radius 20 that its grade scales to 100–180 units, and the bubble
    /// drawn to the same size.</summary>
    private static void BuildHalo(SceneObject role)
    {
        const float radius = 20f;
        var halo = Skill(role, "Halo");
        var trigger = halo.AddComponent<CircleCollider2D>();
        trigger.Radius = radius;
        trigger.IsTrigger = true;
        var bubble = new SceneObject("Bubble", halo);
        Look(bubble, SkillArt.Bubble, Color.White, radius / SkillArt.BubbleRadius, BlendMode.Additive);
    }

    /// <summary>
    /// The laser ring, in the battle frame, as it follows the player itself. Its 16 lasers sit evenly round a
    /// circle of 220 units, each turned to face outwards, with a round trigger and the arc of light that joins it
    /// to the next laser's place: with every laser shown the arcs close into one ring.
    /// </summary>
    private static SceneObject BuildCircle(SceneObject battle)
    {
        var circle = Skill(battle, "Circle");
        for (var i = 0; i < SkillArt.LaserCount; i++)
        {
            var angle = 2f * MathF.PI * i / SkillArt.LaserCount;
            var core = new SceneObject("LaserCore", circle)
            {
                LocalPosition = new Vector3(Orbit(i, SkillArt.LaserCount, SkillArt.LaserRadius), 0f),
                LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle),
            };
            var trigger = core.AddComponent<CircleCollider2D>();
            trigger.Radius = 24f;
            trigger.IsTrigger = true;
            var link = new SceneObject("Link", core) { LocalPosition = new Vector3(SkillArt.LinkCentre, 0f) };
            Look(link, SkillArt.LaserLink, Color.White, 1f, BlendMode.Additive).Order = SkillOrder - 1;
            Look(core, SkillArt.LaserOrb, Color.White, 1f, BlendMode.Additive);
        }
        return circle;
    }

    /// <summary>
    /// The ring blast, in the battle frame where the HUD sets it off. Its trigger's radius runs from 20 to just
    /// over 95 at a scale of 5, so the blast sweeps out to about 480 units; the shock ring is resized to the
    /// radius every frame.
    /// </summary>
    private static SceneObject BuildRing(SceneObject battle)
    {
        var ring = Skill(battle, "Ring");
        ring.LocalScale = new Vector3(5f, 5f, 1f);
        var trigger = ring.AddComponent<CircleCollider2D>();
        trigger.Radius = 20f;
        trigger.IsTrigger = true;
        var look = new SceneObject(SkillArt.LookName, ring);
        Look(look, SkillArt.Shock, Color.White, 20f / SkillArt.ShockRadius, BlendMode.Additive);
        return ring;
    }

    /// <summary>
    /// The flame, on the player's centre: the skill turns it so its −y axis points along the aim, and the cone
    /// reaches out from just past the player's edge to about 350 units, its trigger covering the same box.
    /// </summary>
    private static void BuildFire(SceneObject role)
    {
        const float scale = 1.25f;
        var fire = Skill(role, "Fire");
        var length = SkillArt.FlameSize.Y * scale;
        var centre = -35f - (length / 2f);
        var trigger = fire.AddComponent<BoxCollider2D>();
        trigger.Size = new Vector2(120f, length - 20f);
        trigger.Offset = new Vector2(0f, centre);
        trigger.IsTrigger = true;

        var cone = new SceneObject("Flame", fire);
        Look(cone, SkillArt.Flame[0], Color.White, scale, BlendMode.Additive, new Vector3(0f, centre, 0f));
        var flicker = cone.AddComponent<Animator>();
        flicker.Frames.AddRange(SkillArt.Flame);
        flicker.FramesPerSecond = 14f;
    }

    /// <summary>
    /// A beam on the player, ahead (0°) or behind (180°): its box trigger pulses from nothing to 21 × 8 at a scale
    /// of 4 × 50, a bar 84 units wide and 400 long from 50 to 450 units out. No level-up grants it, so it stays
    /// hidden unless something shows it; the bar is resized to the box every frame.
    /// </summary>
    private static void BuildBeam(SceneObject role, string name, float degrees)
    {
        var beam = Skill(role, name);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
        beam.LocalPosition = Vector3.Transform(new Vector3(0f, 250f, 0f), turn);
        beam.LocalRotation = turn;
        beam.LocalScale = new Vector3(4f, 50f, 1f);
        var trigger = beam.AddComponent<BoxCollider2D>();
        trigger.Size = new Vector2(0.01f);
        trigger.IsTrigger = true;
        var look = new SceneObject(SkillArt.LookName, beam);
        look.LocalScale = new Vector3(0.01f / SkillArt.BeamSize.X, 0.01f / SkillArt.BeamSize.Y, 1f);
        var bar = look.AddComponent<SpriteRenderer>();
        bar.Sprite = SkillArt.Beam;
        bar.Blend = BlendMode.Additive;
        bar.Order = SkillOrder;
    }

    private static RockerScript BuildRocker(SceneObject ui)
    {
        var rockerObject = new SceneObject("Rocker", ui);
        var baseRect = rockerObject.AddComponent<UIRect>();
        baseRect.Size = new Vector2(300f);
        var baseImage = rockerObject.AddComponent<Image>();
        baseImage.Sprite = BattleArt.RockerBase;
        baseImage.Color = Color.White.WithAlpha(RockerScript.BaseAlpha);
        baseImage.Order = RockerOrder;

        var knobObject = new SceneObject("CentreBtn", rockerObject);
        var knobRect = knobObject.AddComponent<UIRect>();
        knobRect.Size = new Vector2(130f);
        var knobImage = knobObject.AddComponent<Image>();
        knobImage.Sprite = BattleArt.RockerKnob;
        knobImage.Order = RockerOrder + 1;
        knobObject.AddComponent<CentreBtnScript>();

        var rocker = rockerObject.AddComponent<RockerScript>();
        rocker.bigRect = baseRect;
        rocker.smallRect = knobRect;
        // Idle until a touch or a key brings it up.
        rockerObject.SetActive(false);
        return rocker;
    }

    private static void BuildChest(SceneObject root)
    {
        root.AddComponent<Chest>();
        // Kinematic: it moves itself, and the player's solid contact is what opens it.
        root.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
        root.AddComponent<BoxCollider2D>().Size = new Vector2(76f, 64f);
        var glow = new SceneObject("Glow", root);
        Look(glow, BattleArt.Glow, BattleArt.ChestGlow.WithAlpha(0.55f), 1.7f, BlendMode.Additive).Order = ChestOrder - 1;
        var sprite = root.AddComponent<SpriteRenderer>();
        sprite.Sprite = BattleArt.Chest;
        sprite.Order = ChestOrder;
    }

    private static SceneObject Skill(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<Skill>();
        o.SetActive(false);
        return o;
    }

    private static SpriteRenderer Look(SceneObject o, Sprite sprite, Color color, float scale, BlendMode blend, Vector3? at = null)
    {
        if (at is { } position)
        {
            o.LocalPosition = position;
        }
        o.LocalScale = new Vector3(scale, scale, 1f);
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = color;
        renderer.Blend = blend;
        renderer.Order = SkillOrder;
        return renderer;
    }

    private static Vector2 Orbit(int i, int count, float radius)
    {
        var a = 2f * MathF.PI * i / count;
        return new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
    }
}
