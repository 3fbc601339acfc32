using System.Numerics;
using StarRing.Art;
using StarRing.Content;
using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;
using StarRing.Engine.UI.Focus;

namespace StarRing.Effects;

/// <summary>
/// A prompt for the key or the pad button that does something, in the look of the device used last: a light key cap
/// with the key's name ("Enter", "Esc", "1") for the keyboard (and the mouse, since a desktop has both), a disc in the
/// button's own colour (A green, B red, X blue, Y yellow) or a pill (RB, Start) for the pad. It changes the frame
/// the player changes device: after every other component of the frame, so one shown during the frame never draws the
/// old device's look (one shown later still, by another late component, asks with <see cref="Refresh"/>).
/// </summary>
[RunLate]
public sealed class InputGlyph : Component
{
    /// <summary>Height of a glyph; wide enough for its text, and never narrower than it is tall.</summary>
    public const float Height = 60f;

    private const float TextSize = UiKit.SmallSize;

    private static readonly Color CapFace = Color.FromHex("#E4ECFA");

    public string Key = "";
    public string Pad = "";

    public Image Face = null!;
    public Label Text = null!;

    /// <summary>The screen whose back key this glyph names, or null: while another screen has the keys (a sheet or
    /// dialog over it), its Escape presses something else, so the glyph stands aside.</summary>
    public FocusScope? Scope;

    private bool? _showsPad;
    private int _order;

    /// <summary>A glyph of <paramref name="key"/> and <paramref name="pad"/> centred at <paramref name="at"/>
    /// (against <paramref name="anchor"/> of the parent's rectangle), drawn at <paramref name="order"/>.</summary>
    public static InputGlyph Build(SceneObject parent, string name, string key, string pad, Vector2 at, Vector2? anchor = null, int order = 0)
    {
        var rect = UiKit.Node(parent, name, new Vector2(Height), Vector2.Zero);
        rect.Anchor = anchor ?? new Vector2(0.5f);
        rect.AnchoredPosition = at;
        var face = rect.SceneObject.AddComponent<Image>();
        face.RaycastTarget = false;
        face.Order = order;
        var text = UiKit.Label(rect.SceneObject, "Text", "", TextSize, new Vector2(200f, Height), Vector2.Zero, UiKit.Ink);
        text.Order = order;
        var glyph = rect.SceneObject.AddComponent<InputGlyph>();
        glyph.Key = key;
        glyph.Pad = pad;
        glyph.Face = face;
        glyph.Text = text;
        glyph._order = order;
        return glyph;
    }

    /// <summary>A glyph sitting on the top-left corner of <paramref name="control"/>, as a badge: the key that
    /// presses it from anywhere on its screen.</summary>
    public static InputGlyph Badge(Component control, string key, string pad, int order = 0) =>
        Build(control.SceneObject, "Glyph", key, pad, new Vector2(12f, -12f), new Vector2(0f, 1f), order);

    protected override void FirstTick() => Refresh();

    protected override void AfterFrame()
    {
        Refresh();
        var shown = Scope == null || FocusNavigator.Active == null || FocusNavigator.Active == Scope;
        Face.Enabled = Text.Enabled = shown;
    }

    /// <summary>Draws the glyph at <paramref name="order"/> instead of its own order (over the focus drawn round its
    /// button), or back at its own with null.</summary>
    public void Lift(int? order)
    {
        Face.Order = Text.Order = order ?? _order;
    }

    /// <summary>Shows the look of the device used last, if it is not showing it already.</summary>
    public void Refresh()
    {
        var pad = Input.LastDevice == InputDevice.Gamepad;
        if (_showsPad == pad)
        {
            return;
        }
        _showsPad = pad;
        var text = pad ? Pad : Key;
        var round = pad && text.Length == 1;
        var layout = new TextLayout();
        layout.Layout(text, TextSize, 1000f);
        var width = round ? Height : MathF.Max(Height, layout.Width + 28f);
        Face.Rect.Size = new Vector2(width, Height);
        Text.Rect.Size = new Vector2(width, Height);
        Face.Sprite = round ? UiArt.Disc((int)Height) : ProceduralArt.Panel(14);
        Face.Color = pad ? PadColour(text) : CapFace;
        Text.Text = text;
    }

    /// <summary>The face buttons in the colours printed on an Xbox-style pad, the rest a light grey.</summary>
    private static Color PadColour(string button) => button switch
    {
        "A" => Color.FromHex("#5FD37A"),
        "B" => Color.FromHex("#FF6B6B"),
        "X" => Color.FromHex("#4FA3FF"),
        "Y" => Color.FromHex("#FFC94F"),
        _ => CapFace,
    };
}
