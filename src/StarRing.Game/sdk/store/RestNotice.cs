using System.Numerics;
using StarRing.Art;
using StarRing.Content;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Engine.UI;
using StarRing.Frame;

namespace StarRing.Sdk.Store;

/// <summary>
/// The rest reminder's banner near the top of the screen: it drops in, stays for <see cref="ShowSeconds"/>, fades
/// and hides until the next reminder. It sits just under the top row of every screen (the battle's health bar,
/// level and score, the home view's corner buttons), so the player keeps an eye on the battle while it shows. It lives on a canvas of its own above everything the game draws, so it shows on
/// every view and in battle alike, and lets the pointer through: a reminder never eats a tap or stops a battle.
/// </summary>
public sealed class RestNotice : Component
{
    public const string CanvasName = "StoreCanvas";
    public const string BannerName = "RestReminder";
    public const string Hint = "适当休息，合理安排游戏时间";

    /// <summary>Above the battle's HUD, panels and flashes (up to 500) and every view.</summary>
    public const int Order = 1000;

    private const float Width = 900f;
    private const float Height = 176f;

    /// <summary>From the screen's top edge to the banner's: below the top row of the HUD and the views.</summary>
    private const float TopMargin = 230f;

    // Where the banner rests, and where its drop starts.
    private static readonly Vector2 Shown = new(0f, 960f - TopMargin - (Height / 2f));
    private static readonly Vector2 Raised = Shown + new Vector2(0f, 60f);

    private static RestNotice? s_notice;
    private static Sprite? s_moon;

    public float SlideSeconds = 0.4f;
    public float ShowSeconds = 5f;
    public float FadeSeconds = 0.6f;

    public Label? message;
    public CanvasGroup? group;
    public UIRect? rect;

    private float _elapsed;

    internal static void Reset() => s_notice = null;

    /// <summary>The banner's message ("" before the first reminder).</summary>
    public string Text => message?.Text ?? "";

    /// <summary>Shows <paramref name="text"/> in the banner, from the start of its slide, building it on first use.</summary>
    public static RestNotice Show(string text)
    {
        if (s_notice == null || !s_notice.SceneObject.Exists)
        {
            s_notice = Build();
        }
        s_notice.Restart(text);
        return s_notice;
    }

    private static RestNotice Build()
    {
        var canvas = new SceneObject(CanvasName);
        canvas.KeepAcrossScenes();
        canvas.AddComponent<UIRect>().Size = new Vector2(1080f, 1920f);

        var panel = UiKit.Panel(canvas, BannerName, new Vector2(Width, Height), Raised);
        var root = panel.SceneObject;
        panel.RaycastTarget = false;
        panel.Order = Order;
        var group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Alpha = 0f;
        Ordered(root.FindChild("Rim")?.GetComponent<Image>(), Order);

        // A warm glow around the banner, so it reads as a message from outside the game and not as part of a view.
        var glow = UiKit.Node(root, "Glow", new Vector2(Width + 56f, Height + 56f), Vector2.Zero).SceneObject.AddComponent<Image>();
        glow.Sprite = UiArt.Halo(UiKit.Radius, 28);
        glow.Color = UiKit.Reached.WithAlpha(0.22f);
        glow.Blend = BlendMode.Additive;
        Ordered(glow, Order);

        var iconX = (-Width / 2f) + 40f + 52f;
        var disc = UiKit.Node(root, "Icon", new Vector2(104f), new Vector2(iconX, 0f)).SceneObject.AddComponent<Image>();
        disc.Sprite = UiArt.Disc(104);
        disc.Color = UiKit.ControlFill;
        Ordered(disc, Order + 1);
        var moon = UiKit.Node(disc.SceneObject, "Moon", new Vector2(64f), Vector2.Zero).SceneObject.AddComponent<Image>();
        moon.Sprite = s_moon ??= Moon();
        moon.Color = UiKit.Reached;
        Ordered(moon, Order + 2);

        var textLeft = iconX + 52f + 32f;
        var textWidth = (Width / 2f) - 40f - textLeft;
        var textX = textLeft + (textWidth / 2f);
        var line = UiKit.Label(root, "Message", "", UiKit.BodySize, new Vector2(textWidth, 60f), new Vector2(textX, 28f),
            UiKit.Text, TextAlign.MiddleLeft);
        line.Order = Order + 1;
        var hint = UiKit.Label(root, "Hint", Hint, UiKit.SmallSize, new Vector2(textWidth, 50f), new Vector2(textX, -34f),
            UiKit.TextDim, TextAlign.MiddleLeft);
        hint.Order = Order + 1;

        var notice = root.AddComponent<RestNotice>();
        notice.message = line;
        notice.group = group;
        notice.rect = panel.Rect;
        return notice;
    }

    private void Restart(string text)
    {
        if (message != null)
        {
            message.Text = text;
        }
        _elapsed = 0f;
        Place(0f);
        SceneObject.SetActive(true);
    }

    protected override void Frame()
    {
        // Frame time, not the physics step: the banner moves the same while a battle is stopped for a level-up, and
        // at the speed of life whatever the battle's own speed.
        _elapsed += GameTime.UnscaledDelta;
        if (_elapsed >= SlideSeconds + ShowSeconds + FadeSeconds)
        {
            SceneObject.SetActive(false);
            return;
        }
        Place(_elapsed);
    }

    private void Place(float t)
    {
        var slide = SlideSeconds > 0f ? Math.Clamp(t / SlideSeconds, 0f, 1f) : 1f;
        var eased = 1f - ((1f - slide) * (1f - slide) * (1f - slide));
        if (rect != null)
        {
            rect.AnchoredPosition = Vector2.Lerp(Raised, Shown, eased);
        }
        var fade = t - SlideSeconds - ShowSeconds;
        var alpha = fade <= 0f ? eased : FadeSeconds > 0f ? 1f - (fade / FadeSeconds) : 0f;
        if (group != null)
        {
            group.Alpha = alpha;
        }
    }

    private static void Ordered(Image? image, int order)
    {
        if (image != null)
        {
            image.Order = order;
            image.RaycastTarget = false;
        }
    }

    // A crescent with a small star beside it: night, time to rest.
    private static Sprite Moon()
    {
        var texture = new Painter(96, 96).Shape(Color.White, p =>
        {
            var crescent = MathF.Max(Sdf.Circle(p - new Vector2(-6f, 0f), 36f), -Sdf.Circle(p - new Vector2(12f, 12f), 30f));
            var star = Sdf.Star(p - new Vector2(26f, -22f), 12f, 0.45f);
            return MathF.Min(crescent, star);
        }).ToTexture();
        return new Sprite(texture, "moon");
    }
}
