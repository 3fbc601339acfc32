using System.Numerics;
using StarRing.Art;
using StarRing.Engine.Physics;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Engine.UI;

namespace StarRing.Content;

/// <summary>
/// The scene the game boots into. For now a showcase of the engine layer: a canvas with a bilingual title,
/// a button that counts its presses, a progress bar that fills and a few glowing bodies falling into a bowl.
/// </summary>
public static class FirstScene
{
    public static readonly Color Accent = Color.FromHex("#4FD8FF");
    public static readonly Color Gold = Color.FromHex("#FFC94F");

    public static void Build()
    {
        var canvas = new SceneObject("MainCanvas");
        canvas.AddComponent<UIRect>().Size = new Vector2(1080, 1920);

        var background = new SceneObject("Background", canvas);
        var bgRect = background.AddComponent<UIRect>();
        bgRect.StretchToParent = true;
        background.AddComponent<Image>().Color = Color.FromHex("#0B1A22");

        BuildBowl(canvas);

        var panel = new SceneObject("Panel", canvas);
        var panelRect = panel.AddComponent<UIRect>();
        panelRect.Size = new Vector2(900, 520);
        panelRect.AnchoredPosition = new Vector2(0, 520);
        var panelImage = panel.AddComponent<Image>();
        panelImage.Sprite = ProceduralArt.Panel();
        panelImage.Color = new Color(0.05f, 0.12f, 0.16f, 0.85f);

        var title = Text(panel, "Title", "星环 StarRing 你好", 96, Accent);
        title.Rect.Size = new Vector2(860, 140);
        title.Rect.AnchoredPosition = new Vector2(0, 150);

        var counter = Text(panel, "Counter", "按下次数 0", 48, Color.White);
        counter.Rect.Size = new Vector2(860, 80);
        counter.Rect.AnchoredPosition = new Vector2(0, 40);

        var bar = new SceneObject("Progress", panel);
        var barRect = bar.AddComponent<UIRect>();
        barRect.Size = new Vector2(760, 36);
        barRect.AnchoredPosition = new Vector2(0, -50);
        var barImage = bar.AddComponent<Image>();
        barImage.Sprite = ProceduralArt.Panel(12);
        barImage.Color = new Color(1, 1, 1, 0.15f);
        var fill = new SceneObject("Fill", bar);
        var fillRect = fill.AddComponent<UIRect>();
        fillRect.Size = new Vector2(760, 36);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Sprite = ProceduralArt.Panel(12);
        fillImage.Color = Gold;
        var progress = bar.AddComponent<ProgressBar>();
        progress.Fill = fillRect;
        progress.Value = 0f;

        var button = new SceneObject("StartButton", panel);
        var buttonRect = button.AddComponent<UIRect>();
        buttonRect.Size = new Vector2(520, 130);
        buttonRect.AnchoredPosition = new Vector2(0, -165);
        var buttonImage = button.AddComponent<Image>();
        buttonImage.Sprite = ProceduralArt.Panel(30);
        buttonImage.Color = Accent;
        var caption = Text(button, "Caption", "开始 Start", 56, Color.FromHex("#06222C"));
        caption.Rect.StretchToParent = true;
        var presses = 0;
        button.AddComponent<Button>().AddListener(() => counter.Text = "按下次数 " + ++presses);

        canvas.AddComponent<Showcase>().Bar = progress;
    }

    private static Label Text(SceneObject parent, string name, string text, float size, Color color)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UIRect>();
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return label;
    }

    /// <summary>A static bowl with glowing discs and boxes dropped into it.</summary>
    private static void BuildBowl(SceneObject canvas)
    {
        var arena = new SceneObject("Arena", canvas) { LocalPosition = new Vector3(0, -450, 0) };
        var floorSprite = new Sprite(Texture.WhitePixel);
        foreach (var (x, y, w, h, angle) in new[] { (0f, -300f, 900f, 40f, 0f), (-480f, -120f, 40f, 420f, -12f), (480f, -120f, 40f, 420f, 12f) })
        {
            var wall = new SceneObject("Wall", arena) { LocalPosition = new Vector3(x, y, 0), LocalEulerAngles = new Vector3(0, 0, angle) };
            wall.LocalScale = new Vector3(w, h, 1);
            wall.AddComponent<SpriteRenderer>().Sprite = floorSprite;
            wall.GetComponent<SpriteRenderer>()!.Color = new Color(0.2f, 0.35f, 0.42f);
            wall.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
        }
        var disc = new Sprite(ProceduralArt.Disc(64));
        var glow = new Sprite(ProceduralArt.Glow(128));
        var colours = new[] { Accent, Gold, Color.FromHex("#FF6B8A"), Color.FromHex("#9BFF7A") };
        for (var i = 0; i < 24; i++)
        {
            // Rows offset from each other so the discs tumble into a heap instead of stacking in columns.
            var body = new SceneObject("Body" + i, arena) { LocalPosition = new Vector3(-340 + (i % 8) * 92 + (i / 8 % 2) * 46, 150 + (i / 8) * 120, 0) };
            var halo = new SceneObject("Glow", body) { LocalScale = new Vector3(1.4f, 1.4f, 1) };
            var haloRenderer = halo.AddComponent<SpriteRenderer>();
            haloRenderer.Sprite = glow;
            haloRenderer.Color = colours[i % colours.Length].WithAlpha(0.45f);
            haloRenderer.Blend = BlendMode.Additive;
            var renderer = body.AddComponent<SpriteRenderer>();
            renderer.Sprite = disc;
            renderer.Color = colours[i % colours.Length];
            renderer.Order = 1;
            var rb = body.AddComponent<Rigidbody2D>();
            rb.FreezeRotation = false;
            body.AddComponent<CircleCollider2D>().Radius = 30;
        }
    }

    /// <summary>Fills the progress bar over four seconds, again and again.</summary>
    private sealed class Showcase : Component
    {
        public ProgressBar? Bar { get; set; }

        protected override void Frame()
        {
            var t = (float)(GameTime.Now % 4.0) / 4f;
            Bar!.Value = t;
        }
    }
}
