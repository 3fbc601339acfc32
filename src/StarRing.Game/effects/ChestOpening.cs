using System.Numerics;
using StarRing.Art;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Engine.UI;

namespace StarRing.Effects;

/// <summary>
/// A chest opening where it was taken: the lid thrown up in a burst of light, then what it gave rising above it for
/// a moment. The chest itself is gone the moment the player touches it; this is only its picture, so it changes
/// nothing in the battle. A few are kept under their layer and reused.
/// </summary>
public sealed class ChestOpening : Component
{
    /// <summary>Seconds from the touch until the caption has faded.</summary>
    public const float Seconds = 1.1f;

    /// <summary>Caption of a chest that offers an upgrade, and of one that heals.</summary>
    public const string OfferCaption = "获得升级";

    public const string HealCaption = "生命 +20%";

    private const string ObjectName = "ChestOpening";
    private const int Kept = 4;
    private const float CaptionRise = 90f;

    /// <summary>Over the damage numbers, under the player.</summary>
    private const int Order = 96;

    public SpriteRenderer? Box;

    public SpriteRenderer? Light;

    public Label? Caption;

    private float _age = Seconds;

    public bool Playing => _age < Seconds;

    /// <summary>Opens a chest at <paramref name="at"/> (world position) under <paramref name="layer"/>, showing
    /// <paramref name="caption"/>.</summary>
    public static ChestOpening Play(SceneObject layer, Vector3 at, string caption, Color color)
    {
        ChestOpening? pick = null;
        ChestOpening? oldest = null;
        var count = 0;
        for (var i = 0; i < layer.ChildCount; i++)
        {
            if (layer.GetChild(i).GetComponent<ChestOpening>() is not { } c)
            {
                continue;
            }
            count++;
            if (!c.Playing)
            {
                pick = c;
                break;
            }
            if (oldest == null || c._age > oldest._age)
            {
                oldest = c;
            }
        }
        if (pick == null && count < Kept)
        {
            pick = Build(layer);
        }
        pick ??= oldest!;
        pick.SceneObject.Position = at;
        pick.SceneObject.SetActive(true);
        if (pick.Caption != null)
        {
            pick.Caption.Text = caption;
            pick.Caption.Color = color;
        }
        pick._age = 0f;
        pick.Show();
        return pick;
    }

    protected override void Frame()
    {
        if (!Playing)
        {
            return;
        }
        _age += GameTime.DeltaTime;
        Show();
        if (!Playing)
        {
            SceneObject.SetActive(false);
        }
    }

    private void Show()
    {
        var t = Math.Clamp(_age / Seconds, 0f, 1f);
        if (Box != null)
        {
            // The lid flies up at once; the box swells a little and fades in the first half.
            var pop = 1f + (0.25f * MathF.Sin(MathF.Min(1f, t * 4f) * MathF.PI));
            Box.SceneObject.LocalScale = new Vector3(pop, pop, 1f);
            Box.Color = Color.White.WithAlpha(Math.Clamp(1f - ((t - 0.3f) / 0.3f), 0f, 1f));
        }
        if (Light != null)
        {
            var grow = 1.2f + (2.6f * MathF.Sqrt(t));
            Light.SceneObject.LocalScale = new Vector3(grow, grow, 1f);
            Light.Color = BattleArt.ChestGlow.WithAlpha(0.8f * (1f - t) * (1f - t));
        }
        if (Caption != null)
        {
            Caption.SceneObject.LocalPosition = new Vector3(0f, 70f + (CaptionRise * (1f - ((1f - t) * (1f - t)))), 0f);
            Caption.Color = Caption.Color.WithAlpha(Math.Clamp((1f - t) / 0.35f, 0f, 1f));
        }
    }

    private static ChestOpening Build(SceneObject layer)
    {
        var root = new SceneObject(ObjectName, layer);
        var effect = root.AddComponent<ChestOpening>();

        var light = new SceneObject("Light", root).AddComponent<SpriteRenderer>();
        light.Sprite = BattleArt.Glow;
        light.Blend = BlendMode.Additive;
        light.Order = Order - 1;
        effect.Light = light;

        var box = new SceneObject("Box", root).AddComponent<SpriteRenderer>();
        box.Sprite = BattleArt.ChestOpen;
        box.Order = Order;
        effect.Box = box;

        var text = new SceneObject("Caption", root);
        text.AddComponent<UIRect>().Size = new Vector2(360f, 64f);
        var caption = text.AddComponent<Label>();
        caption.FontSize = 44f;
        caption.OutlineColor = Color.FromHex("#06222BE6");
        caption.OutlineWidth = 4f;
        caption.Order = Order;
        caption.RaycastTarget = false;
        effect.Caption = caption;
        return effect;
    }
}
