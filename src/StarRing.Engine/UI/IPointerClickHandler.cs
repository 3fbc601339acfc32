namespace StarRing.Engine.UI;

/// <summary>The pointer was pressed and released over the same handler. See <see cref="PointerRouter"/>.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}
