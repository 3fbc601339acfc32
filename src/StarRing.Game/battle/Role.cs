using System.Numerics;
using StarRing.Content;
using StarRing.Effects;
using StarRing.Engine.Physics;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Engine.UI;
using StarRing.Frame.Services;
using StarRing.Frame.Util;
using StarRing.Persistence;
using StarRing.Runs;

namespace StarRing.Battle;

/// <summary>
/// The player: walks and turns along the joystick vector, takes damage and experience through the permanent
/// stats of "MainStats", opens chests, gets hurt by "Run" obstacles, and holds the battle-wide switches that stop
/// and resume the world for the level-up panel and freeze and thaw the enemies.
/// </summary>
public sealed class Role : Component
{
    /// <summary>Walking speed at stat factor 1, in units per second; the "Move" stat doubles it at level 10.</summary>
    public const float BaseSpeed = 40f;

    /// <summary>The percent chance that a chest offers a hurt player an upgrade; otherwise it heals. A player at
    /// full health always gets the offer.</summary>
    public const int ChestOfferChance = 50;

    /// <summary>What a healing chest gives back, as a fraction of the full HP bar.</summary>
    public const float ChestHeal = 0.2f;

    /// <summary>Off: the player neither moves nor takes damage or experience.</summary>
    public bool IsMove;

    /// <summary>The battle view root, with the HUD.</summary>
    public SceneObject UI = null!;

    /// <summary>Halo, Circle, Darts, Bull, AirRaid, Crescent: the passive skills in catalogue order.</summary>
    public List<SceneObject> SkillGames = [];

    /// <summary>The joystick.</summary>
    public SceneObject Rockel = null!;

    public int skill;

    /// <summary>The stat levels as read from "MainStats" on the first tick; enemies read "Hurt" here too.</summary>
    public OrderedDictionary<string, string> MainJson = [];

    public int moveNum;

    private UIScript? _hud;
    private RockerScript? _rocker;
    private ProgressBar? _hpBar;
    private SceneObject? _particles;

    // Reused by the switches so a level-up does not allocate a result list per search.
    private readonly List<SceneObject> _found = [];

    private UIScript Hud => _hud ??= UI.GetComponent<UIScript>()!;

    /// <summary>Selects one skill object by its 1-based place in <see cref="SkillGames"/> and hides the rest;
    /// selecting the shown one again hides it, and 0 hides them all.</summary>
    public int Skill
    {
        get => skill;
        set
        {
            skill = value;
            for (var i = 0; i < SkillGames.Count; i++)
            {
                var o = SkillGames[i];
                if (value == i + 1 && skill == value)
                {
                    if (!o.ActiveSelf)
                    {
                        o.SetActive(true);
                        continue;
                    }
                    skill = 0;
                }
                else if (!o.ActiveSelf)
                {
                    continue;
                }
                o.GetComponent<Skill>()!.GradeNum = 1;
                o.SetActive(false);
            }
        }
    }

    protected override void FirstTick()
    {
        IsMove = true;
        MainJson = [];
        Common.DicDataRead(ref MainJson, "MainStats", "");
        if (MainJson.Count == 0)
        {
            MainJson.Add("Energy", "0");
            MainJson.Add("Move", "0");
            MainJson.Add("EXP", "0");
            MainJson.Add("Hurt", "0");
            MainJson.Add("Hp", "0");
            Common.SaveTxtFile(Common.DicToJson(MainJson), "MainStats", "");
        }
        moveNum = Common.IntValue(MainJson, "Move");
        _rocker = Rockel.GetComponent<RockerScript>();
    }

    protected override void AfterFrame()
    {
        // A frame that covers no game time (the battle is paused) turns the player no more than it moves it,
        // whatever the stick does meanwhile.
        if (!IsMove || GameTime.DeltaTime <= 0f)
        {
            return;
        }
        var rocker = _rocker ??= Rockel.GetComponent<RockerScript>();
        if (rocker == null)
        {
            return;
        }
        var v = rocker.SmallRectVector;
        if (v.LengthSquared() < 1e-10f)
        {
            return;
        }
        var p = SceneObject.Position;
        var theta = MathF.Atan2(v.Y - p.Y, v.X - p.X);
        SceneObject.LocalEulerAngles = new Vector3(0f, 0f, (theta * 57.29578f) + 270f);
        SceneObject.Translate(0f, SpeedAt(moveNum) * GameTime.DeltaTime, 0f);
    }

    /// <summary>Units per second at "Move" level <paramref name="level"/>: the base speed, doubled only by the
    /// tenth level (integer division), not raised a little by each.</summary>
    public static float SpeedAt(int level) => BaseSpeed * ((level / 10) + 1);

    /// <summary>Damage as a fraction of the full HP bar; each "Hp" level takes 5 % off it.</summary>
    public void Bloodloss(float Blood)
    {
        if (!IsMove)
        {
            return;
        }
        Hud.BloodLoss(DamageTakenAt(Blood, Common.IntValue(MainJson, "Hp")));
    }

