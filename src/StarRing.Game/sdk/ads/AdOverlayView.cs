using System.Numerics;
using StarRing.Art;
using StarRing.Content;
using StarRing.Effects;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;

namespace StarRing.Sdk.Ads;

/// <summary>
/// Builds the advert screen under the advert service's object: a near-black sheet over the whole logical screen
/// that takes every touch, the advert tag and the reward line across the top with the skip button (once the
/// countdown has run out, the close button) and the countdown ring in the corner, and the card of the in-house advert for the game itself: its night
/// sky, a little battle inside the ring of light, the name, and a call to action. Drawn above every view, the
/// battle HUD and its panels.
/// </summary>
internal static class AdOverlayView
{
    /// <summary>Above everything the game draws (its highest, the level-up flash, is 500).</summary>
    public const int Order = 10000;

    public const int TickCount = 30;

    private const float TopRow = 850f;
    private const float DialSize = 150f;

    /// <summary>Where skip, then close, sit: left of the corner, whose spot the battle HUD's home button holds, so
    /// the button that ends the advert is never over a control of the screen it uncovers.</summary>
    private static readonly Vector2 LeaveAt = new(282f, TopRow);
    private static readonly Vector2 CardSize = new(920f, 1360f);
    private static readonly Vector2 HeroHome = new(0f, 270f);
    private static readonly int[] FoeTiers = [1, 4, 7, 10, 2, 5, 8, 11];

    public static AdOverlay Build(SceneObject service)
    {
        var root = new SceneObject("AdOverlay", service);
        root.AddComponent<UIRect>().Size = new Vector2(1080f, 1920f);
        var overlay = root.AddComponent<AdOverlay>();

        // The sheet is the topmost raycast target everywhere it is not covered by a control of its own, so no
        // touch reaches the game behind it.
        UiKit.Fill(root, "Sheet", Color.FromHex("#02040CF7"), raycastTarget: true);
        var glow = UiKit.Node(root, "Glow", new Vector2(1400f), new Vector2(0f, 40f)).SceneObject.AddComponent<Image>();
        glow.Sprite = BattleArt.Glow;
        glow.Color = UiKit.Accent.WithAlpha(0.12f);
        glow.Blend = BlendMode.Additive;
        glow.RaycastTarget = false;

        BuildTopRow(root, overlay);
        BuildCard(root, overlay);
        UiKit.Label(root, "Footer", "星环 · 游戏内推广", UiKit.SmallSize, new Vector2(900f, 60f), new Vector2(0f, -740f),
            UiKit.TextDim.WithAlpha(0.7f));

        // By keys and pad: the focus starts on skip, and Escape or B close the advert once it has run (while the
        // close button shows).
        FocusKit.Screen(root, overlay.Close, overlay.Skip, overlay.Close);
        SetOrder(root);
        overlay.Wire();
        root.SetActive(false);
        return overlay;
    }

    private static void BuildTopRow(SceneObject root, AdOverlay overlay)
    {
        var tag = UiKit.Node(root, "Tag", new Vector2(116f, 62f), new Vector2(-432f, TopRow)).SceneObject;
        var pill = tag.AddComponent<Image>();
        pill.Sprite = ProceduralArt.Panel(24);
        pill.Color = UiKit.Reached;
        pill.RaycastTarget = false;
        UiKit.Label(tag, "Text", "广告", UiKit.SmallSize, new Vector2(116f, 62f), Vector2.Zero, UiKit.Ink);

        overlay.RewardLine = UiKit.Label(root, "Reward", "", 38f, new Vector2(560f, 62f), new Vector2(-80f, TopRow),
            UiKit.Text, TextAlign.MiddleLeft);

        overlay.Skip = UiKit.SecondaryButton(root, "Skip", "跳过", new Vector2(150f, 84f), LeaveAt);
        UiKit.CaptionOf(overlay.Skip)!.FontSize = UiKit.SmallSize + 2f;

        var dial = UiKit.Node(root, "Countdown", new Vector2(DialSize), new Vector2(440f, TopRow)).SceneObject;
        var face = dial.AddComponent<Image>();
        face.Sprite = UiArt.Disc((int)DialSize);
        face.Color = UiKit.ControlFill;
        face.RaycastTarget = false;
        overlay.Ticks = new Image[TickCount];
        for (var i = 0; i < TickCount; i++)
        {
            // Tick 0 at the top, the rest clockwise, each pointing out from the centre.
            var angle = 90f - (i * 360f / TickCount);
            var rad = angle * MathF.PI / 180f;
            var tick = UiKit.Node(dial, "Tick", new Vector2(8f, 20f), new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * 60f).SceneObject;
            tick.LocalEulerAngles = new Vector3(0f, 0f, angle - 90f);
            var image = tick.AddComponent<Image>();
            image.Sprite = ProceduralArt.Panel(3);
            image.RaycastTarget = false;
            overlay.Ticks[i] = image;
        }
        overlay.Seconds = UiKit.Label(dial, "Seconds", "", 56f, new Vector2(DialSize), Vector2.Zero, UiKit.Text);
        overlay.Dial = dial;

        overlay.Close = UiKit.IconButton(root, "Close", UiArt.Close, LeaveAt);
    }

