namespace StarRing.Balance;

/// <summary>A scripted player. It is asked once before every frame and plays through the game's own inputs:
/// the stick, the HUD's buttons and the level-up offer's picks.</summary>
public interface IPilot
{
    void Drive(Arena arena, float dt);
}
