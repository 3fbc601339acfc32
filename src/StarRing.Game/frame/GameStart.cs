using StarRing.Engine.Scene;
using StarRing.Frame.Services;
using StarRing.Frame.Views;

namespace StarRing.Frame;

/// <summary>Brings the game up on its first tick: catalogue, view manager, sound, then the home view; then starts
/// making what the first battle needs while the player is at home.</summary>
public sealed class GameStart : Component
{
    protected override void FirstTick()
    {
        ResourcesManager.instance.Init();
        UIManager.instance.Init();
        SoundManager.instance.Init();
        UIManager.instance.OpenView("HomePage", []);
        StartMakingTheBattle();
    }

    /// <summary>
    /// The battle's pictures (the ground, the player, the joystick, the enemies, obstacles, skills and projectiles),
    /// the offer pictures, the battle music and the compiling of the battle's code are most of what the first battle
    /// and its first offer wait for; they are made on the thread pool while the player is at home. Only once the home
    /// view is built: started with the scene, they took the cores and the collector from the home view's own start
    /// and held back its first picture.
    /// </summary>
    private static void StartMakingTheBattle()
    {
        Art.EnemyArt.StartPainting();
        Art.ObstacleArt.StartPainting();
        Art.SkillArt.StartPainting();
        Audio.BattleMusic.StartMaking();
        Art.HudArt.StartPainting();
        Art.BattleArt.StartPainting();
        Art.ProjectileArt.StartPainting();
        Art.PaintAhead.Compile(typeof(GameStart), typeof(SceneObject), typeof(nkast.Aether.Physics2D.Dynamics.World));
    }
}
