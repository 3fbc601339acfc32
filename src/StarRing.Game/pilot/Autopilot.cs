using System.Numerics;
using StarRing.Battle;
using StarRing.Engine.Platform;
using StarRing.Engine.Render;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Engine.UI;
using StarRing.Frame.Util;
using StarRing.Frame.Views;
using StarRing.Runs;
using StarRing.Screens;

namespace StarRing.Pilot;

/// <summary>
/// A built-in player for `--autoplay` runs, benchmarks and the determinism check. It starts a battle from the home
/// view and plays as a player would, through the same inputs: it steers with the stick (as a gamepad does) away from
/// the enemies that crowd it, towards chests when nothing threatens and towards the fight when all is quiet; since
/// the darts fly along the stick, it flicks the stick at the nearest enemy just before each volley; it clicks the
/// three skill buttons when a crowd presses in; it picks the level-up offer that adds the most; and it starts again
/// when a battle ends. Everything it decides comes from the game's state, so a seeded run replays exactly.
/// </summary>
public sealed class Autopilot : Component
{
    /// <summary>Enemies closer than this push the steering away from them.</summary>
    public const float Caution = 420f;

    /// <summary>Enemies closer than this count as a crowd pressing in, for the skill buttons.</summary>
    public const float Crowd = 260f;

    /// <summary>Seconds between looks at the battle; the stick keeps its course in between.</summary>
    private const float RethinkSeconds = 0.2f;

    /// <summary>Seconds after a button click before the next one, so one threat spends one charge.</summary>
    private const float ButtonRest = 1f;

    private readonly List<SceneObject> _found = [];
    private float _rethink;
    private float _buttonRest;
    private float _endedFor;
    private float _wander;
    private Vector2 _course;
    private SceneObject? _nearest;
    private int _crowd;
    private UIScript? _hud;
    private SceneObject? _battle;
    private Role? _role;
    private Skill? _darts;
    private SceneObject? _fire;
    private ProgressBar? _hp;

    /// <summary>Puts the pilot into the current scene.</summary>
    public static Autopilot Enable()
    {
        RunRecorder.AutopilotJoined();
        return new SceneObject("Autopilot").AddComponent<Autopilot>();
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
        if (!FindBattle())
        {
            return;
        }
        var hud = _hud!;
        var dt = GameTime.DeltaTime;
        if (hud.End.ActiveSelf)
        {
            Input.SetStick(Vector2.Zero);
            _endedFor += dt;
            if (_endedFor > 2f)
            {
                _endedFor = 0f;
                hud.RestartClick();
            }
            return;
        }
        if (hud.sikllValues.Count > 0)
        {
            hud.Upgradeskills(BestOffer(), true);
            return;
        }
        if (!_role!.IsMove)
        {
            return;
        }
        _buttonRest -= dt;
        _rethink -= dt;
        if (_rethink <= 0f)
        {
            _rethink = RethinkSeconds;
            Look();
            _course = Course();
            UseSkillButtons();
        }
        Input.SetStick(VolleyDue(dt) && _nearest != null ? Toward(_nearest) : _course);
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
        var role = _battle?.FindChild("Role");
        _role = role?.GetComponent<Role>();
        _fire = role?.FindChild("Fire");
        _darts = _role?.SkillGames.Find(o => o.Name == "Darts")?.GetComponent<Skill>();
        _hp = _hud?.Hp.GetComponent<ProgressBar>();
        return _hud != null && _battle != null && _role != null && _hp != null;
    }

    private Vector2 Me => new(_role!.SceneObject.LocalPosition.X, _role.SceneObject.LocalPosition.Y);

    private Vector2 Toward(SceneObject o)
    {
        var d = new Vector2(o.LocalPosition.X, o.LocalPosition.Y) - Me;
        return d.LengthSquared() > 1e-6f ? Vector2.Normalize(d) : Vector2.Zero;
    }

    /// <summary>
    /// The darts take their direction from the stick in the frame they fire. The pilot runs after the skills in a
    /// frame, so what it sets now is read in the next one or the one after: it aims from two frames before the
    /// volley is due until the volley has gone.
    /// </summary>
    private bool VolleyDue(float dt)
    {
        var darts = _darts;
        return darts != null && darts.SceneObject.ActiveInHierarchy && darts.IsMove && darts.itime + (2f * dt) > darts.intervalTime;
    }

