using StarRing.Engine.Scene;

namespace StarRing.Battle;

// "Ring": the ring blast that widens from where it was set off, lingers, and hides itself.
public sealed partial class Skill
{
    /// <summary>Past this radius the ring blast stops widening.</summary>
    public const float RingReach = 95f;

    /// <summary>Units per second the ring blast widens: from the 20 it starts at, it passes 95 in about 1.6 s.</summary>
    public const float RingRate = 48f;

    /// <summary>Seconds the full ring blast lingers before it hides itself and its button works again.</summary>
    public const float RingLinger = 0.3f;

    private float _ringHeld;

    private void WidenRing(float dt)
    {
        if (_circle == null)
        {
            return;
        }
        if (_circle.Radius <= RingReach)
        {
            _circle.Radius += RingRate * dt;
            _ringHeld = 0f;
        }
        else
        {
            _ringHeld += dt;
            if (_ringHeld >= RingLinger)
            {
                _ringHeld = 0f;
                SceneObject.SetActive(false);
            }
        }
        FitLook();
    }
}
