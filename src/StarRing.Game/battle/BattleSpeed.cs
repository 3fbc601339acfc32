using StarRing.Engine;
using StarRing.Engine.Scene;

namespace StarRing.Battle;

/// <summary>
/// The battle's speed, the player's choice from the settings (<see cref="Persistence.Preferences.GameSpeeds"/>).
/// Every frame the battle runs it asks the engine for its speed for the next frame (see
/// <see cref="GameLoop.SetNextFrameScale"/>): frames stay 1/60 s apart on screen and each covers more or less game
/// time, so the physics steps, timers and routines of the battle all speed up together and nothing needs to know.
/// While the battle is paused, or an offer, the advert or the end panel holds it, and whenever the view is not
/// shown, nothing asks and the game runs at 1: menus, adverts and the home view keep the speed of life.
/// </summary>
public sealed class BattleSpeed : Component
{
    /// <summary>Set by <see cref="MainView.ApplySettings"/> from the preferences.</summary>
    public float Speed = 1f;

    private PauseMenu? _pause;

    /// <summary>After the frame, so an offer or the end panel opened during it already holds the next one at 1.</summary>
    protected override void AfterFrame()
    {
        var pause = _pause ??= GetComponent<PauseMenu>()!;
        if (Speed != 1f && !pause.IsPaused && !pause.HeldOtherwise)
        {
            GameLoop.SetNextFrameScale(Speed);
        }
    }
}
