using System.Numerics;
using StarRing.Art;
using StarRing.Effects;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;

namespace StarRing.Content;

/// <summary>
/// The one look of every view, as small builders: dark translucent rounded panels with a faint rim, one accent
/// colour for what can be pressed, white text, and <see cref="Reached"/> for what is reached, maxed or charged.
/// Sizes are touch sizes on the 1080 × 1920 canvas. Every builder makes a child of <c>parent</c> centred on the
/// parent's centre plus <c>at</c>, and returns the component that later code talks to; its object is that
/// component's <see cref="Component.SceneObject"/>.
/// </summary>
public static class UiKit
{
    /// <summary>The accent: primary buttons, rims, switches that are on, highlights.</summary>
    public static readonly Color Accent = Color.FromHex("#4FD8FF");

    /// <summary>The second accent: reached, maxed, charges.</summary>
    public static readonly Color Reached = Color.FromHex("#FFC94F");

    public static readonly Color Text = Color.White;

    /// <summary>Secondary lines: hints, explanations, footnotes.</summary>
    public static readonly Color TextDim = Color.FromHex("#A7B4D3");

    /// <summary>For a "no": what a refused action lacks.</summary>
    public static readonly Color Warning = Color.FromHex("#FF7A7A");

    /// <summary>Text on an accent fill.</summary>
    public static readonly Color Ink = Color.FromHex("#03222E");

    public static readonly Color PanelFill = Color.FromHex("#0B1330F2");

    /// <summary>The fill of secondary buttons and round icon buttons: a step lighter than a panel.</summary>
    public static readonly Color ControlFill = Color.FromHex("#17244DE8");

    /// <summary>The dimming laid over a view behind a sheet or a dialog.</summary>
    public static readonly Color Shade = Color.FromHex("#000000A0");

    public const float TitleSize = 96f;
    public const float CaptionSize = 52f;
    public const float BodySize = 44f;

    /// <summary>The smallest text the game writes.</summary>
    public const float SmallSize = 36f;

    public const float ButtonHeight = 140f;
    public const float IconButtonSize = 128f;

    /// <summary>Corner radius of panels and buttons.</summary>
    public const int Radius = 32;

    /// <summary>Height of a <see cref="ToggleRow"/>.</summary>
    public const float RowHeight = 140f;

    private const float IconSize = 64f;

    /// <summary>Makes <paramref name="root"/> a full-screen view on the night sky with its drifting stars, the backdrop
    /// the meta screens share; it takes the clicks nothing on it takes.</summary>
    public static void NightSkyView(SceneObject root)
    {
        var rect = root.AddComponent<UIRect>();
        rect.Size = new Vector2(1080f, 1920f);
        rect.StretchToParent = true;
        root.AddComponent<Image>().Sprite = SkyArt.Gradient;
        new SceneObject("Stars", root).AddComponent<Starfield>();
    }

    /// <summary>An empty object with a rectangle of <paramref name="size"/>.</summary>
    public static UIRect Node(SceneObject parent, string name, Vector2 size, Vector2 at)
    {
        var o = new SceneObject(name, parent);
        var rect = o.AddComponent<UIRect>();
        rect.Size = size;
        rect.AnchoredPosition = at;
        return rect;
    }

    /// <summary>An image filling its parent's rectangle: a backdrop or a shade. A raycast target only when asked,
    /// so a purely visual layer never takes a click.</summary>
    public static Image Fill(SceneObject parent, string name, Color color, Sprite? sprite = null, bool raycastTarget = false)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UIRect>().StretchToParent = true;
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    /// <summary>The backdrop of a dialog: it shades the whole view and takes every click that misses the
    /// dialog, so nothing behind can be pressed while it shows. Build the dialog as its child.</summary>
    public static Image Modal(SceneObject parent, string name)
    {
        var shade = Fill(parent, name, Shade, raycastTarget: true);
        shade.SceneObject.AddComponent<ClickSink>();
        return shade;
    }

    /// <summary>A dark translucent rounded panel with a faint accent rim. Build its contents as children of its
    /// object. With <paramref name="swallowClicks"/> a click on the panel that no control inside takes stops at
    /// the panel instead of reaching the view behind it (which may close on a click on its background).</summary>
    public static Image Panel(SceneObject parent, string name, Vector2 size, Vector2 at, bool swallowClicks = false)
    {
        var rect = Node(parent, name, size, at);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = ProceduralArt.Panel(Radius);
        image.Color = PanelFill;
        Fill(rect.SceneObject, "Rim", Accent.WithAlpha(0.28f), UiArt.Frame(Radius, 3));
        if (swallowClicks)
        {
            rect.SceneObject.AddComponent<ClickSink>();
        }
        return image;
    }