    /// <summary>What a hit of <paramref name="blood"/> takes off the bar at "Hp" level <paramref name="level"/>.</summary>
    public static float DamageTakenAt(float blood, int level) => blood + (level * blood / -10f * 0.5f);

    /// <summary>Experience from a kill; each "EXP" level adds 10 %, whole points only.</summary>
    public void AddRold(int Gold)
    {
        if (!IsMove)
        {
            return;
        }
        Hud.AddRold(ExperienceAt(Gold, Common.IntValue(MainJson, "EXP")));
    }

    /// <summary>The experience a kill worth <paramref name="gold"/> gives at "EXP" level <paramref name="level"/>;
    /// the fraction of a point is dropped.</summary>
    public static int ExperienceAt(int gold, int level) => gold + (gold * level / 10);

    /// <summary>Chests and spiked obstacles; once the battle is over they change nothing.</summary>
    protected override void OnContact(Collision collision)
    {
        if (Hud.IsOver)
        {
            return;
        }
        var other = collision.OtherObject;
        if (other.Name == "Chest")
        {
            OpenChest(other);
        }
        else if (other.Name.Contains("Run", StringComparison.Ordinal))
        {
            RunRecorder.HitByObstacle();
            Bloodloss(0.1f);
        }
    }

    /// <summary>A hurt player gets either a level-up offer or a fifth of the bar back; a healthy one always the offer.
    /// The chest goes either way, even while the world is stopped.</summary>
    private void OpenChest(SceneObject chest)
    {
        GameSounds.Play(Sfx.ChestOpened);
        _hpBar ??= Hud.Hp.GetComponent<ProgressBar>();
        var heals = _hpBar!.Value != 1f && !GameHelper.Chance(ChestOfferChance);
        if (heals)
        {
            Hud.ReturnBlood(ChestHeal);
        }
        else
        {
            Hud.MoveUp();
        }
        if ((_particles ??= UI.FindChild("RoleParticle")) is { } layer)
        {
            ChestOpening.Play(layer, chest.Position, heals ? ChestOpening.HealCaption : ChestOpening.OfferCaption,
                heals ? BattleHud.HpColor : UiKit.Reached);
        }
        chest.SetActive(false);
    }

    /// <summary>Stops the world for the level-up panel: the player, the enemies that can move, missiles and darts in
    /// flight, the skills and the spawner's timers.</summary>
    public void Allstatic() => SetWorldMoving(false);

    /// <summary>Resumes the world stopped by <see cref="Allstatic"/>; nothing resumes once the battle is over.</summary>
    public void Allmove()
    {
        if (!Hud.IsOver)
        {
            SetWorldMoving(true);
        }
    }

    /// <summary>Freezes the enemies, with their ice overlay; the player, projectiles and skills keep going.</summary>
    public void Allfrozen()
    {
        foreach (var o in Enemies())
        {
            var enemy = o.GetComponent<Enemy>()!;
            if (!enemy.IsTree)
            {
                enemy.Move = false;
                o.GetComponent<Animaiton>()?.StopAnimation();
            }
            o.FindChild("frozen")?.SetActive(true);
        }
        Spawner.IsEnemy = false;
    }

    /// <summary>Lifts the ice. The enemies move and the spawner runs again only while the battle goes on: a freeze
    /// that runs out behind the end panel must not start the ended battle up again.</summary>
    public void Allthaw()
    {
        var over = Hud.IsOver;
        foreach (var o in Enemies())
        {
            var enemy = o.GetComponent<Enemy>()!;
            if (!enemy.IsTree && !over)
            {
                enemy.Move = true;
                o.GetComponent<Animaiton>()?.PlayAnimation();
            }
            o.FindChild("frozen")?.SetActive(false);
        }
        if (!over)
        {
            Spawner.IsEnemy = true;
        }
    }

    private void SetWorldMoving(bool moving)
    {
        IsMove = moving;
        foreach (var o in Enemies())
        {
            var enemy = o.GetComponent<Enemy>()!;
            if (!enemy.IsTree)
            {
                enemy.Move = moving;
            }
        }
        var release = SceneObject.Parent!.FindChild("Release")!;
        _found.Clear();
        GameHelper.Collect(release, true, false, "Bullet", _found);
        foreach (var o in _found)
        {
            o.GetComponent<bullet>()!.IsMove = moving;
        }
        _found.Clear();
        GameHelper.Collect(release, true, false, "Dart", _found);
        foreach (var o in _found)
        {
            o.GetComponent<Dart>()!.IsMove = moving;
        }
        foreach (var o in SkillGames)
        {
            o.GetComponent<Skill>()!.IsMove = moving;
        }
        Spawner.IsEnemy = moving;
    }

    private Generate Spawner => SceneObject.Parent!.Parent!.GetComponent<Generate>()!;

    /// <summary>The active enemies beside the player, hidden ones left out.</summary>
    private List<SceneObject> Enemies()
    {
        _found.Clear();
        GameHelper.Collect(SceneObject.Parent!, true, false, "Enemy", _found);
        return _found;
    }
}
