using System.Numerics;
using StarRing.Engine.Platform;

namespace StarRing.Balance;

/// <summary>Never moves and never presses a skill; takes the first offer so the battle goes on. The floor any
/// player beats.</summary>
public sealed class StillPilot : IPilot
{
    public void Drive(Arena arena, float dt)
    {
        Input.SetStick(Vector2.Zero);
        if (arena.OfferOpen && !arena.Ended)
        {
            arena.Hud.MoveUpClick1();
        }
    }
}