    /// <summary>A line or block of text in a box of <paramref name="size"/>; it wraps at the box's width.
    /// Never a raycast target.</summary>
    public static Label Label(SceneObject parent, string name, string text, float fontSize, Vector2 size, Vector2 at,
        Color? color = null, TextAlign align = TextAlign.MiddleCenter)
    {
        var rect = Node(parent, name, size, at);
        var label = rect.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Text;
        label.Alignment = align;
        return label;
    }

    /// <summary>A view's or a panel's title: large white text over a short accent bar.</summary>
    public static Label Title(SceneObject parent, string name, string text, Vector2 at, float width = 800f,
        TextAlign align = TextAlign.MiddleCenter)
    {
        var label = Label(parent, name, text, TitleSize, new Vector2(width, TitleSize * 1.3f), at, Text, align);
        var barX = align is TextAlign.MiddleLeft or TextAlign.UpperLeft or TextAlign.LowerLeft ? (-width / 2f) + 40f : 0f;
        var bar = Node(label.SceneObject, "Bar", new Vector2(80f, 8f), new Vector2(barX, (-TitleSize * 0.65f) - 10f));
        var image = bar.SceneObject.AddComponent<Image>();
        image.Sprite = ProceduralArt.Panel(4);
        image.Color = Accent;
        image.RaycastTarget = false;
        return label;
    }

    /// <summary>The button of a view's main action: an accent fill with dark text, lit from behind.</summary>
    public static Button PrimaryButton(SceneObject parent, string name, string caption, Vector2 size, Vector2 at, Sprite? icon = null)
    {
        var o = Node(parent, name, size, at).SceneObject;
        var face = o.AddComponent<Image>();
        face.Sprite = ProceduralArt.Panel(Radius);
        face.Color = Accent;
        Lit(o, size);
        Caption(o, caption, CaptionSize, Ink, size, icon);
        return o.AddComponent<Button>();
    }

    /// <summary>
    /// A button that is sometimes a view's main action and sometimes not, as the home view's start and continue
    /// are: it carries both looks and <see cref="SetPrimary"/> picks one, so the highlight can move between them.
    /// </summary>
    public static Button ActionButton(SceneObject parent, string name, string caption, Vector2 size, Vector2 at, Sprite? icon, bool primary)
    {
        var o = Node(parent, name, size, at).SceneObject;
        o.AddComponent<Image>().Sprite = ProceduralArt.Panel(Radius);
        Lit(o, size);
        Fill(o, "Rim", Accent.WithAlpha(0.75f), UiArt.Frame(Radius, 3));
        Caption(o, caption, CaptionSize, Ink, size, icon);
        var button = o.AddComponent<Button>();
        SetPrimary(button, primary);
        return button;
    }

    /// <summary>Gives a button of <see cref="ActionButton"/> the look of the main action (accent face, dark text,
    /// lit from behind) or of any other button (translucent face, accent rim, white text).</summary>
    public static void SetPrimary(Button button, bool primary)
    {
        var o = button.SceneObject;
        o.GetComponent<Image>()!.Color = primary ? Accent : ControlFill;
        o.FindChild("Halo")!.SetActive(primary);
        o.FindChild("Shine")!.SetActive(primary);
        o.FindChild("Rim")!.SetActive(!primary);
        CaptionOf(button)!.Color = primary ? Ink : Text;
        var icon = o.FindChild("Icon")?.GetComponent<Image>();
        if (icon != null)
        {
            icon.Color = primary ? Ink : Accent;
        }
    }

    /// <summary>Whether a button of <see cref="ActionButton"/> shows the main action's look.</summary>
    public static bool IsPrimary(Button button) => button.SceneObject.FindChild("Halo")!.ActiveSelf;

    /// <summary>Any other button: a lighter translucent fill, an accent rim and white text.</summary>
    public static Button SecondaryButton(SceneObject parent, string name, string caption, Vector2 size, Vector2 at, Sprite? icon = null)
    {
        var rect = Node(parent, name, size, at);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = ProceduralArt.Panel(Radius);
        image.Color = ControlFill;
        Fill(rect.SceneObject, "Rim", Accent.WithAlpha(0.75f), UiArt.Frame(Radius, 3));
        Caption(rect.SceneObject, caption, CaptionSize - 4f, Text, size, icon, Accent);
        return rect.SceneObject.AddComponent<Button>();
    }