    private static void BuildCard(SceneObject root, AdOverlay overlay)
    {
        var card = UiKit.Panel(root, "Card", CardSize, new Vector2(0f, 20f)).SceneObject;
        Additive(card, "NebulaViolet", SkyArt.Cloud, new Vector2(-230f, 420f), new Vector2(900f, 720f), Color.FromHex("#5A3CFF").WithAlpha(0.24f));
        Additive(card, "NebulaTeal", SkyArt.Cloud, new Vector2(250f, 40f), new Vector2(820f, 700f), Color.FromHex("#18BFD4").WithAlpha(0.15f));
        var stars = new SceneObject("Stars", card).AddComponent<Starfield>();
        stars.Area = CardSize - new Vector2(120f);
        stars.Count = 80;
        stars.Order = Order;

        // The ring of light in two halves, far half behind the battle and near half in front, with its spark.
        const float tilt = -7f;
        var ringAt = new Vector3(HeroHome + new Vector2(0f, -20f), 0f);
        var ringScale = new Vector3(0.84f);
        var ringColor = UiKit.Accent.WithAlpha(0.8f);
        var back = new SceneObject("RingBack", card) { LocalPosition = ringAt, LocalEulerAngles = new Vector3(0f, 0f, tilt), LocalScale = ringScale };
        Renderer(back, SkyArt.RingBack, ringColor);
        var backSpark = Renderer(new SceneObject("Spark", back), SkyArt.Flare, Color.White);

        overlay.Foes = new Image[FoeTiers.Length];
        for (var i = 0; i < FoeTiers.Length; i++)
        {
            var sprite = EnemyArt.Frames(FoeTiers[i])[0];
            var foe = UiKit.Node(card, "Foe", sprite.Size * 0.75f, HeroHome).SceneObject.AddComponent<Image>();
            foe.Sprite = sprite;
            foe.RaycastTarget = false;
            overlay.Foes[i] = foe;
        }
        overlay.FoeTiers = FoeTiers;

        var hero = UiKit.Node(card, "Hero", new Vector2(112f), HeroHome).SceneObject;
        Additive(hero, "Glow", BattleArt.Glow, Vector2.Zero, new Vector2(320f), BattleArt.PlayerHue.WithAlpha(0.5f));
        var body = UiKit.Node(hero, "Body", new Vector2(112f), Vector2.Zero).SceneObject.AddComponent<Image>();
        body.Sprite = BattleArt.Player;
        body.RaycastTarget = false;
        overlay.Hero = hero;
        overlay.HeroHome = HeroHome;
        overlay.Blades = new SceneObject[3];
        for (var i = 0; i < overlay.Blades.Length; i++)
        {
            overlay.Blades[i] = Additive(card, "Crescent", BattleArt.Crescent, HeroHome, new Vector2(84f), Color.FromHex("#FFE9A8")).SceneObject;
        }

        var front = new SceneObject("RingFront", card) { LocalPosition = ringAt, LocalEulerAngles = new Vector3(0f, 0f, tilt), LocalScale = ringScale };
        Renderer(front, SkyArt.RingFront, ringColor);
        var frontSpark = Renderer(new SceneObject("Spark", front), SkyArt.Flare, Color.White);
        var glint = card.AddComponent<RingGlint>();
        glint.Back = backSpark;
        glint.Front = frontSpark;
        glint.Radii = SkyArt.RingRadii;
        glint.Speed = 70f;
        backSpark.SceneObject.LocalScale = frontSpark.SceneObject.LocalScale = new Vector3(1.6f);

        var name = UiKit.Label(card, "Name", "星环", 150f, new Vector2(800f, 190f), new Vector2(0f, -150f), Color.FromHex("#F2FCFF"));
        name.OutlineColor = UiKit.Accent.WithAlpha(0.45f);
        name.OutlineWidth = 4f;
        // The game's emblem, as on the home view: the same in every language, its Latin spelling under it.
        name.Translatable = false;
        UiKit.Label(card, "Latin", "S T A R R I N G", 44f, new Vector2(800f, 60f), new Vector2(0f, -255f), UiKit.Accent);
        UiKit.Label(card, "Tagline", "守住星环，活到最后", UiKit.BodySize, new Vector2(800f, 60f), new Vector2(0f, -330f), UiKit.Text);
        UiKit.Label(card, "Features", "千军围攻 · 技能自动释放 · 离线畅玩", UiKit.SmallSize, new Vector2(820f, 56f), new Vector2(0f, -400f), UiKit.TextDim);

        overlay.Cta = UiKit.PrimaryButton(card, "Cta", "立即体验", new Vector2(600f, UiKit.ButtonHeight), new Vector2(0f, -540f), UiArt.Play);
        overlay.CtaHalo = overlay.Cta.SceneObject.FindChild("Halo")!.GetComponent<Image>()!;
    }

    private static Image Additive(SceneObject parent, string name, Sprite sprite, Vector2 at, Vector2 size, Color color)
    {
        var image = UiKit.Node(parent, name, size, at).SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.Blend = BlendMode.Additive;
        image.RaycastTarget = false;
        return image;
    }

    private static SpriteRenderer Renderer(SceneObject o, Sprite sprite, Color color)
    {
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = color;
        renderer.Blend = BlendMode.Additive;
        return renderer;
    }

    private static void SetOrder(SceneObject root)
    {
        var graphics = new List<Graphic>();
        root.GetComponentsInChildren(graphics, includeHidden: true);
        foreach (var g in graphics)
        {
            g.Order = Order;
        }
        var renderers = new List<SpriteRenderer>();
        root.GetComponentsInChildren(renderers, includeHidden: true);
        foreach (var r in renderers)
        {
            r.Order = Order;
        }
    }
}
