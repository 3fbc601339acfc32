using System.Numerics;
using StarRing.Battle;
using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Frame.Views;
using StarRing.Screens;

namespace StarRing.Pilot;

/// <summary>
/// The heaviest battle the game allows, built through the game's own code for benchmarks: every passive skill at
/// grade 5, a player who cannot die and is never stopped by a level-up, and the crowd topped back up to
/// <see cref="Generate.AliveCap"/> every frame while the player walks a slow circle. The headless battle bench
/// calls <see cref="Arm"/> and <see cref="TopUp"/> itself; the desktop's --bench-fill puts the component in the
/// scene, which starts a battle from the home view and does the same inside each frame.
/// </summary>
public sealed class FullArena : Component
{
    private UIScript? _hud;
    private Generate? _spawner;
    private float _walk;

    /// <summary>Puts the filler into the current scene; it keeps across scenes like the built-in pilot.</summary>
    public static FullArena Enable()
    {
        var holder = new SceneObject("FullArena");
        holder.KeepAcrossScenes();
        return holder.AddComponent<FullArena>();
    }

    /// <summary>Every passive skill to grade 5; no level-up offer stops the battle and no hit hurts the player.</summary>
    public static void Arm(Role role, UIScript hud, Upgrade upgrade)
    {
        hud.Lvlimit = int.MaxValue;
        // Each "Hp" level takes a twentieth off every hit: twenty take all of it.
        role.MainJson["Hp"] = "20";
        for (var skill = 1; skill <= 6; skill++)
        {
            while (GradeOf(role, skill) < 5)
            {
                upgrade.UpgradeAdd(skill, 0);
            }
        }
    }

    /// <summary>Back to the cap, on the screen's edge as the channels would; offers taken; the walk steered.</summary>
    public static void TopUp(Generate spawner, UIScript hud, ref float walk, float frameTime)
    {
        if (hud.sikllValues.Count > 0)
        {
            hud.MoveUpClick1();
        }
        var tier = 0;
        while (spawner.EnemyNum - spawner.PerishNum < Generate.AliveCap)
        {
            spawner.AddEnemy(tier);
            tier = (tier + 1) % 4;
        }
        walk += frameTime;
        Input.SetStick(new Vector2(MathF.Cos(walk * 0.3f), MathF.Sin(walk * 0.3f)) * 0.6f);
    }

    protected override void Frame()
    {
        if (UIManager.instance.GetCurrentView() is HomePage home)
        {
            if (home.SceneObject.ActiveInHierarchy)
            {
                home.StartGameBtnClick();
            }
            return;
        }
        if (_hud == null || !_hud.SceneObject.Exists)
        {
            var view = SceneObject.Find("MainView(Clone)");
            var role = view?.GetComponentInChildren<Role>(includeHidden: true);
            var upgrade = view?.GetComponentInChildren<Upgrade>(includeHidden: true);
            _hud = view?.GetComponent<UIScript>();
            _spawner = view?.GetComponentInChildren<Generate>(includeHidden: true);
            if (_hud == null || _spawner == null || role == null || upgrade == null)
            {
                _hud = null;
                return;
            }
            Arm(role, _hud, upgrade);
        }
        if (_hud.SceneObject.ActiveInHierarchy)
        {
            TopUp(_spawner!, _hud, ref _walk, GameTime.DeltaTime);
        }
    }

    private static int GradeOf(Role role, int skill)
    {
        var o = role.SkillGames[skill - 1];
        return o.ActiveSelf ? o.GetComponent<Skill>()!.Grade : 0;
    }
}
