using StarRing.Pilot;

namespace StarRing.Balance;

/// <summary>The game's own `--autoplay` pilot, put into the scene once; it drives itself from there.</summary>
public sealed class BuiltInPilot : IPilot
{
    private bool _enabled;

    public void Drive(Arena arena, float dt)
    {
        if (!_enabled)
        {
            Autopilot.Enable();
            _enabled = true;
        }
    }
}
