using StarRing.Engine.Scene;

namespace StarRing.Engine.UI;

/// <summary>
/// Fades and shields a whole branch of the scene at once: <see cref="Alpha"/> multiplies the alpha of every graphic
/// and sprite renderer on its object and below it (nested groups multiply), and with <see cref="BlocksRaycasts"/>
/// off the pointer goes through everything there. A disabled group does neither.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>From 0 to 1; writes are clamped.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool BlocksRaycasts { get; set; } = true;
}
