using System.Numerics;
using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Engine.UI;

namespace StarRing.Battle;

/// <summary>
/// Lights the level-up card the mouse rests on. It sits on the panel, so it runs only while the panel shows, and
/// asks what lies under the mouse only when the mouse has moved or the panel has just come up: anything drawn
/// over the cards (the pause menu) takes the hover as it would take a click. It changes a card's look only when the
/// mouse enters or leaves it, so a card lit by other means (a keyboard focus) stays lit until the mouse moves onto
/// or off a card.
/// </summary>
public sealed class OfferHover : Component
{
    public List<OfferCard> Cards = [];

    private OfferCard? _hovered;
    private Vector2? _lastHover;
    private int _lastFrame = int.MinValue;

    protected override void Frame()
    {
        var returned = _lastFrame != GameTime.FrameCount - 1;
        _lastFrame = GameTime.FrameCount;
        var hover = Input.HoverPosition;
        if (!returned && hover == _lastHover)
        {
            return;
        }
        _lastHover = hover;
        var now = hover is { } p ? CardAt(PointerRouter.HitTest(p)) : null;
        if (now == _hovered)
        {
            return;
        }
        _hovered?.SetHighlighted(false);
        now?.SetHighlighted(true);
        _hovered = now;
    }

    private OfferCard? CardAt(SceneObject? hit)
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            foreach (var card in Cards)
            {
                if (card.SceneObject == o)
                {
                    return card;
                }
            }
        }
        return null;
    }
}
