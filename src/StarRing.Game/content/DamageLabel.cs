using System.Numerics;
using StarRing.Effects;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;

namespace StarRing.Content;

/// <summary>
/// "Prefabs/Damage": the number that floats up from a hit enemy. A fading group ("Damage") holding one label
/// ("Num"); the enemy writes the damage into <see cref="FadeInFadeOut.num"/>. It lives in the "Drop" frame, which
/// shares the battle's world units, so its sizes are world sizes: small enough that a crowd of numbers never buries
/// the player.
/// </summary>
public static class DamageLabel
{
    public const string Path = "Prefabs/Damage";

    /// <summary>Over enemies and skill effects, so a hit inside the flame or the barrier still reads, but under the
    /// player's sprite and glow (100 and 99) and the HUD.</summary>
    public const int Order = 95;

    public const float FontSize = 40f;

    /// <summary>Units a second a number rises, and its fading rate: gone in about a second, 70 units up.</summary>
    public const float RiseSpeed = 60f;

    public const float FadeRate = 4f;

    private static readonly Color Outline = Color.FromHex("#120A1CE6");

    public static void RegisterAll() => Resources.Register(Path, Template);

    public static Template Template { get; } = new("Damage", root =>
    {
        root.AddComponent<UIRect>().Size = new Vector2(200f, 56f);
        // Visible from the start: a group at alpha 0 would have nothing to fade and never go away.
        root.AddComponent<CanvasGroup>().Alpha = 1f;

        var text = new SceneObject("Num", root);
        text.AddComponent<UIRect>().Size = new Vector2(200f, 56f);
        var label = text.AddComponent<Label>();
        label.FontSize = FontSize;
        label.Color = Color.White;
        // A heavy dark rim makes the thin face read bold against bright skills and blasts.
        label.OutlineColor = Outline;
        label.OutlineWidth = 4f;
        label.Order = Order;
        label.RaycastTarget = false;

        // Quick to rise and quick to go, so a number reads beside its hit and is gone before the next wave of them.
        var fade = root.AddComponent<FadeInFadeOut>();
        fade.num = label;
        fade.Rise = RiseSpeed;
        fade.FadeRate = FadeRate;
    });
}