    /// <summary>Finds the nearest enemy (the ring's trees left out) and counts the crowd close by.</summary>
    private void Look()
    {
        var me = Me;
        _nearest = null;
        _crowd = 0;
        var best = float.MaxValue;
        _found.Clear();
        GameHelper.Collect(_battle!, true, false, "Enemy", _found);
        foreach (var o in _found)
        {
            if (o.GetComponent<Enemy>() is not { IsTree: false })
            {
                continue;
            }
            var distance = Vector2.DistanceSquared(new Vector2(o.LocalPosition.X, o.LocalPosition.Y), me);
            if (distance < best)
            {
                best = distance;
                _nearest = o;
            }
            if (distance < Crowd * Crowd)
            {
                _crowd++;
            }
        }
    }

    /// <summary>
    /// Away from everything within reach (trees too), weighted by closeness; with nothing near, to the nearest chest,
    /// else into the flame's reach of the nearest enemy while it burns, else slowly towards the fight, else a wander.
    /// </summary>
    private Vector2 Course()
    {
        var me = Me;
        var away = Vector2.Zero;
        foreach (var o in _found)
        {
            var d = me - new Vector2(o.LocalPosition.X, o.LocalPosition.Y);
            var distance = d.Length();
            if (distance > 1f && distance < Caution)
            {
                away += d / (distance * distance);
            }
        }
        var burning = _fire != null && _fire.ActiveSelf && _hp!.Value > 0.4f;
        if (away.LengthSquared() > 1e-12f && !burning)
        {
            return Vector2.Normalize(away);
        }
        var chest = NearestChest(me);
        if (chest != null && !burning)
        {
            return Toward(chest);
        }
        if (_nearest != null)
        {
            return Toward(_nearest) * (burning ? 1f : 0.6f);
        }
        _wander += RethinkSeconds * 0.35f;
        return new Vector2(MathF.Cos(_wander), MathF.Sin(_wander)) * 0.6f;
    }

    private SceneObject? NearestChest(Vector2 me)
    {
        SceneObject? nearest = null;
        var best = float.MaxValue;
        _found.Clear();
        GameHelper.Collect(_battle!, true, false, "Chest", _found);
        foreach (var o in _found)
        {
            var distance = Vector2.DistanceSquared(new Vector2(o.LocalPosition.X, o.LocalPosition.Y), me);
            if (distance < best)
            {
                best = distance;
                nearest = o;
            }
        }
        return nearest;
    }

    /// <summary>A hidden button has no charge left. The freeze is for a crowd, or for a smaller one when hurt; the
    /// ring blast for a crowd; the flame for a few enemies close by.</summary>
    private void UseSkillButtons()
    {
        if (_buttonRest > 0f)
        {
            return;
        }
        var hud = _hud!;
        var hurt = _hp!.Value < 0.5f;
        if (hud.FreezingBtn.SceneObject.ActiveInHierarchy && !hud.Isfrozen && (_crowd >= 10 || (hurt && _crowd >= 4)))
        {
            Click(hud.FreezingBtn);
        }
        else if (hud.RingBtn.SceneObject.ActiveInHierarchy && !hud.Ring.ActiveSelf && _crowd >= 6)
        {
            Click(hud.RingBtn);
        }
        else if (hud.FileBtn.SceneObject.ActiveInHierarchy && _fire is { ActiveSelf: false } && _crowd >= 3)
        {
            Click(hud.FileBtn);
        }
    }

    /// <summary>A press and release at the button's centre, routed at the start of the next frame as a mouse's.</summary>
    private void Click(Button button)
    {
        _buttonRest = ButtonRest;
        var rect = button.SceneObject.GetComponent<UIRect>()!;
        var at = ScreenSpace.WorldToScreen(rect.WorldCenter);
        Input.QueuePointer(PointerEventKind.Down, at);
        Input.QueuePointer(PointerEventKind.Up, at);
    }

    /// <summary>A new passive skill first, then a grade, then a charge for a spent button, then damage; the first
    /// offer among equals.</summary>
    private int BestOffer()
    {
        var hud = _hud!;
        var best = 0;
        var bestWorth = -1;
        for (var i = 0; i < hud.sikllValues.Count; i++)
        {
            var (offer, kind) = hud.sikllValues.GetAt(i);
            var worth = Worth(offer, kind);
            if (worth > bestWorth)
            {
                bestWorth = worth;
                best = i;
            }
        }
        return best;
    }

    private int Worth(Skills offer, int kind)
    {
        var hud = _hud!;
        if (offer.SkillsType == 1)
        {
            var button = offer.SkillsName switch
            {
                "Ring" => hud.RingBtn,
                "File" => hud.FileBtn,
                _ => hud.FreezingBtn,
            };
            return button.SceneObject.ActiveSelf ? 1 : 3;
        }
        var skill = _role!.SkillGames[offer.SkillsCount - 1];
        if (!skill.ActiveSelf)
        {
            return 5;
        }
        return kind == 0 && skill.GetComponent<Skill>()!.Grade < 5 ? 4 : 2;
    }
}
