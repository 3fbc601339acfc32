using StarRing.Engine.Scene;

namespace StarRing.Frame.Views;

/// <summary>A screen of the game. Made once, on its first opening; afterwards only shown and hidden.</summary>
public abstract class BaseUI : Component
{
    /// <summary>One-time set-up, right after the view is made.</summary>
    public abstract void OnInit();

    /// <summary>Every opening; <paramref name="data"/> is empty or holds one integer.</summary>
    public abstract void OnOpen(object[] data);

    /// <summary>Every closing.</summary>
    public abstract void OnClose();
}
