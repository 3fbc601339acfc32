namespace StarRing.Engine.UI;

/// <summary>The pointer was pressed on this object or one below it. See <see cref="PointerRouter"/>.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}
