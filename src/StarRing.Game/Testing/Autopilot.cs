using System.Numerics;
using StarRing.Battle;
using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Frame;
using StarRing.Screens;

namespace StarRing.Testing;

/// <summary>
/// A built-in player for `--autoplay` runs and benchmarks: it starts a battle from the home view, steers away from
/// the enemies that crowd it (through the same stick input a gamepad gives), takes the first level-up offer and
/// starts again when a battle ends. It plays through the game's own inputs and handlers, so what it exercises is
/// what a player would.
/// </summary>
public sealed class Autopilot : Component
{
    /// <summary>Enemies closer than this push the steering away from them.</summary>
    public const float Caution = 420f;

    private readonly List<SceneObject> _enemies = [];
    private float _rethink;
    private float _endedFor;
    private float _wander;
    private UIScript? _hud;
    private SceneObject? _battle;
    private SceneObject? _role;

    /// <summary>Puts the pilot into the current scene.</summary>
    public static Autopilot Enable()
    {
        var holder = new SceneObject("Autopilot");
        holder.KeepAcrossScenes();
        return holder.AddComponent<Autopilot>();
    }

    protected override void Frame()
    {
        var ui = UIManager.instance;
        if (ui.GetCurrentView() is HomePage home)
        {
            if (home.SceneObject.ActiveInHierarchy)
            {
                home.StartGameBtnClick();
            }
            return;
        }
        if (!FindBattle())
        {
            return;
        }
        var hud = _hud!;
        if (hud.End.ActiveSelf)
        {
            Input.SetStick(Vector2.Zero);
            _endedFor += GameTime.DeltaTime;
            if (_endedFor > 2f)
            {
                _endedFor = 0f;
                hud.RestartClick();
            }
            return;
        }
        if (hud.sikllValues.Count > 0)
        {
            hud.MoveUpClick1();
            return;
        }
        _rethink -= GameTime.DeltaTime;
        if (_rethink <= 0f)
        {
            _rethink = 0.2f;
            Input.SetStick(Steer());
        }
    }

    private bool FindBattle()
    {
        if (_hud != null && _hud.SceneObject.Exists)
        {
            return _hud.SceneObject.ActiveInHierarchy;
        }
        var view = SceneObject.Find("MainView(Clone)");
        if (view == null)
        {
            return false;
        }
        _hud = view.GetComponent<UIScript>();
        _battle = view.FindChild("Battle");
        _role = _battle?.FindChild("Role");
        return _hud != null && _battle != null && _role != null;
    }

    /// <summary>Away from the weighted crowd within reach; a slow wander when nothing is near.</summary>
    private Vector2 Steer()
    {
        var me = _role!.LocalPosition;
        var away = Vector2.Zero;
        _enemies.Clear();
        GameHelper.Collect(_battle!, true, false, "Enemy", _enemies);
        foreach (var enemy in _enemies)
        {
            var d = new Vector2(me.X - enemy.LocalPosition.X, me.Y - enemy.LocalPosition.Y);
            var distance = d.Length();
            if (distance > 1f && distance < Caution)
            {
                away += d / (distance * distance);
            }
        }
        if (away.LengthSquared() > 1e-12f)
        {
            return Vector2.Normalize(away);
        }
        _wander += 0.2f * 0.35f;
        return new Vector2(MathF.Cos(_wander), MathF.Sin(_wander)) * 0.6f;
    }
}
