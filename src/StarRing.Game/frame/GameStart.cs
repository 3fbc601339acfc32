using StarRing.Engine.Scene;
using StarRing.Frame.Services;
using StarRing.Frame.Views;

namespace StarRing.Frame;

/// <summary>Brings the game up on its first tick: catalogue, view manager, sound, then the home view; from the next
/// frame on it makes what the first battle needs while the player is at home.</summary>
public sealed class GameStart : Component
{
    private bool _homeShown;

    protected override void FirstTick()
    {
        ResourcesManager.instance.Init();
        UIManager.instance.Init();
        SoundManager.instance.Init();
        UIManager.instance.OpenView("HomePage", []);
    }

    /// <summary>The first frame only lets the home view come up (and, in the window, its first picture be drawn);
    /// the second starts the making.</summary>
    protected override void Frame()
    {
        if (!_homeShown)
        {
            _homeShown = true;
            return;
        }
        Enabled = false;
        StartMakingTheBattle();
    }

    /// <summary>
    /// The battle's pictures (the ground, the player, the joystick, the HUD's controls, the enemies, obstacles, skills
    /// and projectiles), the offer pictures, the battle music, the sounds (the first click loads them all), the
    /// enemies' field copier and the compiling of the battle's code are most of what the first battle, its first
    /// offer and its first ring rebuild wait for; they are made on the thread pool while the player is at home. Only
    /// once the home view is up: started with the scene, they took the cores and the collector from the home view's
    /// own start and held back its first picture.
    /// </summary>
    private static void StartMakingTheBattle()
    {
        Art.EnemyArt.StartPainting();
        Art.ObstacleArt.StartPainting();
        Art.SkillArt.StartPainting();
        Audio.BattleMusic.StartMaking();
        Audio.SoundEffects.StartMaking();
        Art.HudArt.StartPainting();
        Art.BattleArt.StartPainting();
        Art.ProjectileArt.StartPainting();
        Content.BattleHud.StartPainting();
        Battle.Enemy.StartPreparingRevival();
        CompileAhead.Start(typeof(GameStart), typeof(SceneObject), typeof(nkast.Aether.Physics2D.Dynamics.World));
    }
}
