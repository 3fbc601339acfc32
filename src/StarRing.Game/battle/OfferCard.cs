using System.Numerics;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;

namespace StarRing.Battle;

/// <summary>
/// One card of the level-up panel: its caption (the HUD's own label of the offer), the grade the pick moves from and
/// to, and what it changes (see <see cref="OfferText"/>). <see cref="SetHighlighted"/> is the card's one lit look,
/// for whatever points at it: the mouse resting on it (<see cref="OfferHover"/>) or a keyboard or pad focus.
/// </summary>
public sealed class OfferCard : Component
{
    /// <summary>The card grows this much when lit, as if lifted towards the player.</summary>
    public const float LiftScale = 1.04f;

    public Label Grade = null!;
    public Label Effect = null!;

    /// <summary>The card's face, rim and the glow behind its picture, which the lit look brightens.</summary>
    public Image Face = null!;
    public Image Rim = null!;
    public Image Glow = null!;

    public Color FaceColor;
    public Color FaceLit;
    public Color RimColor;
    public Color RimLit;
    public Color GlowColor;
    public Color GlowLit;

    /// <summary>Whether the card shows its lit look.</summary>
    public bool IsHighlighted { get; private set; }

    /// <summary>Shows the two lines for an offer.</summary>
    public void Show((string Grade, string Effect) lines)
    {
        Grade.Text = lines.Grade;
        Effect.Text = lines.Effect;
    }

    /// <summary>Lights the card (a brighter face, a full rim and glow, a little larger) or returns it to rest.</summary>
    public void SetHighlighted(bool on)
    {
        IsHighlighted = on;
        Face.Color = on ? FaceLit : FaceColor;
        Rim.Color = on ? RimLit : RimColor;
        Glow.Color = on ? GlowLit : GlowColor;
        var s = on ? LiftScale : 1f;
        SceneObject.LocalScale = new Vector3(s, s, 1f);
    }
}
