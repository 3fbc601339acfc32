using System.Numerics;
using StarRing.Art;
using StarRing.Engine.Physics;
using StarRing.Engine.Scene;
using StarRing.Engine.Time;
using StarRing.Frame.Util;

namespace StarRing.Battle;

/// <summary>
/// A skill of the player. One component serves every skill; the object's name says which one it is ("Halo",
/// "Circle", "Darts", "Bull", "AirRaid", "Crescent", the flame "Fire", the ring blast "Ring", the beams
/// "Volley…"). The upgrade table sets its grade, which tunes the skill, and its damage level; enemies read
/// <see cref="Hurt"/>.
/// </summary>
public sealed partial class Skill : Component
{
    private const float DegToRad = MathF.PI / 180f;

    /// <summary>The battle frame, searched for enemies.</summary>
    public SceneObject? Battle;

    public SceneObject? Role;

    /// <summary>Where projectiles are made.</summary>
    public SceneObject? Release;

    public SceneObject? Drop;

    /// <summary>The joystick, whose vector aims darts and the flame.</summary>
    public SceneObject? Rocker;

    /// <summary>Seconds between shots.</summary>
    public float intervalTime = 2f;

    /// <summary>1 to 5; write <see cref="GradeNum"/> to apply a grade.</summary>
    public int Grade = 1;

    /// <summary>Seconds since the last shot.</summary>
    public float itime;

    /// <summary>The aim: the last joystick vector that was not zero, or a missile's target position.</summary>
    public Vector2 lastVector;

    /// <summary>Projectiles made so far; the last one's name ends in this count.</summary>
    public int number;

    /// <summary>Degrees per second the laser ring turns; negative turns clockwise.</summary>
    public float RotateNum = -100f;

    /// <summary>The ring's "LaserCore" children, found the first time grade 1 is applied.</summary>
    public List<SceneObject>? gameObjects;

    /// <summary>Damage per hit of every skill before any damage level is bought.</summary>
    public const float BaseHurt = 10f;

    /// <summary>Damage per hit.</summary>
    public float Hurt = BaseHurt;

    /// <summary>Off while the battle is stopped.</summary>
    public bool IsMove;

    /// <summary>The beam is growing.</summary>
    public bool IsVolley = true;

    public float VolleyTime;

    /// <summary>Seconds the flame has burnt.</summary>
    public float FireTime;

    /// <summary>Darts per volley.</summary>
    public int DartNum = 1;

    /// <summary>Writing a grade applies its settings; grade 5 reaches the skill's achievement.</summary>
    public int GradeNum
    {
        get => Grade;
        set
        {
            Grade = value;
            ApplyGrade(value);
            if (value == 5)
            {
                SceneObject.Find("MainView(Clone)")?.GetComponent<MainView>()?.RenewAchievement(1, Name);
            }
        }
    }

    /// <summary>The damage level: <see cref="Hurt"/> = 5 × level + 10 (+ 5 for the darts, which fire often).</summary>
    public int HurtNum
    {
        get => LevelOf(Name, Hurt);
        set => Hurt = HurtAt(Name, value);
    }

    /// <summary>Damage per hit each damage level adds.</summary>
    public const int HurtStep = 5;

    /// <summary>Damage per hit of the skill named <paramref name="skill"/> at damage level <paramref name="level"/>.</summary>
    public static float HurtAt(string skill, int level) => (HurtStep * level) + HurtBase(skill);

    /// <summary>The damage level of the skill named <paramref name="skill"/> dealing <paramref name="hurt"/> a hit.</summary>
    public static int LevelOf(string skill, float hurt) => (int)(hurt - HurtBase(skill)) / HurtStep;

    private static float HurtBase(string skill) => skill == "Darts" ? 5f : 10f;

    private RockerScript? _rocker;
    private BoxCollider2D? _box;
    private CircleCollider2D? _circle;
    private SceneObject? _look;

    protected override void FirstTick()
    {
        IsMove = true;
        _rocker = Rocker?.GetComponent<RockerScript>();
        _box = GetComponent<BoxCollider2D>();
        _circle = GetComponent<CircleCollider2D>();
        // The ring blast and the beam draw a child sized from their collider, so what shows is what hits.
        if (Name is "Ring" or "Volley" or "Volley1")
        {
            _look = SceneObject.FindChild(SkillArt.LookName);
        }
        FitLook();
    }

