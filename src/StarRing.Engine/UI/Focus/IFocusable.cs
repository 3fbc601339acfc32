namespace StarRing.Engine.UI.Focus;

/// <summary>
/// A control the keyboard and the pad can reach besides buttons and sliders: a component that takes clicks
/// (<see cref="IPointerClickHandler"/>) on an object with a <see cref="UIRect"/>, such as a card in a list. The
/// navigator presses it with the same click the pointer gives it.
/// </summary>
public interface IFocusable : IPointerClickHandler
{
}
