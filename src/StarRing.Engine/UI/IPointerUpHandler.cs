namespace StarRing.Engine.UI;

/// <summary>The pointer was released, after a press that reached this handler, wherever the pointer is now. See <see cref="PointerRouter"/>.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}
