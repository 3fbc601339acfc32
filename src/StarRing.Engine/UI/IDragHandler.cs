namespace StarRing.Engine.UI;

/// <summary>The pointer moved while held, after a press that reached this handler. See <see cref="PointerRouter"/>.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}
