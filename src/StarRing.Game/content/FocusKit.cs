using System.Numerics;
using StarRing.Art;
using StarRing.Effects;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Engine.UI;
using StarRing.Engine.UI.Focus;

namespace StarRing.Content;

/// <summary>
/// The game's side of keyboard and pad control: the look of the focus and the one line that registers a screen.
/// The focus is an accent frame with a soft glow around the control (a ring around a round one) and the press key's
/// glyph on its top-right corner; a screen's way back wears the back key's glyph on its own corner.
/// </summary>
public static class FocusKit
{
    /// <summary>Above every view, overlay and notice.</summary>
    public const int RingOrder = 20000;

    private const int RingRadius = UiKit.Radius + 12;
    private const int Glow = 24;

    /// <summary>Registers the screen under <paramref name="root"/> for keyboard and pad (see
    /// <see cref="FocusScope"/>): <paramref name="back"/> is pressed by Escape and B and wears their glyph, the
    /// focus starts on the first of <paramref name="first"/> that can take it.</summary>
    public static FocusScope Screen(SceneObject root, Button? back, params Component[] first)
    {
        var scope = FocusScope.Add(root, back, first);
        if (back != null)
        {
            InputGlyph.Badge(back, "Esc", "B").Scope = scope;
        }
        return scope;
    }

    /// <summary>The focus's look, on the main canvas.</summary>
    public static FocusRing BuildRing(SceneObject canvas)
    {
        var o = new SceneObject("FocusRing", canvas);
        o.AddComponent<UIRect>();
        var ring = o.AddComponent<FocusRing>();

        var box = Look(o, "Box");
        Layer(box, "Glow", UiArt.Halo(RingRadius, Glow), UiKit.Accent.WithAlpha(0.5f), -Glow, BlendMode.Additive);
        var frame = Layer(box, "Frame", UiArt.Frame(RingRadius, 6), UiKit.Accent, 0f, BlendMode.Alpha);
        var round = Look(o, "Round");
        Layer(round, "Glow", new Sprite(ProceduralArt.Glow(128)), UiKit.Accent.WithAlpha(0.45f), -Glow, BlendMode.Additive);
        var circle = Layer(round, "Frame", UiArt.Ring(160, 6), UiKit.Accent, 0f, BlendMode.Alpha);
        ring.Box = box;
        ring.Round = round;

        var look = o.AddComponent<FocusLook>();
        look.Ring = ring;
        look.Frames = [frame, circle];
        look.Press = InputGlyph.Build(o, "Press", "Enter", "A", new Vector2(-14f, -14f), new Vector2(1f, 1f), RingOrder);
        return ring;
    }

    private static SceneObject Look(SceneObject ring, string name)
    {
        var o = new SceneObject(name, ring);
        o.AddComponent<UIRect>().StretchToParent = true;
        o.SetActive(false);
        return o;
    }

    private static Image Layer(SceneObject look, string name, Sprite sprite, Color color, float inset, BlendMode blend)
    {
        var image = UiKit.Fill(look, name, color, sprite);
        image.Rect.StretchInsets = new Vector4(inset);
        image.Blend = blend;
        image.Order = RingOrder;
        return image;
    }

    /// <summary>The ring's breathing, and its press glyph shown only where a press does something (a slider moves
    /// with left and right instead). Counts frames, as the pause stops the game's clock.</summary>
    [RunLate]
    private sealed class FocusLook : Component
    {
        public FocusRing Ring = null!;
        public Image[] Frames = [];
        public InputGlyph Press = null!;

        // The badge of the focused control (its back key's glyph), drawn over the frame while it is focused.
        private Component? _target;
        private InputGlyph? _badge;

        protected override void AfterFrame()
        {
            var target = Ring.Target;
            if (target != _target)
            {
                _target = target;
                _badge?.Lift(null);
                _badge = target?.SceneObject.FindChild("Glyph")?.GetComponent<InputGlyph>();
                _badge?.Lift(RingOrder + 1);
            }
            Press.SceneObject.SetActive(target != null && target is not Slider);
            Press.Refresh();
            var alpha = 0.8f + (0.2f * MathF.Sin(GameTime.FrameCount * 0.08f));
            foreach (var frame in Frames)
            {
                frame.Color = UiKit.Accent.WithAlpha(alpha);
            }
        }
    }
}