    protected override void Frame()
    {
        if (!IsMove)
        {
            return;
        }
        var dt = GameTime.DeltaTime;
        switch (Name)
        {
            case "Bull":
                ShootMissile(dt);
                break;
            case "Circle":
                if (Role != null)
                {
                    SceneObject.LocalPosition = Role.LocalPosition;
                }
                SceneObject.RotateZ(RotateNum * dt);
                break;
            case "Darts":
                Aim();
                ShootDarts(dt);
                break;
            case "Volley":
            case "Volley1":
                PulseBeam(dt);
                break;
            case "Ring":
                WidenRing(dt);
                break;
            case "Fire":
                Burn(dt);
                break;
            case "AirRaid":
                CallStrike(dt);
                break;
            case "Crescent":
                ThrowCrescent(dt);
                break;
        }
    }

    /// <summary>The unsigned angle in degrees between straight up and <paramref name="v"/>, 0 to 180; 0 for a zero
    /// vector. Callers tell left from right by the sign of x.</summary>
    internal static float AimAngle(Vector2 v)
    {
        var length = v.Length();
        if (length < 1e-15f)
        {
            return 0f;
        }
        return MathF.Acos(Math.Clamp(v.Y / length, -1f, 1f)) * (180f / MathF.PI);
    }

    /// <summary>The joystick's direction, once it is pushed; an idle joystick keeps the last aim.</summary>
    private void Aim()
    {
        var rocker = _rocker ??= Rocker?.GetComponent<RockerScript>();
        if (rocker == null)
        {
            return;
        }
        var v = rocker.SmallRectVector;
        if (v.LengthSquared() >= 1e-10f)
        {
            lastVector = v;
        }
    }

    /// <summary>Counts the frame towards the next shot; true when one is due. The time left over is dropped.</summary>
    private bool Due(float dt)
    {
        itime += dt;
        return itime > intervalTime;
    }

    private Vector3 PlayerAt => Role?.LocalPosition ?? Vector3.Zero;

    private SceneObject? Make(string path)
    {
        var template = Resources.Load<Template>(path);
        number++;
        return template?.Instantiate(Release);
    }

    /// <summary>A projectile that hides when spent, sent out again by its own <paramref name="rent"/>.</summary>
    private SceneObject? Reuse(string path, Func<Template, SceneObject?, SceneObject> rent)
    {
        var template = Resources.Load<Template>(path);
        number++;
        return template == null ? null : rent(template, Release);
    }

    /// <summary>Sizes the look child to the collider: the ring's picture to its radius, the beam's bar to its box.</summary>
    private void FitLook()
    {
        if (_look == null)
        {
            return;
        }
        if (_circle != null)
        {
            var s = _circle.Radius / SkillArt.ShockRadius;
            _look.LocalScale = new Vector3(s, s, 1f);
        }
        else if (_box != null)
        {
            var size = _box.Size;
            _look.LocalScale = new Vector3(size.X / SkillArt.BeamSize.X, size.Y / SkillArt.BeamSize.Y, 1f);
        }
    }

    private void ApplyGrade(int g)
    {
        if (g < 1 || g > SkillGrades.Top)
        {
            return;
        }
        switch (Name)
        {
            case "Bull":
            case "AirRaid":
            case "Crescent":
                intervalTime = SkillGrades.Interval(Name, g)!.Value;
                break;
            case "Darts":
                intervalTime = SkillGrades.Interval(Name, g)!.Value;
                DartNum = SkillGrades.DartsPerVolley(g);
                break;
            case "Halo":
                // The bubble grows with its grade. Depth stays 1: a flat scale would make the transform singular.
                var s = SkillGrades.HaloScale(g);
                SceneObject.LocalScale = new Vector3(s, s, 1f);
                break;
            case "Circle":
                // A ring always passes grade 1 first, when it is granted or reset, and finds its lasers there.
                if (g == 1)
                {
                    gameObjects ??= GameHelper.GetAllSceneObjects(SceneObject, false, false, "LaserCore");
                }
                StarRing.Battle.Circle.ShowLasers(gameObjects, g);
                break;
        }
    }
}