    /// <summary>A round button showing only an icon, for the corners of a view (settings, close, back).</summary>
    public static Button IconButton(SceneObject parent, string name, Sprite icon, Vector2 at, float size = IconButtonSize)
    {
        var rect = Node(parent, name, new Vector2(size), at);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = UiArt.Disc((int)size);
        image.Color = ControlFill;
        Fill(rect.SceneObject, "Rim", Accent.WithAlpha(0.75f), UiArt.Ring((int)size, 3));
        var glyph = Node(rect.SceneObject, "Icon", new Vector2(size * 0.5f), Vector2.Zero).SceneObject.AddComponent<Image>();
        glyph.Sprite = icon;
        glyph.Color = Text;
        glyph.RaycastTarget = false;
        return rect.SceneObject.AddComponent<Button>();
    }

    /// <summary>
    /// A settings row of <paramref name="width"/>: a caption, a line of explanation under it and a switch at the
    /// right showing <paramref name="look"/>. Returns the switch's button (object "Switch"), whose image is the
    /// switch itself, drawn at <see cref="UiArt.ToggleSize"/>.
    /// </summary>
    public static Button ToggleRow(SceneObject parent, string name, string caption, string hint, Sprite look, float width, Vector2 at)
    {
        var row = CaptionRow(parent, name, caption, hint, width, UiArt.ToggleSize.X, at);
        var toggle = Node(row, "Switch", UiArt.ToggleSize, new Vector2((width - UiArt.ToggleSize.X) / 2f, 0f));
        toggle.SceneObject.AddComponent<Image>().Sprite = look;
        return toggle.SceneObject.AddComponent<Button>();
    }

    /// <summary>A settings row of <paramref name="width"/> with its caption and line of explanation at the left,
    /// leaving <paramref name="control"/> units at the right for the row's control.</summary>
    public static SceneObject CaptionRow(SceneObject parent, string name, string caption, string hint, float width, float control, Vector2 at)
    {
        var row = Node(parent, name, new Vector2(width, RowHeight), at).SceneObject;
        var textWidth = width - control - 40f;
        var textX = (-width / 2f) + (textWidth / 2f);
        Label(row, "Caption", caption, BodySize, new Vector2(textWidth, BodySize * 1.3f), new Vector2(textX, 28f), Text, TextAlign.MiddleLeft);
        Label(row, "Hint", hint, SmallSize, new Vector2(textWidth, SmallSize * 1.3f), new Vector2(textX, -32f), TextDim, TextAlign.MiddleLeft);
        var line = Node(row, "Divider", new Vector2(width, 2f), new Vector2(0f, -RowHeight / 2f)).SceneObject.AddComponent<Image>();
        line.Color = Color.White.WithAlpha(0.08f);
        line.RaycastTarget = false;
        return row;
    }

    // The light of a main action: a hollow halo, so drawing it over the face lights only the space around it, and
    // a lighter upper half that reads as a raised, pressable face.
    private static void Lit(SceneObject button, Vector2 size)
    {
        var halo = Node(button, "Halo", size + new Vector2(72f), Vector2.Zero).SceneObject.AddComponent<Image>();
        halo.Sprite = UiArt.Halo(Radius, 36);
        halo.Color = Accent.WithAlpha(0.4f);
        halo.Blend = BlendMode.Additive;
        halo.RaycastTarget = false;
        var shine = Node(button, "Shine", new Vector2(size.X - 24f, (size.Y / 2f) - 12f), new Vector2(0f, (size.Y / 4f) + 2f)).SceneObject.AddComponent<Image>();
        shine.Sprite = ProceduralArt.Panel(Radius - 12);
        shine.Color = Color.White.WithAlpha(0.09f);
        shine.RaycastTarget = false;
    }

    /// <summary>The caption label of a button made here.</summary>
    public static Label? CaptionOf(Button button) => button.SceneObject.FindChild("Caption")?.GetComponent<Label>();

    // A caption centred on the button, or an icon and caption centred together on the text shown (IconCaption).
    private static void Caption(SceneObject button, string text, float fontSize, Color color, Vector2 size, Sprite? icon, Color? iconColor = null)
    {
        if (icon == null)
        {
            Label(button, "Caption", text, fontSize, size, Vector2.Zero, color);
            return;
        }
        var glyph = Node(button, "Icon", new Vector2(IconSize), Vector2.Zero).SceneObject.AddComponent<Image>();
        glyph.Sprite = icon;
        glyph.Color = iconColor ?? color;
        glyph.RaycastTarget = false;
        var pair = button.AddComponent<IconCaption>();
        pair.Icon = glyph.Rect;
        pair.Caption = Label(button, "Caption", text, fontSize, size, Vector2.Zero, color);
        pair.Fit();
    }

    /// <summary>Takes the clicks that land on a panel, so they do not fall through to the view behind.</summary>
    private sealed class ClickSink : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEvent e)
        {
        }
    }
}
